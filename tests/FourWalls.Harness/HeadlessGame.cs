using System.Reflection;

namespace FourWalls.Harness;

/// <summary>Records the addresses the game asked to open instead of opening them.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<Uri> Opened { get; } = new();
    /// <summary>Each address is recorded, then reported as taken by no browser, as on a machine without one.</summary>
    public bool NoBrowser { get; set; }
    public event Action<Uri>? Failed;

    public void Open(Uri address)
    {
        Opened.Add(address);
        if (NoBrowser) Failed?.Invoke(address);
    }
}

/// <summary>Runs real scenes without a window: fixed frame time, a set clock and seed, and presses that go
/// through the same input path as the window's.</summary>
public sealed class HeadlessGame : IDisposable
{
    private long _logMark;

    public HeadlessGame(string contentRoot, IEnumerable<Assembly> gameAssemblies, int seed = 1, IClock? clock = null,
        Func<Services, IAdvertising>? advertising = null, Settings? settings = null, string? saveFolder = null, PlayerSettings? player = null,
        bool readAhead = false)
    {
        Clock = clock ?? new FixedClock(new DateTime(2026, 1, 1, 10, 0, 0), TimeSpan.Zero);
        Audio = new RecordingAudio(() => Host!.Time.FrameCount);
        Host = new GameHost(new HostOptions
        {
            ContentRoot = contentRoot,
            Clock = Clock,
            Seed = seed,
            AddressOpener = Opener,
            GameAssemblies = gameAssemblies,
            // no advertising unless a test asks for a provider, so runs stay the same frame for frame
            Advertising = advertising ?? (_ => new NoAdvertising()),
            Settings = settings,
            Audio = Audio,
            SaveFolder = saveFolder,
            Player = player,
            ReadAhead = readAhead,
        });
    }

    public GameHost Host { get; }
    public IClock Clock { get; }
    public RecordingAddressOpener Opener { get; } = new();
    /// <summary>Every sound the game started, with its frame.</summary>
    public RecordingAudio Audio { get; }

    /// <summary>Raised as a press or key is about to be sent, with what it is ("a tap on ArrowRight").</summary>
    public event Action<string>? Pressing;
    private string? _tapped;
    public float FrameTime { get; set; } = 1f / 60f;
    public Scene Scene => Host.Scene ?? throw new InvalidOperationException("no scene loaded");

    /// <summary>Loads a scene by name or build index and runs its first frame.</summary>
    public void Load(string nameOrIndex, bool runFirstFrame = true)
    {
        Host.Start(nameOrIndex);
        if (runFirstFrame) Step();
    }

    /// <summary>Raised after every frame, with its draw list built: for tests that watch what is drawn over time.</summary>
    public event Action? Stepped;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Tick(FrameTime);
            Stepped?.Invoke();
        }
    }

    /// <summary>Steps frames until the condition holds; scene loads run on worker threads, so this also waits a little.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
            if (Host.Time.FrameCount % 4 == 0) Thread.Sleep(1);
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Presses as a keyboard player does: <see cref="Tap(string, bool)"/>, <see cref="PressAt(Vector2, bool)"/>
    /// and <see cref="PressAndRelease"/> press the thing a click there would reach by its key shortcut, or else
    /// by moving the focus ring onto it with Tab and pressing Enter; a press where nothing takes one is Escape.
    /// Every such press takes a frame or two.</summary>
    public bool PlaysByKeyboard { get; set; }

    private readonly List<PressTarget> _targets = new();

    /// <summary>Presses a thing with the keyboard: its shortcut key, or Tab (in one frame, as often as needed)
    /// and then Enter.</summary>
    public void PressByKeyboard(GameObject o)
    {
        if (o.GetComponent<KeyShortcut>() is { Enabled: true, Keys.Count: > 0 } shortcut)
        {
            PressKey(shortcut.Keys[0]);
            return;
        }
        new PressTargets().Collect(Scene, Host.Events, Host.Input.Blocked, _targets);
        int to = _targets.FindIndex(t => t.Object == o);
        if (to < 0) throw new InvalidOperationException($"'{o.Path}' cannot be reached by the keyboard: a press would not reach it");
        var focused = Host.Navigation.Focused;
        int from = focused == null ? -1 : _targets.FindIndex(t => t.Object == focused);
        int forward = from < 0 ? to + 1 : (to - from + _targets.Count) % _targets.Count;
        int backward = from < 0 ? _targets.Count - to : _targets.Count - forward;
        bool back = backward < forward;
        if (back) Host.PushKey(Key.LeftShift, true);
        for (int i = 0; i < (back ? backward : forward); i++) { Host.PushKey(Key.Tab, true); Host.PushKey(Key.Tab, false); }
        if (back) Host.PushKey(Key.LeftShift, false);
        // the host hands out one key press a frame
        int presses = back ? backward : forward;
        for (int i = 0; i <= presses && (i == 0 || Host.Navigation.Focused != o); i++) Step();
        if (Host.Navigation.Focused != o) throw new InvalidOperationException($"Tab did not bring the focus to '{o.Path}'");
        PressKey(Key.Enter);
    }

    /// <summary>A press and release at a design-screen point (1280x720, origin bottom left) within the next frame.</summary>
    public void PressAt(Vector2 point, bool step = true)
    {
        if (PlaysByKeyboard)
        {
            // what the press is meant for: the world thing under it before a control it also reaches
            Host.Events.PressTargetsAt(Scene, point, Host.Input.Blocked, out var control, out var world);
            if ((world ?? control) is { } target) PressByKeyboard(target);
            else PressKey(Key.Escape);
            return;
        }
        Pressing?.Invoke(_tapped != null ? "a tap on " + _tapped : $"a press at {point.X:0},{point.Y:0}");
        Host.PushPointer(new PointerEvent(PointerEventKind.Move, point));
        Host.PushPointer(new PointerEvent(PointerEventKind.Down, point));
        Host.PushPointer(new PointerEvent(PointerEventKind.Up, point));
        if (step) Step();
    }

    public void PressAt(float x, float y, bool step = true) => PressAt(new Vector2(x, y), step);

    /// <summary>A press on the named object held for a few frames, as a finger's is, then released: a widget
    /// that acts on the release does so after the frames in which the press reached the world.</summary>
    public void PressAndRelease(string name, int heldFrames = 3)
    {
        var at = CenterOf(name);
        if (PlaysByKeyboard) { PressAt(at); return; }
        Pressing?.Invoke("a held press on " + name);
        Host.PushPointer(new PointerEvent(PointerEventKind.Move, at));
        Host.PushPointer(new PointerEvent(PointerEventKind.Down, at));
        Step(heldFrames);
        Host.PushPointer(new PointerEvent(PointerEventKind.Up, at));
        Step();
    }

    /// <summary>Moves the pointer to a design-screen point (origin bottom left) within the next frame.</summary>
    public void MoveTo(Vector2 point, bool step = true)
    {
        Host.PushPointer(new PointerEvent(PointerEventKind.Move, point));
        if (step) Step();
    }

    /// <summary>Moves the pointer onto the centre of the named active object.</summary>
    public void HoverOver(string name, bool step = true) => MoveTo(CenterOf(name), step);

    /// <summary>A key pressed and released within the next frame, as the window would send it.</summary>
    public void PressKey(Key key, bool step = true)
    {
        Pressing?.Invoke("the key " + key);
        Host.PushKey(key, true);
        Host.PushKey(key, false);
        if (step) Step();
    }

    /// <summary>Keys pressed one after another, a frame each; a modifier given first (Shift, Alt) is held
    /// while the last key is pressed: PressKeys(Key.LeftShift, Key.Tab).</summary>
    public void PressKeys(params Key[] keys)
    {
        for (int i = 0; i < keys.Length - 1; i++) Host.PushKey(keys[i], true);
        PressKey(keys[^1], step: false);
        for (int i = keys.Length - 2; i >= 0; i--) Host.PushKey(keys[i], false);
        Step();
    }

    /// <summary>A key held down for some frames, then released.</summary>
    public void HoldKey(Key key, int frames)
    {
        Pressing?.Invoke("the key " + key + " held");
        Host.PushKey(key, true);
        Step(frames);
        Host.PushKey(key, false);
        Step();
    }

    /// <summary>Presses the centre of the named active object's on-screen rectangle (its widget or collider).</summary>
    public void Tap(string name, bool step = true)
    {
        var at = CenterOf(name);
        _tapped = name;
        try { PressAt(at, step); }
        finally { _tapped = null; }
    }

    private GameObject FindActive(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}' in {Scene.Name}");

    public Vector2 CenterOf(string name)
    {
        var o = FindActive(name);
        var rect = Host.ScreenRectOf(o) ?? throw new InvalidOperationException($"'{o.Path}' has no widget or collider to press");
        return rect.Center;
    }

    /// <summary>Finds an object by name, active or not.</summary>
    public GameObject Get(string name) => Scene.FindAny(name) ?? throw new InvalidOperationException($"no object named '{name}' in {Scene.Name}");

    public T Get<T>(string name) where T : class =>
        Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public T Find<T>() where T : class => Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no active {typeof(T).Name} in {Scene.Name}");

    /// <summary>Log lines written since the last call to <see cref="ClearLog"/> (or since the start).</summary>
    public List<string> Log => Host.Services.Log.LinesSince(_logMark);

    public void ClearLog() => _logMark = Host.Services.Log.Count;

    public void Dispose() => Host.Dispose();
}
