using System.Diagnostics;
using System.Globalization;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>Frame-by-frame timing of a counted run for the benchmarks (--timing PATH): when each frame began and
/// finished drawing (milliseconds since the process started), what its update and its drawing took, the scene it
/// showed, whether the window was active, and the memory of the process in the frames where the scene changed.
/// Preallocated, so measuring costs nothing per frame; written as CSV when the run ends.</summary>
internal sealed class TimingLog
{
    public const string Header = "frame,start_ms,update_ms,draw_ms,end_ms,scene,active,working_set_mb,managed_mb,peak_mb";

    private readonly FrameSeries<double> _start, _update, _draw, _end, _workingSet, _managed;
    private readonly FrameSeries<string?> _scene;
    private readonly FrameSeries<bool> _active;
    private readonly long _t0 = Stopwatch.GetTimestamp();
    private readonly double _t0Ms;
    private Scene? _lastScene;
    private double _drawBegan;
    private int _frames;
    private readonly int _limit;

    public TimingLog(int frames)
    {
        _limit = frames;
        _start = new(frames);
        _update = new(frames);
        _draw = new(frames);
        _end = new(frames);
        _workingSet = new(frames, double.NaN);
        _managed = new(frames, double.NaN);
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
        _workingSet[frame] = Environment.WorkingSet / 1048576.0;
        _managed[frame] = GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0;
    }

    public void DrawBegins() => _drawBegan = Now;

    public void DrawEnds(int frame)
    {
        if (frame < 0 || frame > _limit) return;
        _end[frame] = Now;
        _draw[frame] = _end[frame] - _drawBegan;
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
            w.WriteLine(string.Format(c, "{0},{1:0.000},{2:0.000},{3:0.000},{4:0.000},{5},{6},{7},{8},{9}",
                i, _start[i], _update[i], _draw[i], _end[i], _scene[i], _active[i] ? 1 : 0,
                Mb(last ? Environment.WorkingSet / 1048576.0 : _workingSet[i]), Mb(last ? GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0 : _managed[i]),
                last ? peak.ToString("0.0", c) : ""));
        }
    }

    private static string Mb(double v) => double.IsNaN(v) ? "" : v.ToString("0.0", CultureInfo.InvariantCulture);
}
