using System.Diagnostics;
using System.Globalization;

namespace FourWalls.Desktop;

/// <summary>Timing of a counted run (--frames): start-up, frame times and what the main thread allocated per
/// frame once the scene was running. Preallocated, so measuring costs nothing per frame.</summary>
internal sealed class FrameStats(int frames)
{
    private readonly FrameSeries<double> _frameMs = new(frames);
    private readonly FrameSeries<long> _allocated = new(frames);
    private int _frames, _activeFrames, _swaps;
    private double _startMs = -1, _sceneMs;

    public void BeginFrame(int frame, float seconds, bool active)
    {
        if (frame > frames) return;
        _frameMs[frame] = seconds * 1000.0;
        _allocated[frame] = GC.GetAllocatedBytesForCurrentThread();
        _frames = frame;
        if (active) _activeFrames++;
    }

    public int Frames => _frames;

    public void SceneLoaded(double ms) => _sceneMs = ms;

    public void FrameDrawn(int frame, int swaps)
    {
        _swaps = swaps;
        if (_startMs < 0) _startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        // frame 1 includes the window's first show; frame 2's time is the first measured gap
        var times = _frameMs.Range(2, Math.Max(0, _frames - 1)).OrderBy(t => t).ToArray();
        string timing = times.Length == 0 ? "no frame times"
            : string.Format(c, "frame time mean {0:0.00} ms, median {1:0.00}, 95th percentile {2:0.00}, max {3:0.00}",
                times.Average(), times[times.Length / 2], times[(int)(times.Length * 0.95)], times[^1]);
        // allocations over the second half: the scene is loaded and running steadily by then
        int from = Math.Max(2, _frames / 2);
        string alloc = _frames - from >= 1
            ? string.Format(c, "{0:0} bytes per frame on the main loop over frames {1}-{2}",
                (double)(_allocated[_frames] - _allocated[from]) / (_frames - from), from, _frames)
            : "allocation not measured";
        return string.Format(c, "{0} frames; start to first frame {1:0} ms (first scene loaded in {2:0} ms); {3}; {4}; window active in {5} frames; {6} textures rendered again",
            _frames, _startMs, _sceneMs, timing, alloc, _activeFrames, _swaps);
    }
}
