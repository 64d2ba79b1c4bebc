using System.Diagnostics;
using System.Globalization;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>Frame-by-frame timing of a counted run for the benchmarks (--timing PATH): when each frame began and
/// finished drawing (milliseconds since the process started), what its update and its drawing took, the scene it
/// showed, whether the window was active, and the memory of the process, by kind, once the first frame of each
/// scene is drawn (so its textures are counted) and in the last frame.
/// Preallocated, so measuring costs nothing per frame; written as CSV when the run ends.</summary>
internal sealed class TimingLog
{
    public const string Header = "frame,start_ms,update_ms,draw_ms,end_ms,scene,active,working_set_mb,managed_mb,peak_mb,textures_mb,gc_committed_mb,mapped_files_mb";

    private readonly FrameSeries<double> _start, _update, _draw, _end, _workingSet, _managed, _textures, _committed, _files;
    private readonly FrameSeries<string?> _scene;
    private readonly FrameSeries<bool> _active;
    private readonly long _t0 = Stopwatch.GetTimestamp();
    private readonly double _t0Ms;
    private Scene? _lastScene;
    private double _drawBegan;
    private int _frames;
    private readonly int _limit;
    private bool _sample;

    public TimingLog(int frames)
    {
        _limit = frames;
        _start = new(frames);
        _update = new(frames);
        _draw = new(frames);
        _end = new(frames);
        _workingSet = new(frames, double.NaN);
        _managed = new(frames, double.NaN);
        _textures = new(frames, double.NaN);
        _committed = new(frames, double.NaN);
        _files = new(frames, double.NaN);
        _scene = new(frames);
        _active = new(frames);
        // the process's start time has the kernel's tick (10 ms) as resolution; frame times use the stopwatch
        using var self = Process.GetCurrentProcess();
        _t0Ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private double Now => _t0Ms + Stopwatch.GetElapsedTime(_t0).TotalMilliseconds;

    public void UpdateBegins(int frame, bool active)
    {
        if (frame < 0 || frame > _limit) return;
        _start[frame] = Now;
        _active[frame] = active;
        _frames = Math.Max(_frames, frame);
    }

    public void UpdateEnds(int frame, Scene? scene)
    {
        if (frame < 0 || frame > _limit) return;
        _update[frame] = Now - _start[frame];
        _scene[frame] = scene?.Name;
        if (scene == _lastScene) return;
        _lastScene = scene;
        _sample = true;
    }

    /// <summary>Bytes of the live textures (the graphics backend's own count).</summary>
    public Func<long>? TextureBytes { get; set; }

    public void DrawBegins() => _drawBegan = Now;

    public void DrawEnds(int frame)
    {
        if (frame < 0 || frame > _limit) return;
        _end[frame] = Now;
        _draw[frame] = _end[frame] - _drawBegan;
        if (_sample || frame == _limit) // and the last frame, before the game quits
        {
            _sample = false;
            Sample(frame);
        }
    }

    private void Sample(int i)
    {
        var gc = GC.GetGCMemoryInfo();
        _workingSet[i] = Environment.WorkingSet / 1048576.0;
        _managed[i] = gc.HeapSizeBytes / 1048576.0;
        _committed[i] = gc.TotalCommittedBytes / 1048576.0;
        _textures[i] = (TextureBytes?.Invoke() ?? 0) / 1048576.0;
        _files[i] = MappedFilesMb();
    }

    // Resident pages backed by files (the runtime, the GL driver, libraries): Linux says so in /proc.
    private static double MappedFilesMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                    return double.Parse(line[8..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return double.NaN;
    }

    public void Write(string path)
    {
        var c = CultureInfo.InvariantCulture;
        double peak;
        using (var self = Process.GetCurrentProcess()) peak = self.PeakWorkingSet64 / 1048576.0;
        using var w = new StreamWriter(path);
        w.WriteLine(Header);
        for (int i = 1; i <= _frames; i++)
        {
            bool last = i == _frames;
            if (last && double.IsNaN(_workingSet[i])) Sample(i); // a run closed before its last frame
            w.WriteLine(string.Format(c, "{0},{1:0.000},{2:0.000},{3:0.000},{4:0.000},{5},{6},{7},{8},{9},{10},{11},{12}",
                i, _start[i], _update[i], _draw[i], _end[i], _scene[i], _active[i] ? 1 : 0,
                Mb(_workingSet[i]), Mb(_managed[i]), last ? peak.ToString("0.0", c) : "", Mb(_textures[i]), Mb(_committed[i]), Mb(_files[i])));
        }
    }

    private static string Mb(double v) => double.IsNaN(v) ? "" : v.ToString("0.0", CultureInfo.InvariantCulture);
}
