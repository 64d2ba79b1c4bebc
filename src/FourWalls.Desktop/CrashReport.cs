using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>An error the game cannot handle ends the run with a short report in the player's data folder
/// (version, platform, the last log lines, the error) and a message saying where it is, rather than a window
/// that just vanishes.</summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that ended this way.</summary>
    public const int ExitCode = 3;
    public const int LogLines = 40;
    // how far back the log is read: lines written every frame fold into one, so a few screens of them still fit
    private const int LogLinesRead = 4000;

    /// <summary>The report's text. <paramref name="log"/> may be null when the game stopped before it had one.</summary>
    public static string Text(Exception error, DebugLog? log, DateTime utc)
    {
        var s = new StringBuilder();
        s.Append(UserFolders.DisplayName).Append(' ').Append(GameVersion.Current).Append(" crash report\n");
        s.Append("time: ").Append(utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(" UTC\n");
        s.Append("platform: ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
            .Append(", .NET ").Append(Environment.Version).Append('\n');
        s.Append("command line: ").Append(string.Join(' ', Environment.GetCommandLineArgs().Skip(1))).Append("\n\n");
        var lines = log != null ? LastLines(log.LinesSince(Math.Max(0, log.Count - LogLinesRead)), LogLines) : new List<string>();
        s.Append("last log lines:\n");
        if (lines.Count == 0) s.Append("  (none)\n");
        foreach (var l in lines) s.Append("  ").Append(l.ReplaceLineEndings(" ")).Append('\n');
        s.Append("\nerror:\n").Append(error).Append('\n');
        return s.ToString();
    }

    /// <summary>The last <paramref name="count"/> lines, each run of one line repeated folded into one with its count.</summary>
    public static List<string> LastLines(IReadOnlyList<string> lines, int count)
    {
        var folded = new List<string>();
        for (int i = 0; i < lines.Count;)
        {
            int j = i + 1;
            while (j < lines.Count && lines[j] == lines[i]) j++;
            folded.Add(j - i > 1 ? $"{lines[i]} (x{j - i})" : lines[i]);
            i = j;
        }
        return folded.Count > count ? folded.GetRange(folded.Count - count, count) : folded;
    }

    /// <summary>Writes the report into the first folder that takes it and returns its path; null when none did.
    /// A report never replaces an earlier one.</summary>
    public static string? Write(string text, DateTime utc, params string[] folders)
    {
        string stamp = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (var folder in folders)
        {
            try
            {
                string path = Path.Combine(folder, $"crash-{stamp}.txt");
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
                SafeFile.WriteAllText(path, text);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        }
        return null;
    }

    /// <summary>What the player is told.</summary>
    public static string Message(string? path) => path != null
        ? $"{UserFolders.DisplayName} stopped on an error it could not handle. A report is in {path}"
        : $"{UserFolders.DisplayName} stopped on an error it could not handle, and could not save a report; it follows.";

    /// <summary>Runs the game; an exception that escapes it is reported and ends the run with <see cref="ExitCode"/>.
    /// <paramref name="log"/> gives the game's log as it is when the error arrives.</summary>
    public static int Guard(Func<int> run, Func<DebugLog?> log, bool showBox, params string[] folders)
    {
        try { return run(); }
        catch (Exception e)
        {
            Report(e, log(), showBox, folders);
            return ExitCode;
        }
    }

    /// <summary>Reports <paramref name="error"/>: the report goes to the first of <paramref name="folders"/> that
    /// takes it (or to the error stream if none does), the message to the error stream and, for a player at the
    /// window, to a message box as well.</summary>
    public static void Report(Exception error, DebugLog? log, bool showBox, params string[] folders)
    {
        var now = DateTime.UtcNow;
        string text = Text(error, log, now);
        string? path = Write(text, now, folders);
        string message = Message(path);
        Console.Error.WriteLine(message);
        if (path == null) Console.Error.Write(text);
        if (showBox) SdlWindow.ShowError(UserFolders.DisplayName, message);
    }
}
