/*
 * Checks the crash report from its text to the file it ends up in. Text builds the report from an
 * error, a log that may be null and a time; Write saves it in the first folder that takes it;
 * Guard runs the game and leaves a report when an error escapes. The tests work under a randomly
 * named folder in the temp path, which xunit's new instance per test keeps apart and Dispose
 * deletes. The time is fixed, so file names can be compared exactly.
 */
namespace FourWalls.Desktop.Tests;

public class CrashReportTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fw-crash-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTime When = new(2026, 12, 25, 4, 5, 6, DateTimeKind.Utc);

    public void Dispose()
    {
        // A test that writes no file never creates the folder, and deleting a missing folder would
        // throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static Exception Thrown()
    {
        // A real throw fills in the stack trace, which a merely constructed exception lacks; the
        // first test looks for this method's name in it.
        try { throw new InvalidOperationException("the wheel has no sprite"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void The_report_holds_the_version_the_platform_the_last_log_lines_and_the_error()
    {
        using var log = new DebugLog(capacity: 1024);
        // The 601 writes of this test fit in 1024 lines, so the ring has lost none of them by the
        // time the report is made.
        for (int i = 0; i < 100; i++) log.Write("line " + i);
        for (int i = 0; i < 500; i++) log.Write("No    Open"); // written every frame while a lock is shut
        // A line break inside a message becomes a space in the report, so one message stays on one
        // quoted line.
        log.Write("two\nlines");

        var text = CrashReport.Text(Thrown(), log, When);
        var path = CrashReport.Write(text, When, Path.Combine(_root, "data"));

        Assert.Equal(Path.Combine(_root, "data", "crash-20261225-040506.txt"), path);
        var saved = File.ReadAllText(path!);
        Assert.StartsWith($"Four Walls {GameVersion.Current} crash report\n", saved);
        Assert.Contains("time: 2026-12-25 04:05:06 UTC\n", saved);
        Assert.Contains($"platform: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}", saved);
        Assert.Contains("System.InvalidOperationException: the wheel has no sprite", saved);
        Assert.Contains(nameof(Thrown), saved); // the stack
        // the repeats fold into one line, so the lines before them still fit in the report
        var quoted = saved.Split('\n').SkipWhile(l => l != "last log lines:").Skip(1).TakeWhile(l => l.Length > 0).ToList();
        Assert.Equal(CrashReport.LogLines, quoted.Count);
        Assert.Equal(new[] { "  No    Open (x500)", "  two lines" }, quoted.TakeLast(2));
        Assert.Equal("  line 62", quoted[0]);
    }

    [Fact]
    public void A_game_that_stopped_before_its_log_existed_still_gets_a_report()
    {
        var text = CrashReport.Text(Thrown(), null, When);
        Assert.Contains("last log lines:\n  (none)\n", text);
    }

    [Fact]
    public void Reports_never_replace_each_other_and_an_unwritable_folder_falls_back_to_the_next()
    {
        Directory.CreateDirectory(_root);
        var blocked = Path.Combine(_root, "blocked");
        // A plain file with the folder's name makes creating the folder fail, with no need to
        // change permissions.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var fallback = Path.Combine(_root, "temp");

        var first = CrashReport.Write("first", When, blocked, fallback);
        // The same second gives the same file name, so the second report gets "-2" instead of
        // overwriting the first.
        var second = CrashReport.Write("second", When, blocked, fallback);

        Assert.Equal(Path.Combine(fallback, "crash-20261225-040506.txt"), first);
        Assert.Equal(Path.Combine(fallback, "crash-20261225-040506-2.txt"), second);
        Assert.Equal("first", File.ReadAllText(first!));
        // With no folder left to try, Write answers null and does not throw.
        Assert.Null(CrashReport.Write("lost", When, blocked));
        Assert.Contains(first!, CrashReport.Message(first));
    }

    [Fact]
    public void An_error_escaping_the_game_is_reported_with_the_log_as_it_was_and_ends_the_run_with_exit_code_3()
    {
        var folder = Path.Combine(_root, "data");
        using var log = new DebugLog();
        int code = CrashReport.Guard(() =>
        {
            log.Write("Unlock");
            throw new InvalidOperationException("no slot");
        }, () => log, showBox: false, folder);

        Assert.Equal(CrashReport.ExitCode, code);
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "crash-*.txt")));
        Assert.Contains("  Unlock\n", report);
        Assert.Contains("System.InvalidOperationException: no slot", report);

        // The run's own result passes through unchanged, and the folder still holds just the one
        // report from before.
        Assert.Equal(1, CrashReport.Guard(() => 1, () => log, showBox: false, folder)); // a run that ends by itself
        Assert.Single(Directory.GetFiles(folder));
    }
}
