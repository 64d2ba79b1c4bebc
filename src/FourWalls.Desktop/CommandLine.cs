using System.Globalization;

namespace FourWalls.Desktop;

/// <summary>A press and release at a point of the 1280x720 design screen, measured from the top left as in a
/// screenshot, on a given frame (frames count from 1).</summary>
public readonly record struct ScriptedPress(int Frame, float X, float Y);

/// <summary>A press and release at the centre of a named active object on a given frame.</summary>
public readonly record struct ScriptedTap(int Frame, string Name);

/// <summary>A key pressed on a given frame and released <see cref="HeldFrames"/> frames later (0: within the same
/// frame). The key is a window key code (the name is the window library's).</summary>
public readonly record struct ScriptedKey(int Frame, FourWalls.Platform.Key Key, string Name, int HeldFrames);

/// <summary>The pointer moved to a point of the 1280x720 design screen (from the top left) on a given frame.</summary>
public readonly record struct ScriptedMove(int Frame, float X, float Y);

/// <summary>A PNG of frame <see cref="Frame"/> as drawn, written to <see cref="Path"/>.</summary>
public readonly record struct ScriptedShot(int Frame, string Path);

/// <summary>An object (by its path from the scene root) made active on a given frame: a panel that only play
/// reaches (the car's exit panel), brought up to be photographed.</summary>
public readonly record struct ScriptedShow(int Frame, string Path);

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>A scene name or build index; null unless given (the first scene of the build list).</summary>
    public string? Scene { get; set; }
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    public bool NoAds { get; set; }
    public bool Mute { get; set; }
    public List<KeyValuePair<string, string>> Settings { get; } = new();
    public int? Frames { get; set; }
    public List<ScriptedPress> Presses { get; } = new();
    public List<ScriptedTap> Taps { get; } = new();
    public List<ScriptedKey> Keys { get; } = new();
    public List<ScriptedMove> Moves { get; } = new();
    public string? Screenshot { get; set; }
    public List<ScriptedShot> Shots { get; } = new();
    public string? LogPath { get; set; }
    /// <summary>Where to write the last frame's texts against their panels (<see cref="TextLayoutReport"/>).</summary>
    public string? TextReport { get; set; }
    public List<ScriptedShow> Shows { get; } = new();
    public string? TimingPath { get; set; }
    public bool FixedDt { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    public bool Validate { get; set; }
    /// <summary>Where rendered pictures are kept between runs; null for the player's cache folder.</summary>
    public string? CacheDir { get; set; }
    public string? ConfigDir { get; set; }
    public bool NoCache { get; set; }
    /// <summary>Where the stages' runs are saved; null for the player's data folder.</summary>
    public string? SaveDir { get; set; }
    /// <summary>Start the stage (given here, or by --scene) from its saved run.</summary>
    public bool Continue { get; set; }
    /// <summary>The random generator's seed, for repeatable runs; null for a new one each run.</summary>
    public int? Seed { get; set; }
}

/// <summary>A command-line mistake; the message says what and where.</summary>
public sealed class OptionException(string message) : Exception(message);

public static class CommandLine
{
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;
    /// <summary>Over 19 days at 60 frames a second: far beyond any run, and within what frame counters hold.</summary>
    public const int MaxFrames = 100_000_000;

    public const string Usage =
        """
        usage: FourWalls.Desktop [options]

          --scene NAME       start in this scene: a name, or a build index (0 the menu, 1 the room stage,
                             2 the car stage); default the menu
          --size WxH         window size in pixels, e.g. 1600x900 (default 1280x720)
          --fullscreen       start in full screen (F11 toggles it while playing)
          --no-ads           turn advertising off (the setting adsEnabled=false)
          --mute             play without sound
          --set KEY=VALUE    override a setting of content/settings.json (repeatable)
          --frames N         quit after N frames (1 to 100000000)
          --press X,Y@F      press and release at design point X,Y on frame F; X,Y are pixels of the
                             1280x720 design screen from its top left, as in a screenshot (repeatable)
          --tap NAME@F       press and release at the centre of the named active object on frame F
                             (repeatable); fails if something else takes the press
          --key NAME@F       press and release the key NAME on frame F; NAME@F:N holds it from frame F
                             for N frames; NAME is a window key name: Right, Escape, Space, Tab, Enter,
                             D1 ... (repeatable)
          --move X,Y@F       move the pointer to design point X,Y on frame F (repeatable)
          --screenshot PATH  write the last frame as a PNG
          --screenshot-at F:PATH
                             write frame F as a PNG (repeatable), e.g. to see motion frame by frame
          --log PATH         write every debug log line to a file
          --text-report PATH write where each text of the last frame lies against its panel, and
                             whether it runs outside it
          --show PATH@F      make the object at PATH (from the scene root, e.g. /Exit/ExitPanel)
                             active on frame F, to see a panel only play reaches (repeatable)
          --timing PATH      with --frames: write each frame's times, scene and memory to a CSV file
          --fixed-dt         advance game time by 1/60 s per frame
          --validate         check the content without opening a window: print every problem and
                             exit 1 if there is any, else print "content OK"
          --config-dir PATH  keep the player's settings in this folder (default: the player's config folder)
          --cache-dir PATH   keep rendered pictures in this folder (default: the player's cache folder)
          --no-cache         render every picture afresh and keep none
          --version          print the game's version
          --save-dir PATH    save the stages' runs in this folder (default: the player's data folder)
          --continue [NAME]  start the stage NAME (or the one --scene gives) from its saved run;
                             without a saved run it starts a new one
          --seed N           seed the game's random choices (the picture puzzle's shuffle), for
                             repeatable runs
          --help             show this help

        Frames count from 1.
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? continueStage = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{a} needs a value");
                return args[++i];
            }
            void Once()
            {
                if (!seen.Add(a)) throw new OptionException($"{a} is given more than once");
            }
            switch (a)
            {
                case "--scene":
                    Once();
                    o.Scene = Value();
                    if (o.Scene.Trim().Length == 0) throw new OptionException("--scene needs a scene name or build index");
                    break;
                case "--size":
                    Once();
                    (o.Width, o.Height) = ParseSize(Value());
                    break;
                case "--fullscreen": Once(); o.Fullscreen = true; break;
                case "--no-ads": Once(); o.NoAds = true; break;
                case "--mute": Once(); o.Mute = true; break;
                case "--fixed-dt": Once(); o.FixedDt = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--validate": Once(); o.Validate = true; break;
                case "--set":
                {
                    var v = Value();
                    int eq = v.IndexOf('=');
                    if (eq <= 0) throw new OptionException($"--set '{v}': expected KEY=VALUE");
                    o.Settings.Add(new(v[..eq].Trim(), v[(eq + 1)..]));
                    break;
                }
                case "--frames":
                {
                    Once();
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxFrames)
                        throw new OptionException($"--frames '{v}': expected a whole number from 1 to {MaxFrames}");
                    o.Frames = n;
                    break;
                }
                case "--press": o.Presses.Add(ParsePress(Value())); break;
                case "--tap": o.Taps.Add(ParseTap(Value())); break;
                case "--key": o.Keys.Add(ParseKey(Value())); break;
                case "--move": o.Moves.Add(ParseMove(Value())); break;
                case "--screenshot": Once(); o.Screenshot = Path(a, Value()); break;
                case "--screenshot-at": o.Shots.Add(ParseShot(Value())); break;
                case "--log": Once(); o.LogPath = Path(a, Value()); break;
                case "--text-report": Once(); o.TextReport = Path(a, Value()); break;
                case "--show":
                {
                    var (path, frame) = SplitFrame(a, Value(), "PATH@F");
                    if (!path.StartsWith('/') || path.Length < 2) throw new OptionException($"--show '{path}': expected an object's path from the scene root, e.g. /Exit/ExitPanel");
                    o.Shows.Add(new ScriptedShow(frame, path));
                    break;
                }
                case "--timing": Once(); o.TimingPath = Path(a, Value()); break;
                case "--cache-dir": Once(); o.CacheDir = Path(a, Value()); break;
                case "--config-dir": Once(); o.ConfigDir = Path(a, Value()); break;
                case "--no-cache": Once(); o.NoCache = true; break;
                case "--save-dir": Once(); o.SaveDir = Path(a, Value()); break;
                case "--seed":
                {
                    Once();
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        throw new OptionException($"--seed '{v}': expected a whole number");
                    o.Seed = seed;
                    break;
                }
                case "--continue":
                    Once();
                    o.Continue = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) continueStage = args[++i];
                    break;
                default:
                    throw new OptionException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        if (continueStage != null)
        {
            if (seen.Contains("--scene") && continueStage != o.Scene) throw new OptionException($"--continue {continueStage} and --scene {o.Scene} name different scenes: give one");
            o.Scene = continueStage;
        }
        else if (o.Continue && !seen.Contains("--scene")) throw new OptionException("--continue needs a stage: --continue NAME, or --scene NAME --continue");
        if (o.TimingPath != null && o.Frames == null) throw new OptionException("--timing needs --frames: it times a counted run");
        if (o.NoCache && o.CacheDir != null) throw new OptionException("--no-cache and --cache-dir contradict each other: give one");
        if (o.Frames is { } last)
        {
            // each scripted step names itself as its option does: "--tap Play", "--press"
            void NotAfter(int frame, string step)
            {
                if (frame > last) throw new OptionException($"{step} on frame {frame} comes after the last frame ({last})");
            }
            foreach (var p in o.Presses) NotAfter(p.Frame, "--press");
            foreach (var t in o.Taps) NotAfter(t.Frame, $"--tap {t.Name}");
            foreach (var k in o.Keys) NotAfter(k.Frame, $"--key {k.Name}");
            foreach (var m in o.Moves) NotAfter(m.Frame, "--move");
            foreach (var show in o.Shows) NotAfter(show.Frame, $"--show {show.Path}");
            foreach (var shot in o.Shots) NotAfter(shot.Frame, $"--screenshot-at {shot.Path}");
        }
        return o;
    }

    /// <summary>The scene to start in: a build index picks from the build list, a name must have a scene file.</summary>
    public static string ResolveScene(string nameOrIndex, IReadOnlyList<string> buildList, Func<string, bool> sceneFileExists)
    {
        var known = buildList.Count > 0 ? string.Join(", ", buildList.Select((n, i) => $"{i} {n}")) : "none";
        if (int.TryParse(nameOrIndex, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
        {
            if (index < 0 || index >= buildList.Count)
                throw new OptionException($"--scene {nameOrIndex}: no scene has that build index (scenes: {known})");
            nameOrIndex = buildList[index];
        }
        if (!sceneFileExists(nameOrIndex))
            throw new OptionException($"--scene {nameOrIndex}: no such scene in content/Scenes (scenes: {known})");
        return nameOrIndex;
    }

    private static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new OptionException($"--size '{v}': expected WIDTHxHEIGHT in pixels, e.g. 1280x720");
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
            throw new OptionException($"--size '{v}': each side must be from {MinWindowSide} to {MaxWindowSide} pixels");
        return (w, h);
    }

    private static ScriptedPress ParsePress(string v)
    {
        var (frame, x, y) = ParsePoint("--press", v);
        return new ScriptedPress(frame, x, y);
    }

    private static ScriptedMove ParseMove(string v)
    {
        var (frame, x, y) = ParsePoint("--move", v);
        return new ScriptedMove(frame, x, y);
    }

    private static (int, float, float) ParsePoint(string option, string v)
    {
        var (what, frame) = SplitFrame(option, v, "X,Y@F");
        var xy = what.Split(',');
        if (xy.Length != 2 || !Number(xy[0], out float x) || !Number(xy[1], out float y))
            throw new OptionException($"{option} '{v}': expected X,Y@F, e.g. 640,390@30");
        if (x < 0 || x > FourWalls.Platform.Screen.DesignWidth || y < 0 || y > FourWalls.Platform.Screen.DesignHeight)
            throw new OptionException($"{option} '{v}': the point is outside the 1280x720 design screen");
        return (frame, x, y);
    }

    // NAME@F or NAME@F:N; the name is checked against the window library's key names, not numbers.
    private static ScriptedKey ParseKey(string v)
    {
        int held = 0;
        int at = v.LastIndexOf('@');
        int colon = at >= 0 ? v.IndexOf(':', at) : -1;
        var framePart = v;
        if (colon >= 0)
        {
            var n = v[(colon + 1)..];
            if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out held) || held < 1)
                throw new OptionException($"--key '{v}': '{n}' is not a number of frames of at least 1");
            framePart = v[..colon];
        }
        var (name, frame) = SplitFrame("--key", framePart, "NAME@F or NAME@F:N");
        if (name.Length == 0 || char.IsDigit(name[0]) || !name.All(char.IsLetterOrDigit)
            || !Enum.TryParse<Microsoft.Xna.Framework.Input.Keys>(name, ignoreCase: true, out var key)
            || key == Microsoft.Xna.Framework.Input.Keys.None)
            throw new OptionException($"--key '{v}': '{name}' is not a key name (for example Right, Escape, Space, Tab, Enter, D1)");
        // the release falls on frame F + N, which must be a frame too
        if ((long)frame + held > MaxFrames) throw new OptionException($"--key '{v}': it would be let go after the last possible frame ({MaxFrames})");
        return new ScriptedKey(frame, (FourWalls.Platform.Key)(int)key, key.ToString(), held);
    }

    // F:PATH, split at the first ':' so a path may hold one (C:\shots\a.png)
    private static ScriptedShot ParseShot(string v)
    {
        int colon = v.IndexOf(':');
        if (colon < 0) throw new OptionException($"--screenshot-at '{v}': expected F:PATH, e.g. 30:frame30.png");
        return new ScriptedShot(FrameNumber("--screenshot-at", v, v[..colon]), Path("--screenshot-at", v[(colon + 1)..]));
    }

    private static ScriptedTap ParseTap(string v)
    {
        var (name, frame) = SplitFrame("--tap", v, "NAME@F");
        if (name.Length == 0) throw new OptionException($"--tap '{v}': the object name is empty");
        return new ScriptedTap(frame, name);
    }

    // The frame follows the last '@', so object names may contain one.
    private static (string, int) SplitFrame(string option, string v, string form)
    {
        int at = v.LastIndexOf('@');
        if (at < 0) throw new OptionException($"{option} '{v}': expected {form} (the frame after '@')");
        return (v[..at], FrameNumber(option, v, v[(at + 1)..]));
    }

    private static int FrameNumber(string option, string v, string f)
    {
        // digits only; a number too long for any counter is still a frame number, just out of range
        if (f.Length == 0 || !f.All(char.IsAsciiDigit)) throw new OptionException($"{option} '{v}': '{f}' is not a frame number");
        if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame > MaxFrames)
            throw new OptionException($"{option} '{v}': frames go from 1 to {MaxFrames}");
        if (frame < 1) throw new OptionException($"{option} '{v}': frames count from 1");
        return frame;
    }

    private static bool Number(string s, out float value) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static string Path(string option, string v) =>
        v.Trim().Length > 0 ? v : throw new OptionException($"{option} needs a file path");
}
