using System.Collections.Concurrent;
using System.Reflection;

namespace FourWalls.Platform;

public sealed class HostOptions
{
    public required string ContentRoot { get; init; }
    public IGraphicsBackend Graphics { get; init; } = new HeadlessGraphics();
    public IClock Clock { get; init; } = new SystemClock();
    public int? Seed { get; init; }
    public IAddressOpener AddressOpener { get; init; } = new SystemAddressOpener();
    public Settings? Settings { get; init; }
    /// <summary>The player's own settings file, already laid over <see cref="Settings"/>; in memory when absent.</summary>
    public PlayerSettings? Player { get; init; }
    /// <summary>Makes the advertising provider once the services exist. When absent, the house advertisements
    /// serve if the setting "adsEnabled" is true, else there is no advertising.</summary>
    public Func<Services, IAdvertising>? Advertising { get; init; }
    public IEnumerable<Assembly> GameAssemblies { get; init; } = Array.Empty<Assembly>();
    /// <summary>The sound device; silent when absent.</summary>
    public IAudioOutput? Audio { get; init; }
    /// <summary>Where the stages' runs are saved (the player's data folder); null saves nothing.</summary>
    public string? SaveFolder { get; init; }
    /// <summary>While a scene plays, the other scenes of the build list are read (parsed, their pictures measured)
    /// on a worker, so the next load starts from there. For a game whose content does not change while it runs.</summary>
    public bool ReadAhead { get; init; }
}

/// <summary>Runs the game: one current scene, the frame loop, scene loading and the draw list. The desktop
/// program and the headless test harness both drive it.</summary>
public sealed class GameHost : IDisposable, ISceneLoader
{
    private const int MaxFixedStepsPerFrame = 10;
    private readonly IGraphicsBackend _graphics;
    private readonly ConcurrentQueue<InputEvent> _events = new();
    private readonly List<AsyncOperation> _loads = new();
    private readonly ConcurrentQueue<string> _problems = new();
    private readonly ConcurrentQueue<string> _notices = new();
    private readonly HashSet<string> _printed = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private double _fixedAccumulator;
    private readonly Action<DrawList> _drawHotspots;
    private long _saveAtFrame = long.MaxValue;
    private readonly bool _advertisingFromSettings;
    private readonly bool _readAhead;
    // once the new scene's first frame is shown: its pictures come first
    private const int ReadAheadAfterFrames = 2;
    private long _readAheadAtFrame = -1;
    // the other scenes, read while the current one plays; each is taken by one load
    private readonly ConcurrentDictionary<string, Task<SceneRead>> _readScenes = new(StringComparer.Ordinal);

    public GameHost(HostOptions options)
    {
        foreach (var a in options.GameAssemblies) ComponentTypes.Register(a);
        Store = new ResourceStore(options.ContentRoot);
        _graphics = options.Graphics;
        _readAhead = options.ReadAhead;
        Time = new GameTime();
        Input = new Pointer(Time);
        Keys = new Keyboard();
        Navigation = new Navigation(this);
        _drawHotspots = list => Navigation.DrawHotspots(Scene!, list);
        Events = new EventSystem();
        DrawList = new DrawList();
        var settings = options.Settings ?? Settings.Load(Store.FullPath("settings.json"));
        var log = new DebugLog();
        Services = new Services
        {
            Log = log,
            Store = Store,
            Clock = options.Clock,
            Random = new GameRandom(options.Seed),
            Links = new Links(options.AddressOpener, log, () => Time.TimeAsDouble),
            Settings = settings,
            Player = options.Player ?? PlayerSettings.InMemory(settings),
            Ads = new NoAdvertising(),
            Scenes = new SceneManager(this, settings.GetList("scenes", new[] { "Menu", "Room", "Car" })),
            Audio = new AudioService(Store, settings, log, options.Audio ?? new SilentAudio()),
            Saves = new RunSaves(options.SaveFolder),
        };
        Services.Ads = options.Advertising != null ? options.Advertising(Services)
            : settings.GetBool("adsEnabled", true) ? new HouseAdvertising(Services) : new NoAdvertising();
        _advertisingFromSettings = options.Advertising == null;
        Services.Player.Changed += ApplySetting;
        // after the reads above, so a bad value among them is reported too
        foreach (var problem in settings.Problems)
        {
            log.Write("Settings: " + problem);
            Warnings.Add(problem);
        }
        if (Services.Ads is HouseAdvertising house) Warnings.AddRange(house.CatalogProblems);
        Services.Links.Notice += _notices.Enqueue;
    }

    /// <summary>What was wrong in the settings and the content read at start (logged already): the game plays
    /// on with defaults, and the desktop prints each once.</summary>
    public List<string> Warnings { get; } = new();

    public ResourceStore Store { get; }
    public Services Services { get; }
    public GameTime Time { get; }
    public Pointer Input { get; }
    public Keyboard Keys { get; }
    public Navigation Navigation { get; }
    public EventSystem Events { get; }
    public DrawList DrawList { get; }
    public Scene? Scene { get; private set; }
    /// <summary>The last content error (a stage that failed to load); shown on screen, the game goes on.</summary>
    public string? Error { get; private set; }
    public event Action<Scene>? SceneChanged;

    // What the player changes in the settings panel applies at once; the rest is read where it is used.
    private void ApplySetting(string name)
    {
        var player = Services.Player;
        switch (name)
        {
            case "fullscreen":
                if (Services.Window.IsFullScreen != player.GetBool(name)) Services.Window.ToggleFullScreen();
                break;
            case "windowSize":
                var wh = player.Get(name).Split('x');
                Services.Window.SetSize(int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "adsEnabled" when _advertisingFromSettings:
                // off: the banner goes now; on: advertisements come with the next requests (the next scene)
                if (!player.GetBool(name))
                {
                    Services.Ads = new NoAdvertising();
                    if (Scene?.FindAny(HouseAdvertising.BannerObjectName) is { } banner) Scene.Destroy(banner);
                }
                else if (Services.Ads is NoAdvertising) Services.Ads = new HouseAdvertising(Services);
                break;
        }
    }

    /// <summary>Loads the first scene by name or build index; content errors are thrown to the caller.</summary>
    public void Start(string nameOrIndex)
    {
        var name = int.TryParse(nameOrIndex, out var index) ? Services.Scenes.NameOf(index) : nameOrIndex;
        if (Services.Scenes.IndexOf(name) < 0 && Store.DataFile(ScenePath(name)) == null)
            throw new ArgumentException($"no scene named '{name}' (scenes: {string.Join(", ", Services.Scenes.BuildList)})");
        Activate(Prepare(name, null));
    }

    /// <summary>Queues a pointer event for the next frame; callable from any thread.</summary>
    public void PushPointer(PointerEvent e) => _events.Enqueue(InputEvent.Of(e));

    /// <summary>Queues a key going down or up, in the same stream as the pointer's events.</summary>
    public void PushKey(Key key, bool down) => _events.Enqueue(InputEvent.OfKey(key, down));

    public void Tick(float deltaTime)
    {
        var scene = Scene ?? throw new InvalidOperationException("no scene loaded");
        Time.FrameCount++;
        Input.BeginFrame();
        Keys.BeginFrame();
        bool wasPaused = scene.Paused;
        HandleEvents(scene);
        // The press that paused or resumed belongs to the panel, not to the game beneath; while paused the
        // scene runs nothing and its game time stands still, so its sequences and turns wait.
        if (wasPaused || scene.Paused) Input.ForgetPress();
        if (!scene.Paused)
        {
            Time.DeltaTime = deltaTime;
            Time.TimeAsDouble += deltaTime;
            _fixedAccumulator += deltaTime;
            int steps = (int)Math.Floor(_fixedAccumulator / GameTime.FixedDeltaTime + 1e-9);
            _fixedAccumulator -= steps * (double)GameTime.FixedDeltaTime;
            scene.RunFrame(Math.Min(steps, MaxFixedStepsPerFrame), Input);
        }
        else Time.DeltaTime = 0f;
        Services.Ads.OnFrame(scene, Events);
        CompleteLoads();
        if (Scene != scene) FirstStep(Scene!);
        while (_problems.TryDequeue(out var problem)) ShowProblem(problem);
        while (_notices.TryDequeue(out var notice))
        {
            (_noticeLines, _noticeLineCount) = Wrap(notice, ErrorLineChars, maxLines: 2);
            _noticeUntil = Time.TimeAsDouble + NoticeSeconds;
            Notice = notice;
        }
        Services.Audio.EndFrame(deltaTime, Services.Ads.FullScreenShowing);
        if (Time.FrameCount == _readAheadAtFrame) ReadAheadFrom(Scene!.Name);
        if (Time.FrameCount >= _saveAtFrame)
        {
            _saveAtFrame = long.MaxValue;
            SaveRun(Scene);
        }
        while (Services.Saves.TryTakeWorkerLine(out var line)) ReportSave(line);
        Navigation.AfterFrame(Scene!);
        DrawList.Hovered = Navigation.Hovered;
        DrawList.Build(Scene!, _drawHotspots);
        Navigation.DrawOnTop(Scene!, DrawList);
        if (_errorLines != null)
        {
            var at = new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight - 14 - ErrorLineHeight * _errorLineCount / 2f);
            AddOutlined(_errorLines, at, new Color(1f, 0.35f, 0.3f));
        }
        if (_noticeLines != null)
        {
            if (Time.TimeAsDouble >= _noticeUntil) { _noticeLines = null; Notice = null; }
            else
            {
                var at = new Vector2(Screen.DesignWidth / 2, NoticeY + ErrorLineHeight * _noticeLineCount / 2f);
                AddOutlined(_noticeLines, at, new Color(1f, 0.95f, 0.85f));
            }
        }
    }

    // A scene made live this frame takes its first step before it is drawn: its objects' starts and first
    // updates settle what it shows. Drawn as read, a stage showed every close-up's pieces over its first wall,
    // and the wall's crossfade then faded them out. The press that asked for the scene was the old one's.
    private void FirstStep(Scene scene)
    {
        Input.ForgetPress();
        Time.DeltaTime = 0f;
        scene.RunFrame(0, Input);
    }

    /// <summary>Hands the frame its queued events up to and including one complete press (of the pointer or of a
    /// key); the rest wait, in order, for the following frames. Every control then gets its frame step (a keypad's
    /// check, a knob's turn at its end) between two presses, however many a slow frame collected. Modifier keys
    /// are no presses, so they stay with the key they modify.</summary>
    private void HandleEvents(Scene scene)
    {
        Key? press = null; // Key.None for the pointer
        while (_events.TryPeek(out var e))
        {
            bool starts = e.IsKey ? e.KeyDown && !Keyboard.IsModifier(e.Key) : e.Pointer.Kind == PointerEventKind.Down;
            if (starts && press != null) break;
            _events.TryDequeue(out _);
            // saved at the end of the next frame, so what a press sets off in the frame after it is in the save too
            if (e.IsKey || e.Pointer.Kind != PointerEventKind.Move) _saveAtFrame = Math.Min(_saveAtFrame, Time.FrameCount + 1);
            if (!e.IsKey) RoutePointer(scene, e.Pointer);
            else if (Keys.Apply(e.Key, e.KeyDown, out bool fresh)) Navigation.KeyDown(scene, e.Key, fresh);
            if (starts) press = e.Key;
            else if (press == e.Key && (e.IsKey ? !e.KeyDown : e.Pointer.Kind == PointerEventKind.Up)) break;
        }
    }

    private const float ErrorFontSize = 18f;

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1.5f, -1.5f), new(0f, -1.5f), new(1.5f, -1.5f), new(-1.5f, 0f), new(1.5f, 0f), new(-1.5f, 1.5f), new(0f, 1.5f), new(1.5f, 1.5f),
    };

    // A dark rim all round keeps the message readable over any picture, however bright.
    private void AddOutlined(string lines, Vector2 at, Color ink)
    {
        foreach (var o in OutlineOffsets) DrawList.AddText(lines, at + o, ErrorFontSize, new Color(0f, 0f, 0f, 0.9f));
        DrawList.AddText(lines, at, ErrorFontSize, ink);
    }
    private const float ErrorLineHeight = 22f;
    private const int ErrorLineChars = 110;
    private string? _errorLines;
    private int _errorLineCount;
    // a passing message for the player (no browser for a link), above the banner for a few seconds
    private const float NoticeSeconds = 8f;
    private const float NoticeY = 70f;
    private string? _noticeLines;
    private int _noticeLineCount;
    private double _noticeUntil;

    /// <summary>The message on screen for the player (an address no browser could open), if any.</summary>
    public string? Notice { get; private set; }

    /// <summary>The on-screen rectangle (design pixels) of an object's widget or collider.</summary>
    public RectF? ScreenRectOf(GameObject o) => Scene?.ScreenRectOf(o);

    /// <summary>One pointer event through the widgets and the world hit test: the window's, the harness's and
    /// those a key makes all come this way.</summary>
    internal void RoutePointer(Scene scene, PointerEvent e, bool fromKey = false)
    {
        Navigation.PointerEvent(e);
        Events.Handle(scene, e, Input, fromKey);
    }

    internal static string ScenePath(string name) => "Scenes/" + name;

    internal void RequestLoad(string name) => _pendingLoad = name;

    AsyncOperation ISceneLoader.LoadAsync(string sceneName, int buildIndex)
    {
        var op = new AsyncOperation(sceneName, buildIndex);
        op.Work = sceneName.Length == 0
            ? Task.FromException<PreparedScene>(new ContentException(Store.FullPath("settings.json"), "", "scenes", $"no scene has build index {buildIndex} (scenes: {string.Join(", ", Services.Scenes.BuildList)})"))
            : Task.Run(() => Prepare(op.SceneName, op));
        _loads.Add(op);
        return op;
    }

    private void CompleteLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.Work is not { IsCompleted: true } work) continue;
            if (work.IsFaulted)
            {
                var ex = work.Exception!.GetBaseException();
                op.Error = ex as ContentException ?? new ContentException(Store.FullPath(ScenePath(op.SceneName) + ".json"), "", "", CheckedFile.OneLine(ex.Message));
                ReportError(op.Error);
                _loads.RemoveAt(i--);
                continue;
            }
            op.Progress = SceneManager.LoadedProgress;
            if (!op.AllowSceneActivation) continue;
            _loads.RemoveAt(i--);
            Activate(work.Result);
            op.Progress = 1f;
            op.IsDone = true;
            _loads.Clear(); // a newer scene replaced whatever else was loading
            break;
        }
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            PreparedScene? prepared = null;
            try { prepared = Prepare(name, null); }
            catch (ContentException e) { ReportError(e); }
            // whatever else reading the scene met (a folder it cannot list): the scene stays, the message names it
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportError(new ContentException(Store.FullPath(ScenePath(name) + ".json"), "", "", CheckedFile.OneLine(e.GetBaseException().Message)));
            }
            if (prepared != null) Activate(prepared);
        }
    }

    private void ReportError(ContentException e) => ShowProblem(e.Message);

    /// <summary>A content problem met while playing (a stage that would not load, a broken picture): logged,
    /// printed once, and shown on screen until the next scene; the game goes on. Callable from any thread.</summary>
    internal void ReportProblem(string message) => _problems.Enqueue(message);

    private void ShowProblem(string message)
    {
        var line = ShortPaths(message);
        Error = line;
        (_errorLines, _errorLineCount) = Wrap(line, ErrorLineChars, maxLines: 3);
        Services.Log.Write("Content error: " + line);
        if (_printed.Add(line)) Console.Error.WriteLine("Content error: " + line);
    }

    /// <summary>Paths below the content folder as "content/...", as the README names them.</summary>
    public string ShortPaths(string message) => message.Replace(Store.Root.TrimEnd('/', '\\') + "/", "content/");

    /// <summary>A message in lines of at most <paramref name="width"/> characters, broken after spaces or
    /// slashes; the start (the file's path) is always kept, an overlong end is cut with an ellipsis.</summary>
    public static (string Text, int Lines) Wrap(string message, int width, int maxLines)
    {
        var lines = new List<string>();
        int start = 0;
        while (start < message.Length && lines.Count < maxLines)
        {
            int end = Math.Min(message.Length, start + width);
            if (end < message.Length)
            {
                int brk = message.LastIndexOfAny(new[] { ' ', '/' }, end - 1, end - start);
                if (brk > start + width / 2) end = brk + 1;
            }
            lines.Add(message[start..end].TrimEnd());
            start = end;
            while (start < message.Length && message[start] == ' ') start++;
        }
        if (start < message.Length) lines[^1] = lines[^1][..Math.Max(0, Math.Min(lines[^1].Length, width - 1))] + "\u2026";
        return (string.Join('\n', lines), lines.Count);
    }

    /// <summary>Everything but the upload to the GPU and the components' Awake: parse, rasterise, build, bind.</summary>
    private PreparedScene Prepare(string name, AsyncOperation? op)
    {
        // the sounds are read beside the scene and its pictures: a first scene decodes them all
        var sounds = Task.Run(() => Services.Audio.Prepare(name));
        var (data, sprites) = ReadOrTake(name);
        // Largest pictures first, handed out one at a time: a full-screen wall costs a hundred small props, and
        // started last (or queued behind others in one worker's chunk) it alone would hold up the whole load.
        var list = sprites.Values.OfType<Sprite>().OrderByDescending(s => s.Size.X * s.Size.Y).ToArray();
        var resources = new SceneResources(Store, _graphics, sprites, ReportProblem);
        int done = 0;
        Parallel.ForEach(Partitioner.Create(list, EnumerablePartitionerOptions.NoBuffering), s =>
        {
            SceneResources.Prepare(_graphics, s);
            if (s.Problem != null) resources.Report(s.Problem);
            lock (sprites)
            {
                // counted and written under the lock, so a slower worker never sets the bar back;
                // stays below the loaded mark until the scene is built
                done++;
                if (op != null) op.Progress = Math.Min(0.8f * done / list.Length, 0.8f);
            }
        });
        sounds.GetAwaiter().GetResult();
        var scene = new Scene(name, Services.Scenes.IndexOf(name), Services, Time, Input, resources);
        SceneBuilder.BuildScene(scene, data);
        // the stage as its content makes it: what a save is compared with, and what a continued run starts from
        if (SceneState.IsSavedRun(scene)) scene.Loaded = SceneState.Capture(scene);
        if (op != null) op.Progress = 0.85f;
        return new PreparedScene { Data = data, Scene = scene };
    }

    private sealed record SceneRead(SceneFile.SceneData Data, Dictionary<string, Sprite?> Sprites);

    // The scene file parsed and every sprite it names or preloads measured: the part of a load that needs no
    // pictures.
    private SceneRead Read(string name)
    {
        var data = SceneFile.ParseScene(Store, ScenePath(name));
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in data.Preload)
        {
            if (Store.SpriteFile(entry) != null) paths.Add(entry); // a single sprite
            else foreach (var p in Store.SpritePathsUnder(entry)) paths.Add(p);
        }
        foreach (var root in data.Roots) CollectSpritePaths(root, paths);
        var sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var p in paths) sprites[p] = Store.LoadSpriteInfo(p) ?? Store.MissingSprite(p);
        return new SceneRead(data, sprites);
    }

    private SceneRead ReadOrTake(string name)
    {
        if (_readScenes.TryRemove(name, out var ahead))
        {
            // one still being read is waited for rather than read twice; one that failed is read again here,
            // so its error comes the usual way
            try { return ahead.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        return Read(name);
    }

    // Reads the build list's other scenes on workers, each once until a load takes it.
    private void ReadAheadFrom(string live)
    {
        if (!_readAhead) return;
        foreach (var name in Services.Scenes.BuildList)
            if (name != live && !_readScenes.ContainsKey(name) && Store.DataFile(ScenePath(name)) != null)
                _readScenes[name] = Task.Run(() => Read(name));
    }

    /// <summary>Builds a scene without making it current or waking it, collecting content errors (content checks).</summary>
    public Scene BuildDetached(string name, List<ContentException> errors)
    {
        var data = SceneFile.ParseScene(Store, ScenePath(name));
        foreach (var entry in data.Preload)
            if (Store.SpriteFile(entry) == null && !Directory.Exists(Store.FullPath(entry)))
                errors.Add(new ContentException(data.File, "/", "preload", $"no sprite or sprite folder '{entry}'"));
        var scene = EmptyDetachedScene(name);
        SceneBuilder.BuildScene(scene, data, errors);
        return scene;
    }

    /// <summary>Builds a template on its own in an empty detached scene (content checks); a null path gives the empty scene.</summary>
    public Scene BuildTemplateDetached(string? path, List<ContentException> errors)
    {
        var scene = EmptyDetachedScene(path ?? "template check");
        if (path != null) SceneBuilder.Instantiate(scene, SceneFile.ParseTemplate(Store, path), null, errors);
        return scene;
    }

    internal Scene EmptyDetachedScene(string name) =>
        new(name, Services.Scenes.IndexOf(name), Services, Time, Input, new SceneResources(Store, new HeadlessGraphics(), new Dictionary<string, Sprite?>()));

    private void CollectSpritePaths(SceneFile.ObjectData o, HashSet<string> into)
    {
        foreach (var c in o.Components)
            foreach (var v in c.Fields.Values) CollectStrings(v, into);
        foreach (var child in o.Children) CollectSpritePaths(child, into);
    }

    private void CollectStrings(System.Text.Json.JsonElement v, HashSet<string> into)
    {
        switch (v.ValueKind)
        {
            case System.Text.Json.JsonValueKind.String:
                var s = v.GetString()!;
                if (s.Length > 0 && !s.StartsWith('/') && Store.SpriteFile(s) != null) into.Add(s);
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (var e in v.EnumerateArray()) CollectStrings(e, into);
                break;
        }
    }

    private void Activate(PreparedScene prepared)
    {
        var scene = prepared.Scene;
        scene.Resources.GoLive();
        foreach (var t in scene.FindObjectsOfType<Text>()) _graphics.PrepareText(t.Value, t.FontSize, t.Bold);
        var old = Scene;
        SaveRun(old); // leaving a stage for the menu keeps its run
        _saveAtFrame = long.MaxValue;
        if (old != null)
        {
            old.Unload();
            old.Resources.ReleaseAll();
        }
        Events.Reset();
        Input.Blocked = false;
        Scene = scene;
        Error = null;
        _errorLines = null;
        scene.IsLive = true;
        Services.Audio.GoLive(scene);
        foreach (var r in scene.roots.ToArray()) scene.AwakeSubtree(r);
        ContinueRun(scene);
        Navigation.SceneChanged(scene);
        SceneChanged?.Invoke(scene);
        // The old scene's pictures and the new one's uploaded pixels are large garbage that only a full
        // collection frees; left to the runtime it piles up over several scene changes. This frame is a
        // scene change already, so the pause costs no steady frame. The first scene has nothing to free yet,
        // and its first frame is the one a start waits for.
        if (old != null) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _readAheadAtFrame = Time.FrameCount + ReadAheadAfterFrames;
    }

    /// <summary>Milliseconds the main loop spent on the last save (taking the scene's state).</summary>
    public double LastSaveCaptureMs { get; private set; }
    public int SavesTaken { get; private set; }

    /// <summary>Hands the state of a stage's run to the save writer; other scenes have no run to save.</summary>
    public void SaveRun(Scene? scene)
    {
        if (scene?.Loaded is not { } loaded || !Services.Saves.Enabled || scene.IsUnloaded) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Services.Saves.Queue(loaded, SceneState.Capture(scene));
        LastSaveCaptureMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        SavesTaken++;
    }

    /// <summary>The current stage's run as its save file would hold it (with a fixed time), or null outside a
    /// stage: what tests compare before a save and after a Continue.</summary>
    public string? DescribeRun()
    {
        if (Scene?.Loaded is not { } loaded) return null;
        return System.Text.Encoding.UTF8.GetString(SavedRun.Write(loaded, SceneState.Capture(Scene), DateTime.UnixEpoch));
    }

    private void ReportSave(string line)
    {
        Services.Log.Write(line);
        // a folder that cannot be written fails every save alike: said once
        if (_printed.Add(line)) Console.Error.WriteLine(line);
    }

    /// <summary>Puts the stage's saved run back into the scene just woken, when Continue asked for it.</summary>
    private void ContinueRun(Scene scene)
    {
        if (scene.Loaded is not { } loaded || !Services.Saves.TakeContinue(scene.Name)) return;
        var run = Services.Saves.Read(scene.Name, out var problem, out var keptAs);
        if (run == null)
        {
            var why = problem == null ? "there is no saved run" : $"the saved run {problem}{(keptAs != null ? $"; kept as {keptAs}" : "")}";
            Services.Saves.Notice = $"{scene.Name}: {why}. A new game started.";
            ReportSave("Save: " + Services.Saves.Notice);
            return;
        }
        var problems = SceneState.Apply(scene, loaded, run);
        foreach (var p in problems) ReportSave($"Save: {scene.Name}: not restored: {p}");
        if (problems.Count > 0)
            _notices.Enqueue($"Your saved run is back, but {problems.Count} thing{(problems.Count == 1 ? "" : "s")} could not be put back ({problems[0]}).");
        if (problems.Count > 0)
            Services.Saves.Notice = $"{scene.Name}: {problems.Count} thing{(problems.Count == 1 ? "" : "s")} of the saved run could not be put back ({problems[0]}).";
    }

    public void Dispose()
    {
        // the window is closing: the run as it stands now is the one to keep
        SaveRun(Scene);
        Services.Saves.Flush();
        while (Services.Saves.TryTakeWorkerLine(out var line)) ReportSave(line);
        Scene?.Resources.ReleaseAll();
        Services.Audio.Dispose();
        Services.Log.Dispose();
    }
}
