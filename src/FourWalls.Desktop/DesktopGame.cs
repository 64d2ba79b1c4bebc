using System.Diagnostics;
using FourWalls.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using GameTime = Microsoft.Xna.Framework.GameTime;
using Vector2 = System.Numerics.Vector2;

namespace FourWalls.Desktop;

/// <summary>The window: owns the game host, feeds it the window's pointer events and draws its draw list.
/// Each Update is one game frame (frames count from 1) and each Draw shows it.</summary>
internal sealed class DesktopGame : Game, IGameWindow
{
    private const float MaxFrameTime = 0.25f; // after a stall (a drag, a minimised window) time resumes, it does not leap

    private readonly GraphicsDeviceManager _gdm;
    private readonly DesktopOptions _options;
    private readonly Settings _settings;
    private readonly PlayerSettings _player;
    private readonly string _contentRoot, _sceneName;
    private readonly ScriptedPress[] _presses;
    private readonly ScriptedTap[] _taps;
    private readonly ScriptedMove[] _moves;
    // every scripted key's press and release, by the frame each is due
    private readonly (int Frame, Key Key, bool Down)[] _keys;
    private readonly HashSet<string> _printedProblems = new();
    private readonly YoungGeneration _young = new();
    // scripted taps waiting for their press to be handled, by the number of that press among all the game's
    private readonly List<(ScriptedTap Tap, GameObject Target, long Press)> _pendingTaps = new();
    private long _pressesPushed;
    private readonly List<string> _fontProblems = new();
    private int _nextPress, _nextTap, _nextMove, _nextKey;
    private GameHost? _host;
    private DesktopGraphics? _graphics;
    private Renderer? _renderer;
    private Letterbox _box;
    private float _pointScaleX = 1f, _pointScaleY = 1f;
    private int _frame;
    private bool _resized, _toggleFullScreen, _screenshotTaken;
    private (int Width, int Height)? _askedSize;
    private CursorShape _cursor;
    private bool _wasActive = true;
    private int _windowedWidth, _windowedHeight;
    private long _lastTick;
    private string? _noAudio;
    private Task<byte[]>? _icon;
    // the game's component classes are found by reflection while the window and its GL context are made
    private readonly Task _componentTypes = Task.Run(() => ComponentTypes.Register(GameAssembly.Assembly));

    public DesktopGame(DesktopOptions options, Settings settings, PlayerSettings player, string contentRoot, string sceneName)
    {
        _options = options;
        _settings = settings;
        _player = player;
        _contentRoot = contentRoot;
        _sceneName = sceneName;
        _presses = options.Presses.OrderBy(p => p.Frame).ToArray();
        _taps = options.Taps.OrderBy(t => t.Frame).ToArray();
        _moves = options.Moves.OrderBy(m => m.Frame).ToArray();
        _keys = options.Keys.SelectMany(k => new[] { (k.Frame, k.Key, true), (k.Frame + k.HeldFrames, k.Key, false) })
            .OrderBy(k => k.Item1).ToArray();
        // the command line's size and full screen before the player's saved ones
        var saved = player.Get("windowSize").Split('x');
        _windowedWidth = options.Width ?? int.Parse(saved[0], System.Globalization.CultureInfo.InvariantCulture);
        _windowedHeight = options.Height ?? int.Parse(saved[1], System.Globalization.CultureInfo.InvariantCulture);
        bool fullScreen = options.Fullscreen || (options.Width == null && player.GetBool("fullscreen"));

        _gdm = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            HardwareModeSwitch = false,
            // a counted run measures the frame's own cost; play waits for the display
            SynchronizeWithVerticalRetrace = options.Frames == null,
            PreferMultiSampling = false,
            // flat pictures in order: a depth buffer would be a screenful of memory never read
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        if (fullScreen) EnterFullScreenSize();
        _gdm.IsFullScreen = fullScreen;

        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Four Walls";
        Window.AllowUserResizing = true;
        if (options.Frames != null) InactiveSleepTime = TimeSpan.Zero;
        Window.ClientSizeChanged += (_, _) => _resized = true;
        // the game reads keys from its input stream (F11 and Alt+Enter come back through IGameWindow)
        Window.KeyDown += (_, e) => Queue.PushKey((Key)(int)e.Key, true);
        Window.KeyUp += (_, e) => Queue.PushKey((Key)(int)e.Key, false);
        Stats = options.Frames is { } n ? new FrameStats(n) : null;
        Timing = options.TimingPath != null && options.Frames is { } m ? new TimingLog(m) : null;
    }

    public PointerQueue Queue { get; } = new();
    /// <summary>The game's debug log once the host exists; a crash report quotes its last lines.</summary>
    public DebugLog? Log => _host?.Services.Log;
    public int ExitCode { get; private set; }
    public FrameStats? Stats { get; }
    public TimingLog? Timing { get; }

    protected override void LoadContent()
    {
        try
        {
            var text = new TextRenderer(GraphicsDevice, Path.Combine(_contentRoot, "Fonts"), _fontProblems);
            _graphics = new DesktopGraphics(GraphicsDevice, text, PictureFolder());
            StartIcon(_graphics.Cache);
            if (Timing != null) Timing.TextureBytes = () => _graphics.TextureBytes;
            _renderer = new Renderer(GraphicsDevice, _graphics);
            FollowScreen();
            _componentTypes.GetAwaiter().GetResult();
            _host = new GameHost(new HostOptions
            {
                ContentRoot = _contentRoot,
                Graphics = _graphics,
                // muted for the whole run: the device is not even opened
                Audio = _options.Mute ? new SilentAudio() : DesktopAudio.Open(out _noAudio),
                Settings = _settings,
                Player = _player,
                GameAssemblies = new[] { GameAssembly.Assembly },
                SaveFolder = UserFolders.ForPlatform().With(data: _options.SaveDir).Data,
                Seed = _options.Seed,
                ReadAhead = true,
            });
            _graphics.Log = _host.Services.Log;
            _host.Services.Window = this;
            foreach (var p in _fontProblems) _host.Services.Log.Write("Content error: " + _host.ShortPaths(p));
            _host.Services.Audio.Muted = _options.Mute;
            if (_noAudio != null)
            {
                // a machine without sound is normal: one line, and the game plays on in silence
                var line = $"Sound: no audio device ({_noAudio}); playing silently";
                _host.Services.Log.Write(line);
                Console.WriteLine(line);
            }
            // the host has just collected the old scene; this frame changes scenes, so a trim costs no steady frame
            _host.SceneChanged += _ =>
            {
                _graphics.SceneLoaded();
                NativeHeap.Trim();
            };
            if (_options.LogPath is { } log) _host.Services.Log.OpenFile(log);
            long start = Stopwatch.GetTimestamp();
            if (_options.Continue) _host.Services.Saves.ContinueNext(_sceneName);
            _host.Start(_sceneName);
            Stats?.SceneLoaded(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        catch (ContentException e) { Fail(1, e.Message); }
        catch (AggregateException e) when (FirstContentError(e) is { } content) { Fail(1, content.Message); }
        catch (IOException e) { Fail(1, e.Message); }
        catch (UnauthorizedAccessException e) { Fail(1, e.Message); }
        PrintProblems();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_host?.Scene == null || ExitCode != 0) return;
        // The window's first update comes before its first draw: the last frame asked for waits for its
        // draw instead of running on, or a run of one frame would never meet its end.
        if (_frame == _options.Frames) return;
        long now = Stopwatch.GetTimestamp();
        float real = _lastTick == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(_lastTick, now).TotalSeconds;
        _lastTick = now;
        _frame++;
        Stats?.BeginFrame(_frame, real, IsActive);
        _host.Services.Audio.Focused = IsActive;
        // keys let go while another window had the keyboard never send their release here (a held Space)
        if (!IsActive && _wasActive) _host.Keys.ReleaseAll();
        _wasActive = IsActive;
        Timing?.UpdateBegins(_frame, IsActive);

        FollowIcon();
        if (_toggleFullScreen) ApplyFullScreenToggle();
        if (_askedSize is { } size) ApplySize(size.Width, size.Height);
        if (_resized) FollowWindow();
        FollowScreen();
        QueueScripted();
        if (ExitCode != 0) return;
        Drain();
        _host.Tick(_options.FixedDt ? 1f / 60f : Math.Min(real, MaxFrameTime));
        CheckTaps();
        if (ExitCode != 0) return;
        FollowCursor();
        Timing?.UpdateEnds(_frame, _host.Scene);
        if (_frame % 60 == 0) _host.Services.Log.Flush();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_host?.Scene == null || _renderer == null || _graphics == null || ExitCode != 0 || _frame == 0) return;
        Timing?.DrawBegins();
        _renderer.Draw(_host.DrawList, _box, _frame);
        _graphics.EndFrame();
        _young.EndFrame();
        Timing?.DrawEnds(_frame);
        Stats?.FrameDrawn(_frame, _graphics.Swaps);
        foreach (var shot in _options.Shots)
            if (shot.Frame == _frame) WritePng("--screenshot-at", shot.Path);
        if (_frame == _options.Frames)
        {
            SaveScreenshot();
            WriteTextReport();
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // a window closed by hand still leaves the screenshot asked for
        if (!_screenshotTaken && _host?.Scene != null && _renderer != null && ExitCode == 0 && _options.Screenshot != null)
        {
            _renderer.Draw(_host.DrawList, _box, _frame);
            SaveScreenshot();
        }
        if (_host != null)
        {
            if (_graphics?.Cache is { } cache)
                _host.Services.Log.Write($"picture cache: {cache.Hits} read, {cache.Misses} rendered, {cache.Damaged} damaged");
            _host.Services.Log.Flush();
            PrintProblems();
            _host.Dispose();
        }
        base.OnExiting(sender, args);
    }

    private string? PictureFolder() =>
        _options.NoCache ? null : Path.Combine(UserFolders.ForPlatform().With(cache: _options.CacheDir).Cache, "pictures");

    // The same art as the release's icon files, drawn from the content so a development build shows it too;
    // read (or drawn) on a worker, so the first frame does not wait for it.
    private void StartIcon(PictureCache? cache)
    {
        var svg = IconSvg;
        _icon = Task.Run(() => SdlWindow.IconPixels(svg, cache));
    }

    private string IconSvg => Path.Combine(_contentRoot, "Menu", "AppIcon.svg");

    private void FollowIcon()
    {
        if (_icon is not { IsCompleted: true } icon) return;
        _icon = null;
        try { SdlWindow.SetIcon(Window.Handle, icon.GetAwaiter().GetResult()); }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"warning: the window icon {IconSvg}: {e.Message}");
        }
    }

    private void SaveScreenshot()
    {
        if (_options.Screenshot is not { } path || _renderer == null) return;
        _screenshotTaken = true;
        WritePng("--screenshot", path);
    }

    private void WriteTextReport()
    {
        if (_options.TextReport is not { } path || _host == null || _graphics == null) return;
        var box = _box;
        var text = _graphics.Text;
        var entries = TextLayoutReport.Check(_host.DrawList.Items, d => text.Bounds(d, box));
        try { File.WriteAllText(path, TextLayoutReport.Format(entries, _frame, _host.Services.Player.GetInt("textSize"))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(1, $"--text-report {path}: {e.Message}"); }
    }

    private void WritePng(string option, string path)
    {
        if (_renderer == null) return;
        var rgba = _renderer.ReadBackBuffer(out int w, out int h);
        try { Rasterizer.SavePng(path, rgba, w, h); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(1, $"{option} {path}: {e.Message}"); }
    }

    // sprites are prepared on several threads, which wrap what they throw
    private static ContentException? FirstContentError(AggregateException e) =>
        e.Flatten().InnerExceptions.OfType<ContentException>().FirstOrDefault();

    private void Fail(int code, string message)
    {
        Console.Error.WriteLine(message);
        ExitCode = code;
        Exit();
    }

    // Each once, whenever it was found: at start, or later when a setting was first read.
    private void PrintProblems()
    {
        var all = _fontProblems.Concat(_settings.Problems).Concat(_host?.Warnings ?? Enumerable.Empty<string>());
        foreach (var p in all.ToList())
        {
            var line = _host?.ShortPaths(p) ?? p;
            if (_printedProblems.Add(line)) Console.Error.WriteLine("warning: " + line);
        }
    }

    // The back buffer's letterbox, and how many of its pixels make one window point (high-density screens).
    private void FollowScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _box.WindowWidth || pp.BackBufferHeight != _box.WindowHeight)
        {
            _box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
            _graphics?.SetScreen(_box);
        }
        var (w, h) = SdlEventWatch.WindowSize(Window.Handle);
        if (w > 0 && h > 0)
        {
            _pointScaleX = pp.BackBufferWidth / (float)w;
            _pointScaleY = pp.BackBufferHeight / (float)h;
        }
    }

    private void FollowWindow()
    {
        _resized = false;
        if (_gdm.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised: keep the back buffer for when it comes back
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width == pp.BackBufferWidth && b.Height == pp.BackBufferHeight) return;
        _gdm.PreferredBackBufferWidth = b.Width;
        _gdm.PreferredBackBufferHeight = b.Height;
        _gdm.ApplyChanges();
    }

    public bool IsFullScreen => _gdm.IsFullScreen != _toggleFullScreen;

    // asked for inside a frame; done at the start of the next, outside the game's own update
    public void ToggleFullScreen() => _toggleFullScreen = !_toggleFullScreen;

    public void SetSize(int width, int height)
    {
        _askedSize = (Math.Clamp(width, CommandLine.MinWindowSide, CommandLine.MaxWindowSide), Math.Clamp(height, CommandLine.MinWindowSide, CommandLine.MaxWindowSide));
        _toggleFullScreen = false;
    }

    public void Quit() => Exit();

    private void ApplySize(int width, int height)
    {
        _askedSize = null;
        _windowedWidth = width;
        _windowedHeight = height;
        _gdm.IsFullScreen = false;
        _gdm.PreferredBackBufferWidth = width;
        _gdm.PreferredBackBufferHeight = height;
        _gdm.ApplyChanges();
    }

    private void FollowCursor()
    {
        var shape = _host!.Navigation.Cursor;
        if (shape == _cursor) return;
        _cursor = shape;
        Mouse.SetCursor(shape == CursorShape.Hand ? MouseCursor.Hand : MouseCursor.Arrow);
        _host.Services.Log.Write(shape == CursorShape.Hand ? "Cursor hand" : "Cursor arrow");
    }

    private void ApplyFullScreenToggle()
    {
        _toggleFullScreen = false;
        if (_gdm.IsFullScreen)
        {
            _gdm.IsFullScreen = false;
            _gdm.PreferredBackBufferWidth = _windowedWidth;
            _gdm.PreferredBackBufferHeight = _windowedHeight;
        }
        else
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) { _windowedWidth = b.Width; _windowedHeight = b.Height; }
            EnterFullScreenSize();
            _gdm.IsFullScreen = true;
        }
        _gdm.ApplyChanges();
    }

    private void EnterFullScreenSize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (mode.Width <= 0 || mode.Height <= 0) return;
        _gdm.PreferredBackBufferWidth = mode.Width;
        _gdm.PreferredBackBufferHeight = mode.Height;
    }

    private void QueueScripted()
    {
        while (_nextMove < _moves.Length && _moves[_nextMove].Frame <= _frame)
        {
            var m = _moves[_nextMove++];
            var (x, y) = ToWindowPoint(new Vector2(m.X, Screen.DesignHeight - m.Y));
            Queue.Push(PointerEventKind.Move, x, y);
        }
        while (_nextKey < _keys.Length && _keys[_nextKey].Frame <= _frame)
        {
            var k = _keys[_nextKey++];
            Queue.PushKey(k.Key, k.Down);
        }
        while (_nextPress < _presses.Length && _presses[_nextPress].Frame <= _frame)
        {
            var p = _presses[_nextPress++];
            QueuePress(new Vector2(p.X, Screen.DesignHeight - p.Y));
        }
        foreach (var show in _options.Shows)
        {
            if (show.Frame != _frame) continue;
            if (_host!.Scene!.FindByPath(show.Path) is not { } shown)
            {
                Fail(1, $"--show {show.Path}@{show.Frame}: no object at that path in scene {_host.Scene.Name}");
                return;
            }
            shown.SetActive(true);
        }
        while (_nextTap < _taps.Length && _taps[_nextTap].Frame <= _frame)
        {
            var t = _taps[_nextTap++];
            var scene = _host!.Scene!;
            var o = scene.Find(t.Name);
            var rect = o != null ? _host.ScreenRectOf(o) : null;
            if (rect is not { } r)
            {
                Fail(1, o == null
                    ? $"--tap {t.Name}@{t.Frame}: no active object named '{t.Name}' in scene {scene.Name} on frame {t.Frame}"
                    : $"--tap {t.Name}@{t.Frame}: '{o.Path}' has no widget or collider to press");
                return;
            }
            Drain(); // whatever came before goes first, so the tap's press is the next one pushed
            _pendingTaps.Add((t, o!, _pressesPushed));
            QueuePress(r.Center);
        }
    }

    // A scripted tap must reach its object: an advertisement or a panel over it takes the press instead.
    private void CheckTaps()
    {
        var events = _host!.Events;
        for (int i = 0; i < _pendingTaps.Count; i++)
        {
            var (tap, target, press) = _pendingTaps[i];
            if (events.PressesHandled <= press) continue; // a frame hands out one press at a time
            _pendingTaps.RemoveAt(i--);
            if (events.PressNumber(press) is not { } went || went.Reached(target)) continue;
            var receiver = went.Taker;
            Fail(1, $"--tap {tap.Name}@{tap.Frame}: the press was taken by {(receiver != null ? $"'{receiver.Path}'" : "nothing")}, not by '{target.Path}'");
            return;
        }
    }


    // Scripted presses enter as window points, like the window's own, and take the same way back.
    private void QueuePress(Vector2 design)
    {
        var (x, y) = ToWindowPoint(design);
        Queue.Push(PointerEventKind.Move, x, y);
        Queue.Push(PointerEventKind.Down, x, y);
        Queue.Push(PointerEventKind.Up, x, y);
    }

    private (float X, float Y) ToWindowPoint(Vector2 design)
    {
        var px = _box.ToWindow(design);
        return (px.X / _pointScaleX, px.Y / _pointScaleY);
    }

    private void Drain()
    {
        while (Queue.TryPop(out var e))
        {
            if (e.Key != Key.None) { _host!.PushKey(e.Key, e.KeyDown); continue; }
            if (_box.IsEmpty) continue;
            if (e.Kind == PointerEventKind.Down) _pressesPushed++;
            _host!.PushPointer(new PointerEvent(e.Kind, _box.ToDesign(e.X * _pointScaleX, e.Y * _pointScaleY)));
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _graphics?.Dispose();
        }
        base.Dispose(disposing);
    }
}
