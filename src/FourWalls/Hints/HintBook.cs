using FourWalls.Items;
using FourWalls.View;

namespace FourWalls.Hints;

/// <summary>The stage's hints: each request gives the next useful step from where the player stands, first
/// a nudge, then a ring on the spot (turning to its wall when needed), then the answer. The step is the
/// first of the walkthrough that the scene does not show done, so a step already done is never hinted and
/// one hinted can always be done now. Hints are free; the ending says how many were used and how long the
/// run took.</summary>
public sealed class HintBook : Component, IContentCheck, IHintWorld
{
    /// <summary>The object whose text the ending fills with the run's time and hint count.</summary>
    public const string SummaryName = "HintStats";
    public const string ReturnButtonName = "ReturnButton";

    /// <summary>The hint table's resource path; "{scene}" stands for the stage's scene name.</summary>
    public string Table = "Scenes/{scene}/Hints";
    public GameObject? Card;
    public Text? Heading;
    public Text? Body;
    public GameObject? MoreButton;
    public Text? MoreLabel;
    public GameObject? Ring;
    public GameObject? Caption;
    public Text? CaptionText;

    // The run's hint state: plain values, so they travel with a saved run.
    public int HintsUsed;
    public float Seconds;
    /// <summary>The step the last hint was for (0 before the first), and how far its hints went (1 to 3).</summary>
    public int Step;
    public int Level;
    /// <summary>Paths of the watched objects that have been on screen in this run.</summary>
    public List<string> Seen = new();

    [NotSaved] private HintTable? _table;
    [NotSaved] private IInventoryBar? _bar;
    private readonly List<GameObject> _watched = new();
    private readonly HashSet<GameObject> _seen = new();
    private GameObject? _summary;
    private bool _ended;
    private GameObject? _marked;

    public HintTable? Loaded => _table;

    protected override void Start()
    {
        Card?.SetActive(false);
        Ring?.SetActive(false);
        Caption?.SetActive(false);
        _summary = Scene.FindAny(SummaryName);
        var problems = new List<string>();
        _table = LoadTable(problems);
        foreach (var p in problems) Scene.Services.Log.Write("Content error: " + p);
        foreach (var path in Seen)
            if (Scene.FindByPath(path) is { } o) _seen.Add(o);
    }

    protected override void Update()
    {
        if (!_ended) Seconds += Scene.Time.DeltaTime;
        foreach (var o in _watched)
            if (o.ActiveInHierarchy && _seen.Add(o)) Seen.Add(o.Path);
        if (!_ended && _summary is { ActiveInHierarchy: true })
        {
            _ended = true;
            if (_summary.GetComponent<Text>() is { } t) t.Value = Summary(HintsUsed, Seconds);
        }
        if (Level >= 2) PlaceRing();
    }

    /// <summary>The first step of the walkthrough that is not done yet; null once the stage is finished.</summary>
    public HintStep? Current()
    {
        if (_table == null) return null;
        foreach (var s in _table.Steps)
            if (!s.Done.Holds(this)) return s;
        return null;
    }

    /// <summary>The hint button and key: the next hint for the current step (a new step starts at its nudge).</summary>
    /// <summary>How many of the walkthrough's steps the scene shows done, of how many.</summary>
    public (int Done, int Of) StepsDone()
    {
        if (_table == null) return (0, 0);
        int done = 0;
        foreach (var s in _table.Steps)
            if (s.Done.Holds(this)) done++;
        return (done, _table.Steps.Count);
    }

    public void ShowHint()
    {
        var step = Current();
        if (step == null) { ShowCard("No hints left", "You have found everything here: the way out is open.", more: false); return; }
        if (step.Number != Step) { Step = step.Number; Level = 1; HintsUsed++; }
        else if (Level < HintTable.Levels) { Level++; HintsUsed++; }
        Present(step);
    }

    /// <summary>The card's "Show me" / "Tell me" button.</summary>
    public void ShowMore() => ShowHint();

    public void CloseCard()
    {
        if (Card is not { ActiveSelf: true }) return;
        PlaySound("close");
        Card.SetActive(false);
        Scene.Input.Blocked = false;
    }

    private void Present(HintStep step)
    {
        if (Level == 2)
        {
            CloseCard();
            TurnToward(step);
            if (CaptionText != null) CaptionText.Value = Wrap(step.Pointer, CaptionWidth);
            Caption?.SetActive(true);
            PlaySound("pointer");
            _marked = null;
            PlaceRing();
            return;
        }
        Caption?.SetActive(false);
        ShowCard(step.Name, step.TextFor(Level), more: Level < HintTable.Levels);
        if (MoreLabel != null) MoreLabel.Value = "Show me";
    }

    private void ShowCard(string heading, string body, bool more)
    {
        if (Heading != null) Heading.Value = heading;
        if (Body != null) Body.Value = Wrap(body, CardWidth);
        MoreButton?.SetActive(more);
        Card?.SetActive(true);
        PlaySound("card");
        // the card covers the stage: nothing beneath takes a press while it is up
        Scene.Input.Blocked = true;
    }

    /// <summary>Keeps the ring on the first of the step's spots that is on screen; it goes when the step is done.</summary>
    private void PlaceRing()
    {
        if (Ring == null) return;
        var step = Step > 0 && _table != null && Step <= _table.Steps.Count ? _table.Steps[Step - 1] : null;
        if (step == null || Level < 2 || step.Done.Holds(this))
        {
            // done: the ring goes, and the next request starts the next step at its nudge
            Ring.SetActive(false);
            Caption?.SetActive(false);
            _marked = null;
            if (Level >= 2) Level = 0;
            return;
        }
        _marked = FirstOnScreen(step);
        if (_marked == null || Scene.ScreenRectOf(_marked) is not { } r) { Ring.SetActive(false); return; }
        Ring.Transform.LocalPosition = new Vector3(r.Center.X, r.Center.Y, 0);
        Ring.SetActive(true);
        // the pointer's line keeps to the other half of the screen, clear of the spot it points at
        if (Caption != null)
        {
            var at = Caption.Transform.LocalPosition;
            Caption.Transform.LocalPosition = at with { Y = r.Center.Y > Screen.DesignHeight / 2 ? CaptionLow : CaptionHigh };
        }
    }

    private GameObject? FirstOnScreen(HintStep step)
    {
        foreach (var p in step.Point)
        {
            var o = p.Item != null ? SlotHolding(p.Item) : p.Object!.StartsWith('/') ? Scene.FindByPath(p.Object) : Scene.Find(p.Object);
            if (o is { ActiveInHierarchy: true }) return o;
        }
        return null;
    }

    /// <summary>When none of the step's spots is on screen, goes back to the walls the way the return button
    /// does and turns to the wall of the first spot that names one.</summary>
    private void TurnToward(HintStep step)
    {
        if (FirstOnScreen(step) != null) return;
        var wall = step.Point.FirstOrDefault(p => p.Wall > 0)?.Wall ?? 0;
        if (wall == 0 || Scene.FindObjectOfType<StageView>() is not { } view) return;
        if (view.CurrentState != StageView.State.normal) Scene.Find(ReturnButtonName)?.GetComponent<Button>()?.OnPointerClick();
        view.CurrentWall = wall;
    }

    private GameObject? SlotHolding(string item) => (_bar ??= Scene.FindObjectOfType<IInventoryBar>())?.SlotHolding(item);

    public bool Holds(string item) => SlotHolding(item) != null;

    public bool HasSeen(GameObject o) => _seen.Contains(o);

    // Lines are broken by characters: the texts are short and the font's widths even enough.
    private const int CardWidth = 42, CaptionWidth = 64;
    private const float CaptionHigh = 596, CaptionLow = 84;

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int lineStart = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (sb.Length > lineStart && sb.Length - lineStart + 1 + word.Length > width) { sb.Append('\n'); lineStart = sb.Length; }
            else if (sb.Length > lineStart) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }

    public static string Summary(int hints, float seconds)
    {
        int total = (int)seconds, h = total / 3600, m = total / 60 % 60, s = total % 60;
        string time = h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}";
        return hints switch
        {
            0 => $"Out in {time}, without a single hint.",
            1 => $"Out in {time}, with 1 hint.",
            _ => $"Out in {time}, with {hints} hints.",
        };
    }

    private HintTable? LoadTable(List<string> problems)
    {
        string path = Table.Replace("{scene}", Scene.Name, StringComparison.Ordinal);
        var file = Scene.Services.Store.DataFile(path);
        if (file == null) { problems.Add($"{GameObject.Path}: HintBook.Table: no hint table at '{path}'"); return null; }
        HintTable table;
        try { table = HintTable.Parse(file, CheckedFile.ReadText(file)); }
        catch (ContentException e) { problems.Add(e.Message); return null; }
        catch (IOException e) { problems.Add($"{file}: cannot be read: {e.Message}"); return null; }
        void Report(string at, string message) => problems.Add($"{file}: {at}: {message}");
        foreach (var s in table.Steps)
        {
            s.Done.Bind(Scene, Report);
            _watched.AddRange(s.Done.Watched);
            for (int i = 0; i < s.Point.Count; i++)
                if (s.Point[i].Object is { } name && HintCondition.Find(Scene, name) == null)
                    Report($"steps[{s.Number - 1}].point[{i}]", $"no object named '{name}' in the scene");
        }
        return problems.Count == 0 ? table : null;
    }

    public void CheckContent(ContentCheck check)
    {
        var problems = new List<string>();
        LoadTable(problems);
        foreach (var p in problems) check.Report(nameof(Table), p);
        if (Scene.FindAny(SummaryName)?.GetComponent<Text>() == null) check.Report(nameof(Table), $"no text named '{SummaryName}' for the ending's hint count");
    }
}
