namespace FourWalls.Platform;

/// <summary>The debug log: lines are kept in a fixed ring in memory (no allocation per line) and, when asked,
/// written to a file one line per write, exactly as written.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly string[] _ring;
    private long _written;
    private TextWriter? _file;
    private string _filePath = "";

    public DebugLog(int capacity = 1 << 16) => _ring = new string[capacity];

    public long Count => _written;

    public void Write(string line)
    {
        _ring[_written % _ring.Length] = line;
        _written++;
        if (_file != null)
        {
            try
            {
                _file.Write(line);
                _file.Write('\n');
            }
            catch (IOException e) { FileFailed(e); }
        }
    }

    /// <summary>Set once writing the file failed (a full disk): the file is given up, the game goes on.</summary>
    public string? FileProblem { get; private set; }

    private void FileFailed(IOException e)
    {
        var file = _file;
        _file = null;
        FileProblem = $"{_filePath}: the log could not be written ({CheckedFile.OneLine(e.Message)}); it is kept in memory only from here on";
        Console.Error.WriteLine("warning: " + FileProblem);
        try { file?.Dispose(); } catch (IOException) { } // its buffer cannot be written either
        Write(FileProblem);
    }

    /// <summary>Sends every line to a file as well: first those written so far (as far as the ring still holds
    /// them, so start-up lines are not lost), then each later one.</summary>
    public void OpenFile(string path)
    {
        _file?.Dispose();
        _file = new StreamWriter(path, append: false) { AutoFlush = false, NewLine = "\n" };
        _filePath = path;
        FileProblem = null;
        try
        {
            foreach (var line in LinesSince(0))
            {
                _file.Write(line);
                _file.Write('\n');
            }
        }
        catch (IOException e) { FileFailed(e); }
    }

    public void Flush()
    {
        try { _file?.Flush(); }
        catch (IOException e) { FileFailed(e); }
    }

    /// <summary>The lines written since <paramref name="mark"/> (a value of <see cref="Count"/>), oldest first,
    /// as far as the ring still holds them.</summary>
    public List<string> LinesSince(long mark)
    {
        long from = Math.Max(mark, _written - _ring.Length);
        var lines = new List<string>((int)Math.Max(0, _written - from));
        for (long i = from; i < _written; i++) lines.Add(_ring[i % _ring.Length]);
        return lines;
    }

    public void Dispose()
    {
        try { _file?.Dispose(); }
        catch (IOException e) { FileFailed(e); }
        _file = null;
    }
}
