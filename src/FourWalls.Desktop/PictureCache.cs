using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using System.Threading.Channels;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>A rendered picture packed (compressed, with a checksum of its pixels) in its cache entry: a tenth of the
/// pixels' size or less for flat art. Once the entry is on disk only its header is kept, and its pixels are read
/// from the file when they are unpacked, so a scene holds its hundreds of pictures in a few kilobytes.</summary>
public sealed class PackedPicture
{
    private byte[]? _entry;

    internal PackedPicture(string path, byte[] header, byte[]? entry, long length, int width, int height)
    {
        Path = path;
        Header = header;
        _entry = entry;
        PackedBytes = length;
        Width = width;
        Height = height;
    }

    internal string Path { get; }
    /// <summary>The entry's first bytes, as its file begins: a read of the file is checked against them.</summary>
    internal byte[] Header { get; }
    /// <summary>The whole entry while it is in memory only (being written, or the folder cannot be written).</summary>
    internal byte[]? Entry => Volatile.Read(ref _entry);
    internal void OnDisk() => Volatile.Write(ref _entry, null);
    public int Width { get; }
    public int Height { get; }
    public long PackedBytes { get; }
}

/// <summary>Rendered pictures kept on disk between runs, so a second start reads a wall in a few milliseconds
/// instead of rendering it again. An entry is keyed by the SVG file's content, the pixel size and the renderer's
/// version, and carries a checksum of its pixels: an entry that is truncated, damaged or not what its name says
/// is never drawn, but rendered again and replaced. Entries are written on a background thread, each through
/// <see cref="SafeFile"/>, so a reader (in this process or another) sees a whole entry or none; they are not
/// flushed to disk first (a power cut may tear one, which its checks then find). The folder is
/// kept under a size bound by deleting the entries used least recently (a read touches an entry's time).
/// Any failure of the folder itself only turns the cache off for what failed: the picture is rendered.</summary>
public sealed class PictureCache : IDisposable
{
    public const long DefaultMaxBytes = 256L << 20;
    public const string Extension = ".pic";
    private const uint Magic = 0x43505746; // "FWPC"
    private const int Format = 2;
    // a 128-bit hash of the SVG's content and the size: no accident of our own art will make two alike, and
    // a start that finds every picture cached needs no cryptography library (some 5 MB of it in memory)
    private const int KeySize = 16;
    // magic, format, width, height, key, payload length, pixel checksum
    internal const int HeaderSize = 4 + 4 + 4 + 4 + KeySize + 8 + 8;
    // once shrinking, down to this share of the bound, so not every write starts another sweep
    private const double ShrinkTo = 0.8;
    private static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, byte[] Hash)> _contentHashes = new();
    private readonly Channel<PackedPicture> _writes = Channel.CreateUnbounded<PackedPicture>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly string _version;
    private long _folderBytes = -1; // the writer's running estimate; -1 until it has looked
    private int _pending; // queued or being written
    private int _cannotWrite;
    private int _hits, _misses, _damaged, _written;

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

    /// <summary>Our rasteriser's revision and the two libraries that draw: a change to any of them draws other
    /// pixels. (Read from the managed assemblies, which pin their native library: a start that finds every
    /// picture cached never loads the renderer.)</summary>
    public static string RendererVersion { get; } =
        $"{Rasterizer.Revision}/{typeof(Svg.Skia.SKSvg).Assembly.GetName().Version}/{typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}";

    public string Folder { get; }
    public long MaxBytes { get; }
    public Action<string>? Warn { get; }
    /// <summary>Pictures read from the cache, rendered for want of an entry, and entries found damaged.</summary>
    public int Hits => _hits;
    public int Misses => _misses;
    public int Damaged => _damaged;
    public int Written => _written;

    /// <summary>The picture of <paramref name="svgFile"/> at width x height, packed: read from its entry when a
    /// whole one is there (its pixels are checked when unpacked), else made by <paramref name="render"/>, packed
    /// and queued to be written. Safe on any thread.</summary>
    /// <param name="part">names the part of a larger rendering the pixels are (see <see cref="Rasterizer.SvgPart"/>):
    /// its own entry</param>
    public PackedPicture GetPacked(string svgFile, int width, int height, Func<Pixels> render, string part = "") =>
        TryRead(svgFile, width, height, part) ?? Store(svgFile, render(), part);

    /// <summary>The picture's pixels: from the cache when its entry is sound, else rendered and stored.</summary>
    /// <param name="part">names the part of a larger rendering the pixels are (see <see cref="Rasterizer.SvgPart"/>):
    /// its own entry</param>
    public Pixels GetOrRender(string svgFile, int width, int height, Func<Pixels> render, string part = "")
    {
        if (Find(svgFile, width, height, part) is { } found && Unpack(found) is { } pixels)
        {
            Interlocked.Increment(ref _hits);
            return pixels;
        }
        Interlocked.Increment(ref _misses);
        pixels = render();
        Store(svgFile, pixels, part);
        return pixels;
    }

    /// <summary>Packs rendered pixels and queues them to be written as the entry of that picture.</summary>
    public PackedPicture Store(string svgFile, Pixels px, string part = "")
    {
        var packed = Pack(PathOrEmpty(svgFile, px.Width, px.Height, part, out var key), key, px);
        if (packed.Path.Length > 0)
        {
            Interlocked.Increment(ref _pending);
            if (!_writes.Writer.TryWrite(packed)) Interlocked.Decrement(ref _pending); // closed: quitting
        }
        return packed;
    }

    /// <summary>The picture's packed entry when a whole one is there (its pixels are checked when unpacked); null
    /// when it has to be rendered, which the caller then stores. Safe on any thread.</summary>
    public PackedPicture? TryRead(string svgFile, int width, int height, string part = "")
    {
        var found = Find(svgFile, width, height, part);
        Interlocked.Increment(ref found != null ? ref _hits : ref _misses);
        return found;
    }

    /// <summary>The pixels of a packed picture, in a buffer of their own; null when they do not match their
    /// checksum, and then the entry they came from is deleted.</summary>
    public Pixels? Unpack(PackedPicture p)
    {
        var data = GC.AllocateUninitializedArray<byte>(checked(p.Width * p.Height * 4), pinned: true);
        return Unpack(p, data, static (_, _) => { }) ? new Pixels(data, p.Width, p.Height) : null; // one band: all of it
    }

    /// <summary>The pixels of a packed picture handed on a band of rows at a time through <paramref name="band"/>,
    /// as many whole rows as it holds: <paramref name="take"/> gets each band's first row and number of rows. False
    /// when they do not match their checksum, known only after the last band: then the entry they came from is
    /// deleted and what was handed on must not be used.</summary>
    public bool Unpack(PackedPicture p, byte[] band, Action<int, int> take)
    {
        int rowBytes = checked(p.Width * 4);
        int rows = Math.Min(p.Height, band.Length / rowBytes);
        if (rows < 1) throw new ArgumentException("the band holds no whole row of the picture", nameof(band));
        var hash = new XxHash3();
        string? damage = null;
        try
        {
            using var source = Pixels(p, out damage);
            if (source == null) return Refused(p, damage!);
            using var z = new ZLibStream(source, CompressionMode.Decompress);
            for (int y = 0; y < p.Height; y += rows)
            {
                int n = Math.Min(rows, p.Height - y);
                var pixels = band.AsSpan(0, n * rowBytes);
                z.ReadExactly(pixels);
                hash.Append(pixels);
                take(y, n);
            }
            if (z.Read(stackalloc byte[1]) != 0) damage = "longer than its picture";
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { damage = "its pixels do not unpack"; }
        if (damage == null && hash.GetCurrentHashAsUInt64() != BinaryPrimitives.ReadUInt64LittleEndian(p.Header.AsSpan(24 + KeySize)))
            damage = "its pixels do not match their checksum";
        return damage == null || Refused(p, damage);
    }

    private bool Refused(PackedPicture p, string damage)
    {
        if (damage.Length > 0) Damage(p.Path, damage);
        return false;
    }

    // The packed pixels, from memory or from the entry's file, which must still be the entry they were read as;
    // null with what is wrong ("" when the entry is gone: evicted, by this process or another, since).
    private static Stream? Pixels(PackedPicture p, out string? damage)
    {
        damage = null;
        if (p.Entry is { } entry) return new MemoryStream(entry, HeaderSize, entry.Length - HeaderSize, writable: false);
        FileStream? f = null;
        try
        {
            f = new FileStream(p.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (f.Length == p.PackedBytes && f.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) == HeaderSize && header.SequenceEqual(p.Header))
                return f;
            damage = "changed since it was read";
        }
        catch (FileNotFoundException) { damage = ""; }
        catch (DirectoryNotFoundException) { damage = ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damage = e.Message; }
        f?.Dispose();
        return null;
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
    public string EntryFor(string svgFile, int width, int height, string part = "") => EntryPath(Key(svgFile, width, height, part));

    private string EntryPath(byte[] key) => Path.Combine(Folder, Convert.ToHexStringLower(key) + Extension);

    // The entry's path and key; an empty path when the SVG cannot be read for its hash (the renderer reports that).
    private string PathOrEmpty(string svgFile, int width, int height, string part, out byte[] key)
    {
        try
        {
            key = Key(svgFile, width, height, part);
            return EntryPath(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            key = new byte[KeySize];
            return "";
        }
    }

    private byte[] Key(string svgFile, int width, int height, string part)
    {
        var info = new FileInfo(svgFile);
        if (!info.Exists) throw new FileNotFoundException("no such picture", svgFile);
        var stamp = (info.Length, info.LastWriteTimeUtc);
        if (!_contentHashes.TryGetValue(info.FullName, out var known) || (known.Length, known.Written) != stamp)
        {
            known = (stamp.Length, stamp.LastWriteTimeUtc, XxHash128.Hash(File.ReadAllBytes(info.FullName)));
            _contentHashes[info.FullName] = known;
        }
        var text = Encoding.UTF8.GetBytes(part.Length == 0 ? $"{width}x{height}/{_version}/" : $"{width}x{height}@{part}/{_version}/");
        var all = new byte[known.Hash.Length + text.Length];
        known.Hash.CopyTo(all, 0);
        text.CopyTo(all, known.Hash.Length);
        return XxHash128.Hash(all);
    }

    // The whole entry of a picture when its header says it is that picture and it is all there; touched as used.
    private PackedPicture? Find(string svgFile, int width, int height, string part = "")
    {
        var path = PathOrEmpty(svgFile, width, height, part, out var key);
        if (path.Length == 0 || !File.Exists(path)) return null;
        byte[] header;
        long length;
        try
        {
            // another process may replace or evict the entry meanwhile: this handle keeps reading the one it opened
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            length = f.Length;
            if (length < HeaderSize || length > HeaderSize + 2L * width * height * 4 + 4096)
            {
                Damage(path, length < HeaderSize ? "shorter than its header" : "far longer than its picture");
                return null;
            }
            header = new byte[HeaderSize];
            f.ReadExactly(header);
        }
        catch (FileNotFoundException) { return null; } // evicted since
        catch (DirectoryNotFoundException) { return null; }
        catch (EndOfStreamException) { Damage(path, "truncated"); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Damage(path, e.Message); return null; }
        if (HeaderProblem(header, length, key, width, height) is { } problem)
        {
            Damage(path, problem);
            return null;
        }
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new PackedPicture(path, header, null, length, width, height);
    }

    private static string? HeaderProblem(ReadOnlySpan<byte> entry, long length, byte[] key, int width, int height)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(entry) != Magic || BinaryPrimitives.ReadInt32LittleEndian(entry[4..]) != Format)
            return "not a picture entry of this format";
        if (BinaryPrimitives.ReadInt32LittleEndian(entry[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(entry[12..]) != height
            || !entry.Slice(16, KeySize).SequenceEqual(key))
            return "holds another picture";
        return BinaryPrimitives.ReadInt64LittleEndian(entry[(16 + KeySize)..]) != length - HeaderSize ? "truncated" : null;
    }

    private void Damage(string path, string what)
    {
        Interlocked.Increment(ref _damaged);
        Warn?.Invoke($"picture cache: {System.IO.Path.GetFileName(path)} is damaged ({what}); rendered again and replaced");
        if (path.Length == 0) return;
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static PackedPicture Pack(string path, byte[] key, Pixels px)
    {
        var bytes = new MemoryStream(HeaderSize + px.Width * px.Height / 2);
        bytes.SetLength(HeaderSize);
        bytes.Position = HeaderSize;
        // the fastest level: packing runs beside the renderers on a first start
        var pixels = px.Data.AsSpan(0, px.Width * px.Height * 4); // the buffer may be a reused, larger one
        using (var z = new ZLibStream(bytes, CompressionLevel.Fastest, leaveOpen: true)) z.Write(pixels);
        var entry = bytes.Length == bytes.GetBuffer().Length ? bytes.GetBuffer() : bytes.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(entry, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(4), Format);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), px.Width);
        BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), px.Height);
        key.CopyTo(entry.AsSpan(16));
        BinaryPrimitives.WriteInt64LittleEndian(entry.AsSpan(16 + KeySize), entry.Length - HeaderSize);
        BinaryPrimitives.WriteUInt64LittleEndian(entry.AsSpan(24 + KeySize), XxHash3.HashToUInt64(pixels));
        return new PackedPicture(path, entry[..HeaderSize], entry, entry.Length, px.Width, px.Height);
    }

    private async Task WriteLoop()
    {
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (_writes.Reader.TryRead(out var packed))
            {
                try { Write(packed); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (Interlocked.Exchange(ref _cannotWrite, 1) == 0) Warn?.Invoke($"picture cache: cannot write in {Folder} ({e.Message}); pictures are rendered each time");
                }
                finally { Interlocked.Decrement(ref _pending); }
            }
        }
    }

    private void Write(PackedPicture packed)
    {
        // not flushed to disk: the entry is checked when read, and one torn by a power cut is rendered again
        SafeFile.WriteAllBytes(packed.Path, packed.Entry!, durable: false);
        packed.OnDisk(); // its pixels are read from the file from now on
        Interlocked.Increment(ref _written);
        _folderBytes = _folderBytes < 0 ? FolderBytes() : _folderBytes + packed.PackedBytes;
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
