using System.Text.Json;
using FourWalls.Items;
using FourWalls.View;

namespace FourWalls.Hints;

/// <summary>Says, in one short line at the edge of the screen, why a press did nothing ("It's taped shut.",
/// "No power.") and what an item in the bar is, when its slot is held down. The lines are content, one table per
/// stage. A press did nothing when the scene is the same two frames later as it was before: no object shown,
/// hidden, moved, turned, repainted or taken, no item gained or lost, and the view where it was, so no
/// component needs to report its own refusals.</summary>
public sealed class FeedbackLines : Component, IContentCheck, IHintWorld
{
    public const float ShowSeconds = 2f;
    public const float ExamineSeconds = 0.6f;
    private const int SettleFrames = 2;
    private const float BandHalfWidth = 450, BandHalfHeight = 30;
    // where the line may stand, in order: the bottom, under the bar, then across the middle
    private static readonly float[] Heights = { 46, 604, 330, 450, 200 };

    /// <summary>The table's resource path; "{scene}" stands for the stage's scene name.</summary>
    public string Table = "Scenes/{scene}/Feedback";
    public GameObject? Band;
    public Text? Line;

    // What the press being judged and the line on screen are: moment to moment, never part of a saved run.
    private readonly List<(string On, GameObject? Object, HintCondition? When, string Say)> _lines = new();
    private readonly Dictionary<string, string> _notes = new(StringComparer.Ordinal);
    [NotSaved] private string _wrongItem = "";
    [NotSaved] private string? _file;
    [NotSaved] private IInventoryBar? _bar;
    [NotSaved] private bool _remembered;
    [NotSaved] private GameObject? _pressed;
    [NotSaved] private int _pressedBefore, _settle;
    [NotSaved] private float _shownFor, _heldFor;
    [NotSaved] private GameObject? _heldSlot;
    [NotSaved] private bool _examined;
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly List<Button> _buttons = new();

    /// <summary>The line on screen now, or "" (for tests and the hint book's pointer).</summary>
    public string Shown => Band is { ActiveSelf: true } && Line != null ? Line.Value : "";

    protected override void Start()
    {
        Band?.SetActive(false);
        _bar = Scene.FindObjectOfType<IInventoryBar>();
        var problems = new List<string>();
        Load(problems);
        foreach (var p in problems) Scene.Services.Log.Write("Content error: " + p);
        Scene.Input.PressStarting += Remember;
    }

    protected override void OnDestroy() => Scene.Input.PressStarting -= Remember;

    // The scene as a press finds it, taken before anything acts on the press; a second press cancels the first.
    private void Remember()
    {
        _pressedBefore = Signature();
        _remembered = true;
        _settle = 0;
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (_remembered && input.WentDown)
        {
            _remembered = false;
            // a press on the world: on something, or on bare art (which matters only with an item in hand)
            if (!input.Blocked && !input.IsOverUI)
            {
                _pressed = input.PressTaker;
                _settle = SettleFrames;
            }
        }
        // a change at any moment before the press settles means it did something, even if undone since;
        // the settling is counted from the release, as some things act when the press lets go
        if (_settle > 0 && Signature() != _pressedBefore) _settle = 0;
        if (_settle > 0 && !input.IsDown && --_settle == 0) SayWhyNothing(_pressed);
        Examine(input);
        if (_shownFor > 0 && (_shownFor -= Scene.Time.DeltaTime) <= 0) Band?.SetActive(false);
    }

    private void SayWhyNothing(GameObject? pressed)
    {
        foreach (var (_, o, when, say) in _lines)
            if (pressed != null && o == pressed && (when == null || when.Holds(this))) { Say(say); return; }
        // a control (a key, a piece) may change only what it counts; only its own lines speak for it
        if (pressed?.GetComponent<Button>() != null) return;
        if (_wrongItem.Length > 0 && _bar is { SelectedIsUsable: true }) Say(_wrongItem);
    }

    /// <summary>A slot held down for a moment tells what its item is.</summary>
    private void Examine(Pointer input)
    {
        if (!input.IsDown) { _heldSlot = null; _heldFor = 0; _examined = false; return; }
        var slot = SlotAt(input.Position);
        if (slot != _heldSlot) { _heldSlot = slot; _heldFor = 0; _examined = false; }
        if (slot == null || _examined || (_heldFor += Scene.Time.DeltaTime) < ExamineSeconds) return;
        _examined = true;
        if (_notes.TryGetValue(SlotBase<DisplayImage>.ItemNameOf(slot), out var note)) Say(note);
    }

    private GameObject? SlotAt(Vector2 point)
    {
        if (_bar?.Slots is not { ActiveInHierarchy: true } slots) return null;
        foreach (var s in slots.Children)
            if (s.ActiveInHierarchy && s.GetComponent<Image>() is { } frame && frame.Rect.Contains(point)) return s;
        return null;
    }

    /// <summary>Shows a line for two seconds at the bottom, or at the first other height where nothing that
    /// takes a press lies under it, so the line never hides what can be tapped.</summary>
    public void Say(string text)
    {
        if (Band == null || Line == null) return;
        Line.Value = text;
        var at = Band.Transform.LocalPosition;
        float y = Heights[0];
        foreach (var h in Heights)
            if (!TappableUnder(h)) { y = h; break; }
        Band.Transform.LocalPosition = at with { X = Screen.DesignWidth / 2, Y = y };
        Band.SetActive(true);
        _shownFor = ShowSeconds;
    }

    private bool TappableUnder(float y)
    {
        var band = new RectF(Screen.DesignWidth / 2 - BandHalfWidth, y - BandHalfHeight, 2 * BandHalfWidth, 2 * BandHalfHeight);
        Scene.FindObjectsOfType(_colliders);
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled && c.GameObject.Tag == "interactable" && Scene.ScreenRectOf(c.GameObject) is { } r && r.Overlaps(band))
                return true;
        Scene.FindObjectsOfType(_buttons);
        foreach (var b in _buttons)
            if (b.TakesClicks && !b.GameObject.IsOnOverlay && Scene.ScreenRectOf(b.GameObject) is { } r && r.Overlaps(band))
                return true;
        return false;
    }

    /// <summary>What a player can see change: every object's switch, place, turn and picture, what is
    /// destroyed, and the camera. Sibling order is left out (hidden HUD buttons reorder themselves every frame).
    /// Allocation-free; taken only around a press, never in a quiet frame.</summary>
    private int Signature()
    {
        int sum = 0;
        foreach (var r in Scene.RootObjects) sum += Hash(r);
        if (Scene.MainCamera is { } cam) sum += HashCode.Combine(cam.OrthographicSize, cam.Transform.Position);
        return sum;
    }

    private static int Hash(GameObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return HashCode.Combine(o.GetHashCode(), o.IsDestroyed);
        var h = new HashCode();
        h.Add(o);
        h.Add(o.Transform.LocalPosition);
        h.Add(o.Transform.LocalEulerAngles);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image img) { h.Add(img.Sprite?.Path); h.Add(img.Color); h.Add(img.Enabled); }
        int children = 0;
        for (int i = 0; i < o.Children.Count; i++) children += Hash(o.Children[i]);
        h.Add(children);
        return h.ToHashCode();
    }

    private void Load(List<string> problems)
    {
        _lines.Clear();
        _notes.Clear();
        string path = Table.Replace("{scene}", Scene.Name, StringComparison.Ordinal);
        var file = _file = Scene.Services.Store.DataFile(path);
        if (file == null) { problems.Add($"{GameObject.Path}: FeedbackLines.Table: no table at '{path}'"); return; }
        try
        {
            var root = CheckedFile.ReadJson(file);
            void Report(string at, string message) => problems.Add($"{file}: {at}: {message}");
            if (root.ValueKind != JsonValueKind.Object) { Report("/", "a feedback table is one JSON object"); return; }
            _wrongItem = root.TryGetProperty("wrongItem", out var w) && w.ValueKind == JsonValueKind.String ? w.GetString()! : "";
            if (_wrongItem.Length == 0) Report("wrongItem", "needs the line for an item that fits nowhere there");
            if (root.TryGetProperty("lines", out var lines) && lines.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var e in lines.EnumerateArray())
                {
                    string at = $"lines[{i++}]";
                    string on = e.TryGetProperty("on", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString()! : "";
                    string say = e.TryGetProperty("say", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
                    if (on.Length == 0) { Report(at + ".on", "names the object the press is on"); continue; }
                    if (string.IsNullOrWhiteSpace(say)) { Report(at + ".say", "needs a text"); continue; }
                    var target = HintCondition.Find(Scene, on);
                    if (target == null) Report(at + ".on", $"no object named '{on}' in the scene");
                    HintCondition? when = null;
                    if (e.TryGetProperty("when", out var c))
                    {
                        when = HintCondition.Parse(file, at + ".when", c);
                        when.Bind(Scene, Report);
                    }
                    _lines.Add((on, target, when, say));
                }
            }
            else Report("lines", "needs a list of lines");
            if (root.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Object)
                foreach (var p in items.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString())) Report($"items.{p.Name}", "needs a text");
                    else _notes[p.Name] = p.Value.GetString()!;
                }
        }
        catch (ContentException e) { problems.Add(e.Message); }
    }

    /// <summary>The item notes, by item name (for the content check and tests).</summary>
    public IReadOnlyDictionary<string, string> Notes => _notes;

    public void CheckContent(ContentCheck check)
    {
        var problems = new List<string>();
        Load(problems);
        var profile = Scene.FindObjectOfType<StageView>()?.Stage;
        if (profile != null)
            foreach (var item in _notes.Keys)
                if (!check.SpriteExists(profile.InventoryItem(item))) problems.Add($"{_file}: items.{item}: no item picture at '{profile.InventoryItem(item)}'");
        foreach (var p in problems) check.Report(nameof(Table), p);
    }

    public bool Holds(string item) => _bar?.SlotHolding(item) != null;

    // What was on screen earlier is the hint book's to know; a feedback line is about the present.
    public bool HasSeen(GameObject o) => false;
}
