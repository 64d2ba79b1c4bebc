using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>Rendered pictures kept on disk between runs, so a second start reads a wall in a few milliseconds
/// instead of rendering it again. An entry is keyed by the SVG file's content, the pixel size and the renderer's
/// version, and carries a checksum of its pixels: an entry that is truncated, damaged or not what its name says
/// is never drawn, but rendered again and replaced. Entries are written on a background thread, each through
/// <see cref="SafeFile"/>, so a reader (in this process or another) sees a whole entry or none. The folder is
/// kept under a size bound by deleting the entries used least recently (a read touches an entry's time).
/// Any failure of the folder itself only turns the cache off for what failed: the picture is rendered.</summary>
public sealed class PictureCache : IDisposable
{
    public const long DefaultMaxBytes = 256L << 20;
    public const string Extension = ".pic";
    private const uint Magic = 0x43505746; // "FWPC"
    private const int Format = 1;
    private const int KeySize = 32;
    // magic, format, width, height, key, payload length, pixel checksum
    private const int HeaderSize = 4 + 4 + 4 + 4 + KeySize + 8 + 8;
    // once shrinking, down to this share of the bound, so not every write starts another sweep
    private const double ShrinkTo = 0.8;
    private static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, byte[] Hash)> _contentHashes = new();
    private readonly Channel<(string Path, byte[] Key, Pixels Pixels)> _writes =
        Channel.CreateUnbounded<(string, byte[], Pixels)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly string _version;
    private long _folderBytes = -1; // the writer's running estimate; -1 until it has looked
    private int _pending; // queued or being written
    private int _cannotWrite;

    /// <param name="folder">where entries live; made when the first one is written</param>
    /// <param name="maxBytes">the size bound of the folder's entries</param>
    /// <param name="warn">told of each damaged entry, and once if the folder cannot be written (from any thread)</param>
    /// <param name="rendererVersion">what the pixels were rendered by; the default is this build's renderer</param>
    public PictureCache(string folder, long maxBytes = DefaultMaxBytes, Action<string>? warn = null, string? rendererVersion = null)
    {
        Folder = Path.GetFullPath(folder);
        MaxBytes = maxBytes;
        Warn = warn;
        _version = rendererVersion ?? RendererVersion;
        _writer = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>Our rasteriser's revision and the two libraries that draw: a change to any of them draws other pixels.</summary>
    public static string RendererVersion { get; } =
        $"{Rasterizer.Revision}/{typeof(Svg.Skia.SKSvg).Assembly.GetName().Version}/{typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}/{SkiaSharp.SkiaSharpVersion.Native}";

    public string Folder { get; }
    public long MaxBytes { get; }
    public Action<string>? Warn { get; }
    public int Hits => _hits;
    public int Misses => _misses;
    public int Damaged => _damaged;
    public int Written => _written;
    private int _hits, _misses, _damaged, _written;

    /// <summary>The picture of <paramref name="svgFile"/> at width x height: read from the cache when a sound entry
    /// is there, else made by <paramref name="render"/> and queued to be written. Safe on any thread.</summary>
    public Pixels GetOrRender(string svgFile, int width, int height, Func<Pixels> render)
    {
        byte[] key;
        try { key = Key(svgFile, width, height); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return render(); } // the renderer reports it
        var path = EntryPath(key);
        if (TryRead(path, key, width, height) is { } cached)
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }
        Interlocked.Increment(ref _misses);
        var pixels = render();
        if (pixels.Width == width && pixels.Height == height)
        {
            Interlocked.Increment(ref _pending);
            if (!_writes.Writer.TryWrite((path, key, pixels))) Interlocked.Decrement(ref _pending); // closed: quitting
        }
        return pixels;
    }

    /// <summary>Waits until every queued entry is written (or the time is up); true if the queue is empty.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(5);
        }
        return true;
    }


    /// <summary>Finishes the writes already queued, for a short while: a game that quits keeps what it rendered.</summary>
    public void Dispose()
    {
        _writes.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(2));
    }

    /// <summary>The file that holds (or would hold) this picture.</summary>
    public string EntryFor(string svgFile, int width, int height) => EntryPath(Key(svgFile, width, height));

    private string EntryPath(byte[] key) => Path.Combine(Folder, Convert.ToHexStringLower(key.AsSpan(0, 16)) + Extension);

    private byte[] Key(string svgFile, int width, int height)
    {
        var info = new FileInfo(svgFile);
        if (!info.Exists) throw new FileNotFoundException("no such picture", svgFile);
        var stamp = (info.Length, info.LastWriteTimeUtc);
        if (!_contentHashes.TryGetValue(info.FullName, out var known) || (known.Length, known.Written) != stamp)
        {
            known = (stamp.Length, stamp.LastWriteTimeUtc, SHA256.HashData(File.ReadAllBytes(info.FullName)));
            _contentHashes[info.FullName] = known;
        }
        var text = Encoding.UTF8.GetBytes($"{width}x{height}/{_version}/");
        var all = new byte[known.Hash.Length + text.Length];
        known.Hash.CopyTo(all, 0);
        text.CopyTo(all, known.Hash.Length);
        return SHA256.HashData(all);
    }

    private Pixels? TryRead(string path, byte[] key, int width, int height)
    {
        if (!File.Exists(path)) return null;
        string? damage;
        Pixels? pixels = null;
        try
        {
            // another process may replace or evict the entry meanwhile: this handle keeps reading the one it opened
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            damage = ReadEntry(f, key, width, height, out pixels);
        }
        catch (FileNotFoundException) { return null; } // evicted since
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damage = e.Message; }
        if (damage == null)
        {
            try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return pixels;
        }
        Interlocked.Increment(ref _damaged);
        Warn?.Invoke($"picture cache: {Path.GetFileName(path)} is damaged ({damage}); rendered again and replaced");
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    // Null when the entry is sound (and the pixels are read), else what is wrong with it.
    private static string? ReadEntry(FileStream f, byte[] key, int width, int height, out Pixels? pixels)
    {
        pixels = null;
        Span<byte> header = stackalloc byte[HeaderSize];
        if (f.Length < HeaderSize || f.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize) return "shorter than its header";
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Format)
            return "not a picture entry of this format";
        if (BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height
            || !header.Slice(16, KeySize).SequenceEqual(key))
            return "holds another picture";
        long payload = BinaryPrimitives.ReadInt64LittleEndian(header[(16 + KeySize)..]);
        ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[(24 + KeySize)..]);
        if (payload != f.Length - HeaderSize) return "truncated";
        var data = GC.AllocateUninitializedArray<byte>(checked(width * height * 4), pinned: true);
        try
        {
            using var z = new ZLibStream(f, CompressionMode.Decompress, leaveOpen: true);
            z.ReadExactly(data);
            if (z.Read(stackalloc byte[1]) != 0) return "longer than its picture";
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { return "its pixels do not unpack"; }
        if (XxHash3.HashToUInt64(data) != checksum) return "its pixels do not match their checksum";
        pixels = new Pixels(data, width, height);
        return null;
    }

    private async Task WriteLoop()
    {
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (_writes.Reader.TryRead(out var job))
            {
                try { Write(job.Path, job.Key, job.Pixels); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (Interlocked.Exchange(ref _cannotWrite, 1) == 0) Warn?.Invoke($"picture cache: cannot write in {Folder} ({e.Message}); pictures are rendered each time");
                }
                finally { Interlocked.Decrement(ref _pending); }
            }
        }
    }

    private void Write(string path, byte[] key, Pixels px)
    {
        var bytes = new MemoryStream(HeaderSize + px.Data.Length / 8);
        bytes.SetLength(HeaderSize);
        bytes.Position = HeaderSize;
        using (var z = new ZLibStream(bytes, CompressionLevel.Optimal, leaveOpen: true)) z.Write(px.Data);
        var all = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(all, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(all[4..], Format);
        BinaryPrimitives.WriteInt32LittleEndian(all[8..], px.Width);
        BinaryPrimitives.WriteInt32LittleEndian(all[12..], px.Height);
        key.CopyTo(all[16..]);
        BinaryPrimitives.WriteInt64LittleEndian(all[(16 + KeySize)..], all.Length - HeaderSize);
        BinaryPrimitives.WriteUInt64LittleEndian(all[(24 + KeySize)..], XxHash3.HashToUInt64(px.Data));
        SafeFile.WriteAllBytes(path, all);
        Interlocked.Increment(ref _written);
        _folderBytes = _folderBytes < 0 ? FolderBytes() : _folderBytes + all.Length;
        // near the bound, count again: another process may have written (or deleted) meanwhile
        if (_folderBytes > MaxBytes * ShrinkTo && (_folderBytes = FolderBytes()) > MaxBytes) Shrink();
    }

    private long FolderBytes()
    {
        long total = 0;
        foreach (var f in new DirectoryInfo(Folder).EnumerateFiles("*" + Extension)) total += f.Length;
        return total;
    }

    /// <summary>Deletes the entries used least recently until the folder is well under its bound, and temporary
    /// files that a writer killed midway left behind. Another process may be doing the same: what is gone is gone.</summary>
    private void Shrink()
    {
        var dir = new DirectoryInfo(Folder);
        var entries = new List<(FileInfo File, DateTime Used, long Length)>();
        long total = 0;
        var now = DateTime.UtcNow;
        foreach (var f in dir.EnumerateFiles())
        {
            try
            {
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal) && now - f.LastWriteTimeUtc > StaleTemp) f.Delete();
                else if (f.Name.EndsWith(Extension, StringComparison.Ordinal))
                {
                    entries.Add((f, f.LastWriteTimeUtc, f.Length));
                    total += f.Length;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        entries.Sort((a, b) => a.Used.CompareTo(b.Used));
        long target = (long)(MaxBytes * ShrinkTo);
        foreach (var (file, _, length) in entries)
        {
            if (total <= target) break;
            try { file.Delete(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            total -= length;
        }
        _folderBytes = total;
    }
}
