using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using FourWalls.Harness;
using FourWalls.Platform;

namespace FourWalls.Benchmarks;

/// <summary>One frame of a real-window run, as the desktop program's --timing file (and the floor program's) give it.</summary>
public sealed record FrameRow(int Frame, double Start, double Update, double Draw, double End, string Scene, bool Active, double? WorkingSet, double? Managed, double? Peak,
    double? Textures = null, double? Committed = null, double? Files = null)
{
    public static List<FrameRow> Read(string path) => File.ReadLines(path).Skip(1).Select(Parse).ToList();

    private static FrameRow Parse(string line)
    {
        var f = line.Split(',');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        double? N(int i) => f.Length > i && f[i].Length > 0 ? D(i) : null;
        return new FrameRow(int.Parse(f[0], CultureInfo.InvariantCulture), D(1), D(2), D(3), D(4), f[5], f[6] == "1", N(7), N(8), N(9), N(10), N(11), N(12));
    }
}

/// <summary>The figures of the real window: each run is a fresh process of the desktop program (or of the floor
/// program) under its own virtual screen, in a counted run (no vertical sync, no sleep while inactive), with a
/// frame-by-frame timing file.</summary>
public static class Window
{
    private const string Release = "bin/Release/net10.0/";

    public static void Run(Options o, Report report)
    {
        var root = RepoRoot();
        var desktop = Path.Combine(root, "src/FourWalls.Desktop", Release, "FourWalls.Desktop.dll");
        var floor = Path.Combine(root, "benchmarks/FourWalls.DrawFloor", Release, "FourWalls.DrawFloor.dll");
        foreach (var dll in new[] { desktop, floor })
            if (!File.Exists(dll)) throw new FileNotFoundException($"build it first: dotnet build -c Release ({dll} is missing)");

        // the game's picture cache lives in temporary folders made here: an empty one is a first start
        var caches = Directory.CreateTempSubdirectory("fw-bench-cache-");
        try
        {
            string? floorAhead = null;
            if (!o.AsBuilt)
            {
                // the game as it ships: compiled ahead for this platform, as the release archives are; the floor
                // stays as built (the yardstick), and is also timed compiled ahead for comparison
                desktop = Publish(root, "src/FourWalls.Desktop", Path.Combine(caches.FullName, "game"), "FourWalls.Desktop.dll");
                floorAhead = Publish(root, "benchmarks/FourWalls.DrawFloor", Path.Combine(caches.FullName, "floor"), "FourWalls.DrawFloor.dll");
            }
            report.Section("Programs");
            report.Row("game", o.AsBuilt ? "as built (dotnet build -c Release)" : "published for " + RuntimeInformation.RuntimeIdentifier + ", compiled ahead");
            Run(o, report, desktop, floor, floorAhead, caches.FullName);
        }
        finally { caches.Delete(recursive: true); }
    }

    // A framework-dependent publish for this machine's platform, compiled ahead.
    private static string Publish(string root, string project, string into, string dll)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", into, "-nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet publish did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed: {output}{err.Result}");
        return Path.Combine(into, dll);
    }

    private static string NewCache(string root) => Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;

    private static void Run(Options o, Report report, string desktop, string floor, string? floorAhead, string caches)
    {
        var loadFrames = new Dictionary<string, int>();
        if (o.DrawingOnly)
        {
            Drawing(report, desktop, floor, caches);
            return;
        }
        if (!o.MemoryOnly) Figures(o, report, desktop, floor, floorAhead, loadFrames, caches);
        else foreach (var (stage, _) in Headless.Stages) loadFrames[stage] = 100;

        report.Section($"Memory, real window 1280x720: every wall and close-up of both stages, back to the menu, {o.Cycles} times");
        var plan = MemoryPlan(Path.Combine(Path.GetDirectoryName(desktop)!, "content"), o.Cycles, loadFrames, report);
        if (plan.Count == 0) return;
        int total = plan.Max(p => p.Frame) + 60;
        var args = new List<string> { "--no-ads", "--fixed-dt" };
        foreach (var (frame, option) in plan)
        {
            var parts = option.Split(' ');
            args.Add(parts[0]);
            args.Add($"{parts[1]}@{frame}");
        }
        // the same play twice on one cache folder: a first start renders every picture, a second reads them
        var cache = NewCache(caches);
        foreach (var start in new[] { "first start", "second start" })
            MemoryRun(report, desktop, total, args.Concat(new[] { "--cache-dir", cache }).ToArray(), start);
    }

    private static void MemoryRun(Report report, string desktop, int total, string[] args, string start)
    {
        report.Row("run", start);
        var memRows = Desktop(desktop, "1280x720", total, args);
        var returns = memRows.Where(r => r.Scene == "Menu" && r.WorkingSet != null && r != memRows[^1] && memRows.Any(x => x.Frame < r.Frame && x.Scene != "Menu")).ToList();
        for (int i = 0; i < returns.Count; i++)
        {
            var from = memRows.Last(r => r.Frame < returns[i].Frame && r.Scene != "Menu").Scene;
            report.Row($"return {i + 1} (from {from})", $"working set {returns[i].WorkingSet:0.0} MB, managed heap {returns[i].Managed:0.0} MB (frame {returns[i].Frame})");
        }
        var last = memRows[^1];
        report.Row("peak working set", $"{last.Peak:0.0} MB; at the end {last.WorkingSet:0.0} MB");
        foreach (var r in memRows.Where(r => r.WorkingSet != null && r.Textures != null && r != last).GroupBy(r => r.Scene).Select(g => g.Last()).Append(last))
            report.Row($"by kind, {(r == last ? "at the end" : "first frame of the last " + r.Scene)}",
                $"working set {r.WorkingSet:0.0} MB: mapped files (runtime, GL driver, libraries) {r.Files:0.0}, textures {r.Textures:0.0}, "
                + $"managed heap {r.Managed:0.0} (committed {r.Committed:0.0}), the rest (native heaps, driver, runtime) {r.WorkingSet - r.Files - r.Textures - r.Committed:0.0}");
        if (returns.Count >= 20)
            report.Row("growth over the last ten returns", $"{returns[^1].WorkingSet - returns[^11].WorkingSet:0.0} MB working set, {returns[^1].Managed - returns[^11].Managed:0.0} MB managed heap");
        if (returns.Count > 1)
            report.Row("growth", $"{returns[^1].WorkingSet - returns[0].WorkingSet:0.0} MB working set from return 1 to return {returns.Count}, {(returns[^1].WorkingSet - returns[0].WorkingSet) / (returns.Count - 1):0.00} MB per return");
    }

    private static void Figures(Options o, Report report, string desktop, string floor, string? floorAhead, Dictionary<string, int> loadFrames, string caches)
    {
        report.Section("Cold start, real window 1280x720 (process start to the first drawn frame), in turn: floor, first start, second start");
        var starts = new List<(double Floor, double First, double Second, double FloorAhead)>();
        for (int i = 0; i < o.StartRepeats; i++)
        {
            static double FirstDrawn(List<FrameRow> rows) => rows.First(r => r.End > 0).End;
            var cache = NewCache(caches);
            double bare = FirstDrawn(Run(floor, "1280x720", "--size", "1280x720", "--frames", "30"));
            double first = FirstDrawn(Desktop(desktop, "1280x720", 30, "--no-ads", "--cache-dir", cache));
            double second = FirstDrawn(Desktop(desktop, "1280x720", 30, "--no-ads", "--cache-dir", cache));
            double ahead = floorAhead == null ? double.NaN : FirstDrawn(Run(floorAhead, "1280x720", "--size", "1280x720", "--frames", "30"));
            starts.Add((bare, first, second, ahead));
        }
        string Ms(IEnumerable<double> xs) => $"{Median(xs):0} ms";
        report.Row("floor: a bare window's first frame", $"{Ms(starts.Select(s => s.Floor))} median of {starts.Count}");
        if (floorAhead != null)
            report.Row("the floor compiled ahead too", $"{Ms(starts.Select(s => s.FloorAhead))} median; the second start is {Median(starts.Select(s => s.Second / s.FloorAhead)):0.00}x that");
        report.Row("first start (empty picture cache)", $"{Ms(starts.Select(s => s.First))} median, {Median(starts.Select(s => s.First / s.Floor)):0.00}x the floor");
        report.Row("second start (pictures cached)", $"{Ms(starts.Select(s => s.Second))} median, {Median(starts.Select(s => s.Second / s.Floor)):0.00}x the floor (paired medians; process start time has a 10 ms tick)");

        report.Section("Stage load, real window 1280x720 (card pressed to the end of drawing the stage's first frame), first start then second");
        const int pressFrame = 20;
        foreach (var (stage, button) in Headless.Stages)
        {
            var first = new List<double>();
            var second = new List<double>();
            int frames = 0;
            for (int i = 0; i < o.LoadRepeats / 2 + 1; i++)
            {
                var cache = NewCache(caches);
                foreach (var into in new[] { first, second })
                {
                    var rows = Desktop(desktop, "1280x720", 1000, "--no-ads", "--cache-dir", cache, "--tap", "StartButton@10", "--tap", $"{button}@{pressFrame}");
                    int letIn = rows.FindIndex(r => r.Scene == stage);
                    if (letIn < 0 || letIn + 1 >= rows.Count) { report.Row($"load {stage}", "did not load within 1000 frames"); break; }
                    var shown = rows[letIn + 1];
                    into.Add(shown.End - rows[pressFrame - 1].Start);
                    frames = Math.Max(frames, shown.Frame - pressFrame);
                }
            }
            if (second.Count == 0) continue;
            loadFrames[stage] = frames;
            string List(List<double> t) => string.Join(", ", t.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));
            report.Row($"load {stage}, first start", $"{List(first)} ms, median {Median(first):0} ms");
            report.Row($"load {stage}, second start", $"{List(second)} ms, median {Median(second):0} ms ({frames} frames at most)");
        }
        Drawing(report, desktop, floor, caches);
    }

    private static void Drawing(Report report, string desktop, string floor, string caches)
    {
        var drawCache = NewCache(caches);
        foreach (var size in new[] { "1280x720", "1920x1080" })
        {
            report.Section($"Drawing, real window {size}: frame time (update + draw + present), every wall, against the floor");
            var floorRows = Run(floor, size, "--size", size, "--frames", "1200");
            var floorSteady = floorRows.Where(r => r.Frame > 60).ToList();
            double floorFrame = Median(Intervals(floorRows, 60, 1200));
            double floorDraw = Median(floorSteady.Select(r => r.Draw));
            report.Row("floor: one full-screen texture", $"frame {floorFrame:0.000} ms median, draw call {floorDraw:0.000} ms median{Inactive(floorRows)}");
            foreach (var (stage, _) in Headless.Stages)
            {
                // a first start renders the stage's other pictures while it plays: a short run first, which
                // finishes them as it quits, so these frames are the stage's drawing alone
                Desktop(desktop, size, 30, "--no-ads", "--cache-dir", drawCache, "--scene", stage);
                var rows = Desktop(desktop, size, 1200, "--no-ads", "--cache-dir", drawCache, "--scene", stage, "--tap", "ArrowRight@300", "--tap", "ArrowRight@600", "--tap", "ArrowRight@900");
                var frameAll = new List<double>();
                for (int wall = 1; wall <= 4; wall++)
                {
                    int from = (wall - 1) * 300 + 60, to = wall * 300; // skip the frames in which a turn's art may be rendered again
                    var iv = Intervals(rows, from, to);
                    frameAll.AddRange(iv);
                    var seg = rows.Where(r => r.Frame > from && r.Frame <= to).ToList();
                    report.Row($"{stage} wall {wall}", $"frame {Median(iv):0.000} ms ({Median(iv) / floorFrame:0.00}x the floor), update {Median(seg.Select(r => r.Update)):0.000} ms, draw call {Median(seg.Select(r => r.Draw)):0.000} ms");
                }
                report.Row($"{stage} all walls", $"frame {Median(frameAll):0.000} ms median, {Summary.Of(frameAll.ToArray()).P99:0.000} ms p99: ratio to the floor {Median(frameAll) / floorFrame:0.00}{Inactive(rows)}");
            }
        }

    }

    /// <summary>The memory run's presses: per cycle and stage, the play button, the stage card, then every wall and
    /// every close-up as the headless walk reaches them (arrows, taps on what opens a close-up, the return
    /// button), then the help button and its way back to the menu; the stage's load is waited out twice over.
    /// From the second cycle on the card offers the saved run: New game starts it afresh.</summary>
    private static List<(int Frame, string Option)> MemoryPlan(string content, int cycles, Dictionary<string, int> loadFrames, Report report)
    {
        const int gap = 12; // frames between presses: every change of view is made in the frame of its press
        var plan = new List<(int, string)>();
        using var g = Headless.NewGame(content); // the desktop program's own copy of the content
        var stages = new List<(string Scene, string Button, List<string> Look)>();
        foreach (var (stage, button) in Headless.Stages)
        {
            g.Load(stage);
            g.Step();
            var stops = StageWalk.VisitAll(g);
            g.Load(stage);
            g.Step();
            var look = new List<string>();
            foreach (var stop in stops) ShowRecorded(g, stop, look);
            ShowRecorded(g, new ViewStop(1, "", Array.Empty<GameObject>()), look); // back to the first wall
            bool way = g.Scene.Find("HelpButton") != null;
            if (way) { g.Tap("HelpButton"); way = g.Scene.Find("MainMenu") != null; }
            if (way && loadFrames.ContainsKey(stage)) stages.Add((stage, button, look));
            else report.Row($"{stage} left out", "the stage has no help button with a way back to the menu yet");
            report.Row($"{stage}: looked at", $"{stops.Count} pictures (every wall and close-up) in {look.Count} presses");
        }
        int f = 20;
        for (int c = 0; c < cycles; c++)
            foreach (var (stage, button, look) in stages)
            {
                plan.Add((f, "--tap StartButton"));
                plan.Add((f += 10, "--tap " + button));
                if (c > 0)
                {
                    // the stage saved its run when left: start it anew, as a player choosing New game does
                    plan.Add((f += 10, "--tap NewGameButton"));
                    plan.Add((f += 10, "--tap ConfirmNewGame"));
                }
                f += loadFrames[stage] * 2 + 60;
                foreach (var press in look) plan.Add((f += gap, press));
                plan.Add((f += gap, "--tap HelpButton"));
                plan.Add((f += gap, "--tap MainMenu"));
                f += 60;
            }
        return plan;
    }

    // StageWalk.Show, writing down each press as the desktop program's option.
    private static void ShowRecorded(HeadlessGame g, ViewStop stop, List<string> presses)
    {
        void Tap(string name) { presses.Add("--tap " + name); g.Tap(name); g.Step(); }
        for (int i = 0; i < 4 && StageWalk.View(g).CurrentState != FourWalls.View.StageView.State.normal; i++) Tap("ReturnButton");
        for (int i = 0; i < 4 && StageWalk.View(g).CurrentWall != stop.Wall; i++) Tap("ArrowRight");
        foreach (var o in stop.Taps)
        {
            var at = g.Host.ScreenRectOf(o)!.Value.Center;
            // the option's points run from the top left, as in a screenshot
            presses.Add(string.Format(CultureInfo.InvariantCulture, "--press {0:0.#},{1:0.#}", at.X, Screen.DesignHeight - at.Y));
            StageWalk.Press(g, o);
        }
    }

    // Each run saves the stages' runs in a folder of its own, so a saved run never changes what the next one sees.
    private static List<FrameRow> Desktop(string dll, string size, int frames, params string[] args)
    {
        var saves = Directory.CreateTempSubdirectory("fw-bench-saves-");
        try { return Run(dll, size, new[] { "--size", size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--save-dir", saves.FullName }.Concat(args).ToArray()); }
        finally { saves.Delete(recursive: true); }
    }

    /// <summary>Runs a program under its own virtual screen of the window's size and reads its timing file.</summary>
    private static List<FrameRow> Run(string dll, string size, params string[] args)
    {
        var timing = Path.Combine(Path.GetTempPath(), $"fw-timing-{Environment.ProcessId}-{Guid.NewGuid():N}.csv");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {size}x24", "dotnet", dll }.Concat(args).Concat(new[] { "--timing", timing }))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} ran over 5 minutes"); }
        if (p.ExitCode != 0 || !File.Exists(timing))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
        try { return FrameRow.Read(timing); }
        finally { File.Delete(timing); }
    }

    /// <summary>Time from the start of each frame to the start of the next, for frames (from, to].</summary>
    private static List<double> Intervals(List<FrameRow> rows, int from, int to)
    {
        var result = new List<double>();
        for (int i = 0; i + 1 < rows.Count; i++)
            if (rows[i].Frame > from && rows[i].Frame <= to) result.Add(rows[i + 1].Start - rows[i].Start);
        return result;
    }

    private static string Inactive(List<FrameRow> rows)
    {
        int n = rows.Count(r => !r.Active);
        return n == 0 ? "" : $" (window inactive in {n} frames)";
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.ToArray();
        return a.Length == 0 ? double.NaN : Summary.Of(a).Median;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FourWalls.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run the benchmark from its build folder inside the repository");
    }
}
