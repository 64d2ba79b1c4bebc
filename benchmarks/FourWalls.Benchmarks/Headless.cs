/*
 * Plays the stages in a headless game and writes load times, frame costs, allocations and memory
 * figures to a Report. Run is the entry and keeps one game for its own sections, so what one
 * section leaves cached carries into the next. LoadStage insists on starting from the menu, so
 * each call is paired with a ReturnToMenu before the next. SteadyFrames takes its pictures from
 * StageWalk and its medians from Summary.
 */
using System.Diagnostics;
using FourWalls.Harness;
using FourWalls.Platform;

namespace FourWalls.Benchmarks;

/// <summary>The figures that need no window: stage loads, the frame's update cost, its allocations, and memory
/// across returns to the menu. Everything goes through the headless harness and the real input path.</summary>
public static class Headless
{
    /// <summary>
    /// Scene is the name LoadStage waits for, Button the card it taps; Saves and Window loop over
    /// the same pairs.
    /// </summary>
    public static readonly (string Scene, string Button)[] Stages = { ("Room", "RoomStage"), ("Car", "CarStage") };

    public static HeadlessGame NewGame(string content) => new(content, new[] { GameAssembly.Assembly });

    /// <summary>From the press of a stage card to the end of the stage's first frame.</summary>
    public static double LoadStage(HeadlessGame g, string stage, string button)
    {
        if (g.Scene.Name != "Menu") throw new InvalidOperationException("not on the menu");
        // Tapped before the clock starts, so opening the stage cards is not part of the load time.
        if (g.Scene.Find("StartButton") != null) g.Tap("StartButton");
        long t0 = Stopwatch.GetTimestamp();
        g.Tap(button);
        // Counted in Stopwatch ticks and checked only between steps, so a single step that blocks
        // is not cut short.
        var deadline = t0 + Stopwatch.Frequency * 30;
        while (g.Scene.Name != stage)
        {
            if (g.Host.Error != null) throw new InvalidOperationException(g.Host.Error);
            if (Stopwatch.GetTimestamp() > deadline) throw new TimeoutException($"{stage} did not load in 30 s");
            g.Step();
        }
        g.Step(); // the stage's first frame: its components start and the draw list is built
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Back to the menu as a player goes: the help button, then its button back to the menu; the scene
    /// manager when a stage has no such button. Returns how it went back.</summary>
    public static string ReturnToMenu(HeadlessGame g)
    {
        string how = "SceneManager.LoadScene(\"Menu\")";
        string via = "";
        // Without a menu button in the scene, help is opened first and the search on the next line
        // runs again; a second miss, or a button with no screen rectangle, falls back to the scene
        // manager.
        if (MenuButton(g) == null && g.Scene.Find("HelpButton") != null) { g.Tap("HelpButton"); via = "HelpButton, "; }
        if (MenuButton(g) is { } b && g.Host.ScreenRectOf(b.GameObject) is { } r)
        {
            how = "the buttons " + via + b.GameObject.Name;
            g.PressAt(r.Center);
        }
        else g.Scene.SceneManager.LoadScene("Menu");
        // Gives up after 600 steps; the check below turns that into an error, as the next
        // LoadStage would refuse to start.
        for (int i = 0; i < 600 && g.Scene.Name != "Menu"; i++) g.Step();
        if (g.Scene.Name != "Menu") throw new InvalidOperationException("did not get back to the menu");
        g.Step();
        return how;
    }

    /// <summary>
    /// Recognises the button by its click handlers, not its own name: a method called exactly
    /// ExitGame, or containing Menu with that capital.
    /// </summary>
    private static Button? MenuButton(HeadlessGame g) =>
        g.Scene.FindObjectsOfType<Button>().FirstOrDefault(b => b.TakesClicks && b.OnClick.Any(c => c.MethodName is "ExitGame" || c.MethodName.Contains("Menu", StringComparison.Ordinal)));

    public static void Run(string content, Options o, Report report)
    {
        using var g = NewGame(content);
        g.Load("Menu");
        g.Step(10);

        report.Section("Stage load, headless (card pressed to the stage's first frame; no rasterising)");
        foreach (var (stage, button) in Stages)
        {
            var times = new List<double>();
            for (int i = 0; i < o.LoadRepeats; i++)
            {
                times.Add(LoadStage(g, stage, button));
                ReturnToMenu(g);
            }
            // The first load is kept apart because later ones find code and caches warm. Six
            // repeats give one first time and a median of five; a single repeat leaves that rest
            // empty and prints 0.
            report.Row($"load {stage}", $"first {times[0]:0.0} ms, then median {Median(times.Skip(1)):0.0} ms, max {times.Skip(1).DefaultIfEmpty(0).Max():0.0} ms ({times.Count - 1} more)");
        }

        // the runtime compiles hot code again, optimised, a little after it is first run: time after that
        SteadyFrames(g, Math.Min(o.Frames, 400), null);
        Thread.Sleep(1000);
        report.Section($"Steady frames, headless: {o.Frames} frames on each picture");
        SteadyFrames(g, o.Frames, report);

        Saves.Run(content, report);

        report.Section($"Memory, headless: every wall of both stages, back to the menu, {o.Cycles} times");
        var heap = new List<long>();
        string how = "";
        for (int cycle = 1; cycle <= o.Cycles; cycle++)
        {
            foreach (var (stage, button) in Stages)
            {
                LoadStage(g, stage, button);
                for (int wall = 1; wall <= 4; wall++) { StageWalk.TurnTo(g, wall); g.Step(5); }
                how = ReturnToMenu(g);
            }
            g.Step(10);
            // The forced collection drops garbage first, so growth between returns shows objects
            // still held.
            long managed = GC.GetTotalMemory(forceFullCollection: true);
            heap.Add(managed);
            using var p = Process.GetCurrentProcess();
            report.Row($"return {cycle}", $"managed heap {Mb(managed)} MB, working set {Mb(p.WorkingSet64)} MB, peak working set {Mb(p.PeakWorkingSet64)} MB");
        }
        report.Row("back to the menu by", how);
        if (heap.Count > 1)
        {
            // Return 1 is the baseline, so what the first cycle fills for good is not counted as
            // growth. Ten returns span nine intervals: 90 KB of growth prints as 10.0 KB per
            // return.
            long growth = heap[^1] - heap[0];
            report.Row("heap growth", $"{growth / 1024.0:0.0} KB from return 1 to return {heap.Count} ({growth / 1024.0 / (heap.Count - 1):0.0} KB per return)");
        }
    }

    /// <summary>
    /// A null report makes this a warm-up: the same work is done, but no rows are written.
    /// </summary>
    private static void SteadyFrames(HeadlessGame g, int frames, Report? report)
    {
        // Allocated once and overwritten at each stop, so storing a time adds nothing to the
        // allocation count.
        var tick = new long[frames];
        var build = new long[frames];
        var allTick = new List<double>();
        long worstAlloc = 0;
        string worstAllocAt = "";
        foreach (var (stage, button) in Stages)
        {
            LoadStage(g, stage, button);
            var stops = StageWalk.VisitAll(g);
            foreach (var stop in stops)
            {
                StageWalk.Show(g, stop);
                g.Step(120); // settle: tweens, sequences and first-use caches
                // Counts this thread only; the second reading comes before the draw list loop,
                // whose allocations therefore stay out of the figure.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    g.Host.Tick(g.FrameTime);
                    tick[i] = Stopwatch.GetTimestamp() - t;
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
                var scene = g.Scene;
                for (int i = 0; i < frames; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    g.Host.DrawList.Build(scene);
                    build[i] = Stopwatch.GetTimestamp() - t;
                }
                var s = Summary.Of(tick);
                // Copied out as milliseconds now, because the next stop overwrites tick.
                allTick.AddRange(tick.Select(x => x * 1000.0 / Stopwatch.Frequency));
                if (allocated > worstAlloc) { worstAlloc = allocated; worstAllocAt = $"{stage} {stop.Label}"; }
                report?.Row($"{stage} {stop.Label}",
                    $"frame {s.Median * 1000:0.0} us median, {s.P99 * 1000:0.0} us p99; draw list {Summary.Of(build).Median * 1000:0.0} us; " +
                    $"{g.Host.DrawList.Count} draw items; {(double)allocated / frames:0.##} B/frame");
            }
            ReturnToMenu(g);
        }
        if (report == null) return;
        var all = Summary.Of(allTick.ToArray());
        report.Row("all pictures", $"frame {all.Median * 1000:0.0} us median, {all.P99 * 1000:0.0} us p99, {all.Max * 1000:0.0} us max");
        // worstAlloc is the largest total of one picture, so zero means no picture allocated. A
        // worst of 4800 bytes over 3000 frames prints as 1.6 B/frame.
        report.Row("allocation", worstAlloc == 0 ? "0 B in every steady frame" : $"worst: {(double)worstAlloc / frames:0.##} B/frame at {worstAllocAt}");
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.ToArray();
        return a.Length == 0 ? 0 : Summary.Of(a).Median;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0");
}
