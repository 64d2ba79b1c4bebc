using System.Collections;

namespace FourWalls.Tests.Platform;

/// <summary>Records the calls the scene makes on it, with the frame each first came in.</summary>
public sealed class LifeProbe : Component
{
    /// <summary>Runs a sequence that counts the frames it is resumed in.</summary>
    public bool CountFrames;
    /// <summary>Switched on from this probe's next fixed step.</summary>
    public GameObject? WakeInFixedStep;

    public int Awakes, Starts, Updates, FixedUpdates, MouseDowns, Clicks, SequenceSteps, Teardowns;
    /// <summary>Whether the probe's sequences had ended when its teardown ran.</summary>
    public bool SequencesEndedAtTeardown;
    public long AwakeFrame = -1, StartFrame = -1, LastUpdateFrame = -1;
    /// <summary>Awake, Start, the first FixedUpdate and the first Update, in the order they came.</summary>
    public readonly List<string> Firsts = new();

    private long Frame => Scene.Time.FrameCount;

    protected override void Awake()
    {
        Awakes++;
        AwakeFrame = Frame;
        Firsts.Add("Awake");
    }

    protected override void OnDestroy()
    {
        Teardowns++;
        SequencesEndedAtTeardown = IsDestroyed;
    }

    protected override void Start()
    {
        Starts++;
        StartFrame = Frame;
        Firsts.Add("Start");
        if (CountFrames) StartCoroutine(CountSteps());
    }

    protected override void FixedUpdate()
    {
        if (FixedUpdates++ == 0) Firsts.Add("FixedUpdate");
        WakeInFixedStep?.SetActive(true);
        WakeInFixedStep = null;
    }

    protected override void Update()
    {
        if (Updates++ == 0) Firsts.Add("Update");
        LastUpdateFrame = Frame;
    }

    protected override void OnMouseDown() => MouseDowns++;

    public void Click() => Clicks++;

    private IEnumerator CountSteps()
    {
        while (true)
        {
            SequenceSteps++;
            yield return null;
        }
    }
}

/// <summary>Logs which button a click reached.</summary>
public sealed class ClickRecorder : Component
{
    public void Hit(int id) => Log("click " + id);
}

/// <summary>Counts the presses that fixed steps and frame steps see, frame by frame.</summary>
public sealed class PointerProbe : Component
{
    public readonly Dictionary<long, int> FixedStepsIn = new();
    public readonly Dictionary<long, int> FixedPressesIn = new();
    public readonly List<long> UpdatePressFrames = new();

    private long Frame => Scene.Time.FrameCount;

    protected override void FixedUpdate()
    {
        FixedStepsIn[Frame] = FixedStepsIn.GetValueOrDefault(Frame) + 1;
        if (Scene.Input.WentDown) FixedPressesIn[Frame] = FixedPressesIn.GetValueOrDefault(Frame) + 1;
    }

    protected override void Update()
    {
        if (Scene.Input.WentDown) UpdatePressFrames.Add(Frame);
    }
}

/// <summary>Starts a sequence a test hands it from its next frame step, and marks frames on request.</summary>
public sealed class WaitProbe : Component
{
    public Func<WaitProbe, IEnumerator>? Next;
    public readonly List<long> Marks = new();

    public void Mark() => Marks.Add(Scene.Time.FrameCount);

    protected override void Update()
    {
        if (Next is not { } routine) return;
        Next = null;
        StartCoroutine(routine(this));
    }
}

public enum BindMode { Still, Moving }

/// <summary>Fields of every kind content can set, and what Awake saw of them.</summary>
public sealed class BindProbe : Component
{
    public float Number;
    public int Count;
    public bool Flag;
    public string? Label;
    public BindMode Mode;
    public Color Tint;
    public Vector2 Offset;
    public Vector3 Place;
    public RectF Area;
    public List<int> Numbers = new();
    public string[] Names = Array.Empty<string>();
    public Sprite? Picture;
    public Template? Piece;
    public GameObject? Target, Self, Root;
    public Image? Image;
    public Dictionary<string, int> Table = new();
    public int Fixed => 1;

    public GameObject? TargetAtAwake;
    public float NumberAtAwake = float.NaN;
    public int ChildrenAtAwake = -1;

    protected override void Awake()
    {
        TargetAtAwake = Target;
        NumberAtAwake = Number;
        ChildrenAtAwake = GameObject.ChildCount;
    }

    public void Ping() { }
    public void PingWith(int n) => Count = n;
    public int Answer() => 42;
}

internal static class PlatformContent
{
    public static string Root => Path.Combine(TestContent.Fixtures, "Platform");

    public static HeadlessGame Game(string? root = null) =>
        new(root ?? Root, new[] { GameAssembly.Assembly, typeof(LifeProbe).Assembly });

    public static HeadlessGame Play(string scene)
    {
        var g = Game();
        g.Load(scene);
        return g;
    }

    public static T Spawn<T>(this HeadlessGame g, string name, GameObject? parent = null) where T : Component, new() =>
        g.Scene.CreateObject(name, parent).AddComponent<T>();

    /// <summary>Names of the sprites in this frame's draw list, in drawing order.</summary>
    public static List<string> Drawn(this HeadlessGame g)
    {
        var names = new List<string>();
        foreach (var d in g.Host.DrawList.Items)
            if (d.Sprite != null) names.Add(d.Sprite.Name);
        return names;
    }

    /// <summary>The design-screen point of a world point under the stage camera.</summary>
    public static Vector2 Screen(this HeadlessGame g, float x, float y) => g.Scene.MainCamera!.WorldToScreenPoint(new Vector3(x, y, 0));
}

/// <summary>A content folder in the temporary directory, written file by file.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(string settings = "{ \"scenes\": [\"Case\"] }")
    {
        Root = Path.Combine(Path.GetTempPath(), "fw-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("settings.json", settings);
        Write("Sprites/Dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>");
    }

    public string Root { get; }

    public TempContent Write(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, true);
}
