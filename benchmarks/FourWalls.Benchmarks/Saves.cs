using System.Diagnostics;
using FourWalls.Harness;
using FourWalls.Platform;

namespace FourWalls.Benchmarks;

/// <summary>What saving a run costs: the part on the main loop (taking the scene's state, in the frame after a
/// press), the frames that carry it against those that do not, and the part on the worker (compare, write the
/// text, write the file).</summary>
public static class Saves
{
    public static void Run(string content, Report report)
    {
        var folder = Directory.CreateTempSubdirectory("fourwalls-bench-saves-").FullName;
        try
        {
            using var g = new HeadlessGame(content, new[] { GameAssembly.Assembly }, saveFolder: folder);
            g.Load("Menu");
            g.Step(10);
            report.Section("Saving a run, headless: every picture of both stages, a press on each and the save after it");
            foreach (var (stage, button) in Headless.Stages)
            {
                Headless.LoadStage(g, stage, button);
                var withSave = new List<double>();
                var without = new List<double>();
                var capture = new List<double>();
                var write = new List<double>();
                for (int round = 0; round < 3; round++)
                    foreach (var stop in StageWalk.VisitAll(g))
                    {
                        StageWalk.Show(g, stop);
                        g.Step(3);
                        // a press on the picture's top edge, where nothing takes it: still a press, so a save follows
                        g.PressAt(640, 716, step: false);
                        for (int i = 0; i < 6; i++)
                        {
                            int before = g.Host.SavesTaken;
                            long t = Stopwatch.GetTimestamp();
                            g.Host.Tick(g.FrameTime);
                            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                            if (g.Host.SavesTaken > before) { withSave.Add(ms); capture.Add(g.Host.LastSaveCaptureMs); }
                            else without.Add(ms);
                        }
                        g.Host.Services.Saves.Flush();
                        write.Add(g.Host.Services.Saves.LastWriteMs);
                    }
                var file = new FileInfo(Path.Combine(folder, stage + ".json"));
                report.Row($"{stage}: state taken on the main loop", $"median {Med(capture):0.00} ms, max {capture.DefaultIfEmpty(0).Max():0.00} ms over {capture.Count} saves");
                report.Row($"{stage}: frame with a save / without", $"median {Med(withSave):0.00} / {Med(without):0.00} ms, max {withSave.DefaultIfEmpty(0).Max():0.00} / {without.DefaultIfEmpty(0).Max():0.00} ms");
                report.Row($"{stage}: written on the worker", $"median {Med(write):0.00} ms, max {write.DefaultIfEmpty(0).Max():0.00} ms; file {file.Length / 1024.0:0.0} KB");
                Headless.ReturnToMenu(g);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static double Med(List<double> xs)
    {
        if (xs.Count == 0) return 0;
        var a = xs.OrderBy(x => x).ToArray();
        return a[a.Length / 2];
    }
}
