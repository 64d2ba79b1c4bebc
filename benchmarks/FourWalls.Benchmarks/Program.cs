/*
 * Entry point of the benchmarks: parses the options, prints the machine's details, then runs the
 * headless figures, the real-window figures or both. Options carries the settings to both runs,
 * and Report is the shared console output they write their rows to. Parsing comes first, so a bad
 * argument throws before anything is printed.
 */
using FourWalls.Benchmarks;

var options = Options.Parse(args);
var report = new Report();
report.Machine();
var content = Path.Combine(AppContext.BaseDirectory, "content");
if (options.Headless) Headless.Run(content, options, report);
if (options.Window) Window.Run(options, report);
return 0;

namespace FourWalls.Benchmarks
{
    public sealed class Options
    {
        public int Frames = 3000;
        public int Cycles = 10;
        /// <summary>
        /// Headless loads each stage this many times; Window does half of it plus one rounds, so 6
        /// gives 4 rounds, each with a first and a second start.
        /// </summary>
        public int LoadRepeats = 6;
        public int StartRepeats = 5;
        public bool Headless = true;
        public bool Window;
        /// <summary>
        /// Window then skips starts, loads and drawing, and plans its presses with an assumed 100
        /// frames per stage load.
        /// </summary>
        public bool MemoryOnly;
        /// <summary>The real-window drawing figures alone (no starts, loads or memory run).</summary>
        public bool DrawingOnly;
        /// <summary>
        /// Window then times the existing Release build instead of publishing one compiled ahead.
        /// </summary>
        public bool AsBuilt;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index onto the value, so the loop does not read it again as
                // an option: for "--frames 500", i goes from 0 to 1 and the loop resumes at 2.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--frames": o.Frames = int.Parse(Next()); break;
                    case "--cycles": o.Cycles = int.Parse(Next()); break;
                    // At least 1, because the headless report reads the first load time without
                    // checking for an empty list.
                    case "--loads": o.LoadRepeats = Math.Max(1, int.Parse(Next())); break;
                    case "--starts": o.StartRepeats = Math.Max(1, int.Parse(Next())); break;
                    case "--window": o.Window = true; break;
                    case "--window-only": o.Window = true; o.Headless = false; break;
                    case "--window-memory": o.Window = true; o.Headless = false; o.MemoryOnly = true; break;
                    case "--window-drawing": o.Window = true; o.Headless = false; o.DrawingOnly = true; break;
                    case "--as-built": o.AsBuilt = true; break;
                    default: throw new ArgumentException($"unknown option {args[i]} (options: --frames N, --cycles N, --loads N, --starts N, --window, --window-only, --window-memory, --window-drawing, --as-built)");
                }
            }
            return o;
        }
    }

    /// <summary>Prints the figures as a plain two-column list, ready to be copied into the notes.</summary>
    public sealed class Report
    {
        public void Section(string title) => Console.WriteLine($"\n## {title}");
        public void Row(string what, string value) => Console.WriteLine($"- {what}: {value}");

        public void Machine()
        {
            string cpu = "?";
            // A system without this file, or a file without such a line, leaves "?" as the name.
            try { cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name"))?.Split(':', 2)[1].Trim() ?? "?"; } catch (IOException) { }
            var mem = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576;
            Section("Machine");
            Row("processors", Environment.ProcessorCount.ToString());
            Row("cpu", cpu);
            Row("memory", $"{mem} MB");
            Row("runtime", System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription);
            Row("build", IsOptimized() ? "Release" : "Debug (use -c Release for figures)");
        }

        /// <summary>
        /// Looks at the assembly holding GameHost, not at the benchmark's own; one without the
        /// attribute counts as optimised.
        /// </summary>
        private static bool IsOptimized() =>
            typeof(FourWalls.Platform.GameHost).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
                .OfType<System.Diagnostics.DebuggableAttribute>().All(d => !d.IsJITOptimizerDisabled);
    }
}
