using System.Runtime.InteropServices;
using FourWalls.Desktop;
using FourWalls.Platform;

return Launcher.Run(args);

namespace FourWalls.Desktop
{
    /// <summary>Exit codes: 0 done, 1 the content or a scripted tap failed, 2 a bad command line, 3 an error the
    /// game could not handle (a crash report was written).</summary>
    internal static class Launcher
    {
        public static int Run(string[] args)
        {
            // a Windows release has no console of its own: write to the terminal it was started from, if any
            if (OperatingSystem.IsWindows()) AttachConsole(-1);
            DesktopOptions options;
            try { options = CommandLine.Parse(args); }
            catch (OptionException e) { return BadCommandLine(e.Message); }
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.Version)
            {
                Console.WriteLine($"{UserFolders.DisplayName} {GameVersion.Current}");
                return 0;
            }

            DesktopGame? game = null;
            // a scripted run is watched by a program, not a player: no box to wait on
            bool player = options.Frames == null && !options.Validate;
            string[] reportFolders = { UserFolders.ForPlatform().With(data: options.SaveDir).Data, Path.GetTempPath() };
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception error) CrashReport.Report(error, game?.Log, player, reportFolders);
            };
            return CrashReport.Guard(() => Play(options, g => game = g), () => game?.Log, player, reportFolders);
        }

        private static int Play(DesktopOptions options, Action<DesktopGame> started)
        {
            NativeHeap.Configure(); // before the window and its driver allocate
            // content travels with the program, so it runs from any working folder
            var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
            if (BeforeWindow(options, contentRoot, Console.Out, Console.Error, out var settings, out var scene, out var player) is { } exit) return exit;

            using var game = new DesktopGame(options, settings, player, contentRoot, scene);
            started(game);
            SdlEventWatch.Install(game.Queue);
            try { game.Run(); }
            finally { SdlEventWatch.Remove(); }
            if (game.Stats is { Frames: > 0 } stats) Console.WriteLine(stats.Summary());
            if (game.Timing != null && options.TimingPath is { } timing)
            {
                try { game.Timing.Write(timing); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"--timing {timing}: {e.Message}"); return 1; }
            }
            return game.ExitCode;
        }

        /// <summary>Everything up to the window: the settings, the content check when asked for, and the scene to
        /// start in. Returns the exit code when the run ends here, else null.</summary>
        internal static int? BeforeWindow(DesktopOptions options, string contentRoot, TextWriter output, TextWriter errors, out Settings settings, out string scene)
            => BeforeWindow(options, contentRoot, output, errors, out settings, out scene, out _);

        internal static int? BeforeWindow(DesktopOptions options, string contentRoot, TextWriter output, TextWriter errors, out Settings settings, out string scene,
            out PlayerSettings player)
        {
            settings = new Settings();
            scene = "";
            player = PlayerSettings.InMemory(settings);
            ResourceStore store;
            try { store = new ResourceStore(contentRoot); }
            catch (DirectoryNotFoundException e)
            {
                errors.WriteLine(e.Message);
                return 1;
            }
            settings = Settings.Load(store.FullPath("settings.json"));
            // the player's own choices over the game's (not for a content check), and the command line over both
            player = options.Validate ? PlayerSettings.InMemory(settings)
                : PlayerSettings.Load(UserFolders.ForPlatform().With(config: options.ConfigDir).Config, settings);
            foreach (var p in player.Problems) errors.WriteLine("warning: " + p);
            foreach (var (key, value) in options.Settings) settings.Set(key, value);
            if (options.NoAds) settings.Set("adsEnabled", "false");
            if (options.Validate) return Validate(contentRoot, settings, output);

            var buildList = settings.GetList("scenes", new[] { "Menu", "Room", "Car" });
            if (options.Scene is { } asked)
            {
                try { scene = CommandLine.ResolveScene(asked, buildList, name => store.DataFile("Scenes/" + name) != null); }
                catch (OptionException e) { return BadCommandLine(e.Message, errors); }
                if (options.Continue && scene == buildList[0]) return BadCommandLine("--continue needs a stage, not the menu", errors);
                return null;
            }
            // no option asked for it: a missing first scene is broken content, not a bad command line
            scene = buildList[0];
            if (store.DataFile("Scenes/" + scene) != null) return null;
            errors.WriteLine($"content/Scenes/{scene}.json: scene file not found (the first scene of the setting 'scenes')");
            return 1;
        }

        /// <summary>Reads everything the game would read, without a window, and lists each problem once.</summary>
        internal static int Validate(string contentRoot, Settings settings, TextWriter output)
        {
            var problems = new List<string>();
            try
            {
                using var host = new GameHost(new HostOptions { ContentRoot = contentRoot, Settings = settings, GameAssemblies = new[] { GameAssembly.Assembly } });
                // a small rendering is enough to know the rasteriser reads every shape of the picture
                problems.AddRange(ContentValidator.Validate(host, sprite => Rasterizer.ForSprite(sprite, 0.125f, 256)));
                FontCheck.Check(Path.Combine(host.Store.Root, "Fonts"), problems);
                problems.InsertRange(0, settings.Problems.Select(p => p.StartsWith(host.Store.Root, StringComparison.Ordinal) || p.StartsWith("--set", StringComparison.Ordinal) ? p : "content/settings.json: " + p));
                for (int i = 0; i < problems.Count; i++) problems[i] = CheckedFile.OneLine(host.ShortPaths(problems[i]));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add($"{contentRoot}: the check stopped: {CheckedFile.OneLine(e.Message)}");
            }
            foreach (var p in problems.Distinct()) output.WriteLine(p);
            if (problems.Count > 0) return 1;
            output.WriteLine("content OK");
            return 0;
        }

        [DllImport("kernel32.dll")]
        private static extern bool AttachConsole(int processId);

        private static int BadCommandLine(string message) => BadCommandLine(message, Console.Error);

        private static int BadCommandLine(string message, TextWriter errors)
        {
            errors.WriteLine("FourWalls.Desktop: " + message);
            errors.WriteLine();
            errors.WriteLine(CommandLine.Usage);
            return 2;
        }
    }
}
