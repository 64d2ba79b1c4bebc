using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace FourWalls.Platform;

public enum RunStatus { NotStarted, InProgress, Escaped }

/// <summary>What the stage menu shows of a stage's saved run. <see cref="Problem"/> is set when a save was found
/// that could not be used: it was moved aside (kept as <see cref="KeptAs"/>) and the stage starts afresh.</summary>
public sealed record RunInfo(RunStatus Status, int Done, int Of, string? Problem = null, string? KeptAs = null);

/// <summary>The saved runs, one file per stage in the player's data folder. Saves are taken on the main loop and
/// written on a worker thread through <see cref="SafeFile"/>, the newest one per stage winning, so a save never
/// holds up a frame and a kill at any moment leaves the old file or the new one. Without a folder nothing is
/// saved (test harnesses that do not ask for saves).</summary>
public sealed class RunSaves
{
    private readonly object _lock = new();
    private readonly Dictionary<string, (SceneSnapshot Loaded, SceneSnapshot Now)> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _workerLines = new();
    private bool _draining;
    private string? _continue;

    /// <summary>A stage's save is a few tens of kilobytes; a file far larger is not one.</summary>
    public const long MaxBytes = CheckedFile.MaxDataBytes;

    public RunSaves(string? folder)
    {
        Folder = folder;
        RemoveTemporaryFilesOfEndedRuns();
    }

    public string? Folder { get; }
    public bool Enabled => Folder != null;

    /// <summary>Milliseconds the worker took for the last save (compare, write the text, write the file).</summary>
    public double LastWriteMs { get; private set; }
    public int Written { get; private set; }

    /// <summary>The one line the stage menu shows about the last save problem, until it is shown.</summary>
    public string? Notice { get; set; }

    public string FileOf(string stage) => Path.Combine(Folder ?? throw new InvalidOperationException("saving is off"), stage + ".json");

    /// <summary>Lines the worker wrote (write failures), for the main loop to log.</summary>
    internal bool TryTakeWorkerLine(out string line) => _workerLines.TryDequeue(out line!);

    /// <summary>The next load of this stage continues its saved run instead of starting a new one.</summary>
    public void ContinueNext(string stage) => _continue = stage;

    internal bool TakeContinue(string stage)
    {
        if (_continue != stage) return false;
        _continue = null;
        return true;
    }

    /// <summary>The state of a stage's save for the menu. A save that cannot be used is moved aside here.</summary>
    public RunInfo Look(string stage)
    {
        if (!Enabled) return new RunInfo(RunStatus.NotStarted, 0, 0);
        Flush();
        var run = Read(stage, out var problem, out var keptAs);
        if (run == null) return new RunInfo(RunStatus.NotStarted, 0, 0, problem, keptAs);
        return new RunInfo(run.Escaped ? RunStatus.Escaped : RunStatus.InProgress, run.Done, run.Of);
    }

    /// <summary>Reads a stage's save; null when there is none, or when it could not be used (then it has been
    /// moved aside and <paramref name="problem"/> says why).</summary>
    public SavedRun? Read(string stage, out string? problem, out string? keptAs)
    {
        problem = null;
        keptAs = null;
        if (!Enabled) return null;
        var file = FileOf(stage);
        byte[] bytes;
        if (!File.Exists(file)) return null;
        try { bytes = CheckedFile.ReadBytes(file, MaxBytes); }
        catch (ContentException e)
        {
            bool tooLarge = e.Detail.Contains("larger than", StringComparison.Ordinal);
            problem = tooLarge ? "could not be used (far larger than any save)" : $"could not be read ({e.Detail})";
            // one too large is not a save of ours: kept aside; one that cannot be read now may be readable later
            if (tooLarge) keptAs = MoveAside(file);
            return null;
        }
        try
        {
            var run = SavedRun.Read(bytes);
            if (run.Stage != stage) throw new SaveFileException($"it is a save of '{run.Stage}'");
            return run;
        }
        catch (SaveFileException e)
        {
            problem = $"could not be used ({e.Message})";
            keptAs = MoveAside(file);
            return null;
        }
    }

    /// <summary>Moves a bad save out of the way under a new name beside it, so nothing the player had is lost.</summary>
    private static string? MoveAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var stem = Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file));
        for (int i = 0; i < 100; i++)
        {
            var aside = $"{stem}.unreadable-{stamp}{(i == 0 ? "" : "-" + i)}.json";
            try
            {
                File.Move(file, aside);
                return Path.GetFileName(aside);
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>A game killed while writing leaves its temporary file ("Room.json.&lt;process&gt;.&lt;id&gt;.tmp"); the save
    /// beside it is whole. Those of processes that are gone are removed; a running game's are its own.</summary>
    private void RemoveTemporaryFilesOfEndedRuns()
    {
        if (Folder == null || !Directory.Exists(Folder)) return;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(Folder, "*.json.*.tmp"))
            {
                var parts = Path.GetFileName(temp).Split('.');
                if (parts.Length < 4 || !int.TryParse(parts[^3], out int pid) || IsRunning(pid)) continue;
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Throws a stage's run away (New game, once confirmed).</summary>
    public void Discard(string stage)
    {
        if (!Enabled) return;
        lock (_lock) _pending.Remove(stage);
        Flush();
        try { File.Delete(FileOf(stage)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _workerLines.Enqueue($"Save: could not remove {FileOf(stage)} ({e.Message})"); }
    }

    /// <summary>Writes <paramref name="now"/> as the stage's save on the worker thread.</summary>
    public void Queue(SceneSnapshot loaded, SceneSnapshot now)
    {
        if (!Enabled) return;
        lock (_lock)
        {
            _pending[now.SceneName] = (loaded, now);
            if (_draining) return;
            _draining = true;
        }
        Task.Run(Drain);
    }

    /// <summary>Waits until every queued save is on disk.</summary>
    public void Flush()
    {
        var spin = new SpinWait();
        while (true)
        {
            lock (_lock) if (!_draining && _pending.Count == 0) return;
            spin.SpinOnce(sleep1Threshold: 10);
        }
    }

    private void Drain()
    {
        while (true)
        {
            string stage;
            SceneSnapshot loaded, now;
            lock (_lock)
            {
                if (_pending.Count == 0) { _draining = false; return; }
                var first = _pending.First();
                stage = first.Key;
                (loaded, now) = first.Value;
                _pending.Remove(stage);
            }
            var watch = Stopwatch.StartNew();
            try
            {
                SafeFile.WriteAllBytes(FileOf(stage), SavedRun.Write(loaded, now, DateTime.UtcNow));
                Written++;
            }
            catch (Exception e)
            {
                // whatever went wrong, the worker must go on: the next save may succeed, and a flush waits for it
                _workerLines.Enqueue($"Save: could not write {FileOf(stage)} ({e.Message})");
            }
            LastWriteMs = watch.Elapsed.TotalMilliseconds;
        }
    }
}
