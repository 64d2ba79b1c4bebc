/*
 * Times a counted run of frames and reports on it once the window has closed. The top-level code
 * reads the options, blocks in Run, then asks the game for the CSV and the summary line. Inside
 * the game, Update advances the shared frame counter and fills that frame's start, update and
 * active entries, and Draw fills the draw and end entries of the same frame. Nothing is formatted
 * or written during the run, so reporting adds nothing to the measured times.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The floor for the game's drawing cost: a bare window that draws one full-screen texture per frame, with the
// window settings of the game's counted runs (no vertical sync, no fixed step, no sleep while inactive).
// usage: FourWalls.DrawFloor --size WxH --frames N --timing PATH
int width = 1280, height = 720, frames = 600;
string? csv = null;
for (int i = 0; i < args.Length; i++)
{
    // An option's value is taken with ++i, so the loop's own step lands on the next option.
    switch (args[i])
    {
        case "--size":
            var p = args[++i].Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture);
            height = int.Parse(p[1], CultureInfo.InvariantCulture);
            break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--timing": csv = args[++i]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]} (options: --size WxH, --frames N, --timing PATH)"); return 2;
    }
}
using var game = new FloorGame(width, height, frames);
game.Run();
if (csv != null) game.WriteTiming(csv);
Console.WriteLine(game.Summary());
return 0;

internal sealed class FloorGame : Game
{
    private readonly GraphicsDeviceManager _gdm;
    private readonly int _frames;
    /// <summary>
    /// Indexed by frame number from 1, hence the length of frames + 1; entry 0 stays unused.
    /// </summary>
    private readonly double[] _start, _update, _draw, _end;
    private readonly bool[] _active;
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private readonly long _t0 = Stopwatch.GetTimestamp();
    private readonly double _t0Ms;
    private SpriteBatch? _batch;
    private Texture2D? _texture;
    private int _frame;

    public FloorGame(int width, int height, int frames)
    {
        _frames = frames;
        _start = new double[frames + 1];
        _update = new double[frames + 1];
        _draw = new double[frames + 1];
        _end = new double[frames + 1];
        _active = new bool[frames + 1];
        _t0Ms = (DateTime.Now - _processStart).TotalMilliseconds;
        _gdm = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        // With a variable step each Update is paired with one Draw, which the per-frame entries
        // rely on.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "draw floor";
    }

    /// <summary>
    /// Milliseconds since the process started: the wall clock gives the offset once, the stopwatch
    /// the rest, so later clock changes can't distort the gaps.
    /// </summary>
    private double Now() => _t0Ms + Stopwatch.GetElapsedTime(_t0).TotalMilliseconds;

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        // an opaque picture with some variation, premultiplied like the game's textures
        var pixels = new Color[w * h];
        // Red and green ramp across and down: at width 1280, x = 640 gives 640 * 255 / 1280 = 127.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = new Color((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)((x ^ y) & 0xff), (byte)255);
        _texture = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
        _texture.SetData(pixels);
    }

    protected override void Update(GameTime gameTime)
    {
        _frame++;
        // With 600 frames the 601st Update ends the run, leaving the counter one past the last
        // entry; Draw and the reports must allow for that.
        if (_frame > _frames) { Exit(); return; }
        _start[_frame] = Now();
        _active[_frame] = IsActive;
        _update[_frame] = Now() - _start[_frame];
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_frame < 1 || _frame > _frames) return;
        double t = Now();
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_texture!, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
        _batch.End();
        // Read after End, which submits the deferred batch; presenting comes after Draw and isn't
        // counted.
        _end[_frame] = Now();
        _draw[_frame] = _end[_frame] - t;
    }

    public void WriteTiming(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,start_ms,update_ms,draw_ms,end_ms,scene,active,working_set_mb,managed_mb,peak_mb");
        // A window closed early yields only the frames reached.
        int n = Math.Min(_frame, _frames);
        for (int i = 1; i <= n; i++)
            w.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0},{1:0.000},{2:0.000},{3:0.000},{4:0.000},floor,{5},,,", i, _start[i], _update[i], _draw[i], _end[i], _active[i] ? 1 : 0));
    }

    public string Summary()
    {
        int n = Math.Min(_frame, _frames);
        // Starts with the gap from frame 2 to 3, so the first gap is left out: 600 frames give 598
        // gaps, and index 299 takes the upper middle one.
        var gaps = Enumerable.Range(3, Math.Max(0, n - 2)).Select(i => _start[i] - _start[i - 1]).OrderBy(x => x).ToArray();
        return gaps.Length == 0 ? "no frames" : string.Format(CultureInfo.InvariantCulture, "floor: {0} frames, frame time median {1:0.000} ms", n, gaps[gaps.Length / 2]);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) { _texture?.Dispose(); _batch?.Dispose(); }
        base.Dispose(disposing);
    }
}
