/*
 * Checks the on-disk cache of rendered pictures, which keeps one entry file per picture, found by
 * the SVG's content, the size, the part and the renderer version. A second PictureCache on the
 * same folder plays the next run or another game. GetOrRender returns pixels at once, while
 * GetPacked leaves the unpacking to Unpack. Flush waits until pending entries are dealt with, so
 * tests call it before they read, damage or age entry files. The shared-folder test starts this
 * assembly as a program, entering at CacheWriter.Main.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace FourWalls.Desktop.Tests;

public sealed class PictureCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourwalls-cache-").FullName;
    /// <summary>
    /// The cache has to create this folder itself. Being one level down keeps the SVG sources out
    /// of it and lets a test put a plain file in its place.
    /// </summary>
    private string Folder => Path.Combine(_dir, "pictures");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Read from the build output, so the sprite has to be copied there beside the test assembly.
    /// </summary>
    private static readonly string Wall = Path.Combine(AppContext.BaseDirectory, "content", "Sprites", "Wall1.svg");

    /// <summary>
    /// Pictures made here differ only in their fill, so a mix-up shows in the pixels and not in the
    /// size. The circle leaves the corners alone, which lets a test read the plain fill from the
    /// first pixel.
    /// </summary>
    private string Svg(string name, string fill)
    {
        var path = Path.Combine(_dir, name + ".svg");
        File.WriteAllText(path, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="30">
              <rect x="0" y="0" width="40" height="30" fill="{fill}"/>
              <circle cx="20" cy="15" r="9" fill="#ffffff" fill-opacity="0.5"/>
            </svg>
            """);
        return path;
    }

    // Renders through the cache, counting the renders it could not avoid.
    private static Pixels Get(PictureCache cache, string file, int w, int h, ref int renders)
    {
        // A lambda cannot capture a ref parameter, so the count is kept in a local and added
        // afterwards.
        int n = 0;
        var px = cache.GetOrRender(file, w, h, () => { n++; return Rasterizer.Svg(file, w, h); });
        renders += n;
        return px;
    }

    /// <summary>
    /// The lock lets warnings arrive from more than one thread without harming the list. Without a
    /// list they are discarded.
    /// </summary>
    private PictureCache NewCache(long maxBytes = PictureCache.DefaultMaxBytes, string? version = null, List<string>? warnings = null) =>
        new(Folder, maxBytes, w => { lock (warnings ?? new()) warnings?.Add(w); }, version);

    [Fact]
    public void A_picture_rendered_once_is_read_back_by_the_next_run_and_anything_else_misses()
    {
        int renders = 0;
        Pixels first;
        using (var run1 = NewCache())
        {
            first = Get(run1, Wall, 320, 180, ref renders);
            Assert.True(run1.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal((0, 1, 1), (run1.Hits, run1.Misses, run1.Written));
        }
        // A new instance starts with its counters at zero and no pictures of its own, so a hit
        // here has to come from the disk.
        using var run2 = NewCache();
        var again = Get(run2, Wall, 320, 180, ref renders);
        Assert.Equal(1, renders);
        Assert.Equal(1, run2.Hits);
        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
        Assert.Equal(first.Data, again.Data);

        // another size, other content under the same name, another renderer: each is rendered
        var copy = Path.Combine(_dir, "wall.svg");
        File.Copy(Wall, copy);
        Get(run2, copy, 320, 180, ref renders); // the same content elsewhere is the same picture
        Assert.Equal(1, renders);
        Get(run2, copy, 321, 180, ref renders);
        Assert.Equal(2, renders);
        // a part of a larger rendering with the picture's own size is not the picture
        int parts = 0;
        // The part text joins the key. Without it, this top left corner of a 640 by 360 rendering
        // would be answered with the whole picture at 320 by 180.
        run2.GetOrRender(copy, 320, 180, () => { parts++; return Rasterizer.SvgPart(copy, 640, 360, 0, 0, 320, 180); }, part: "0,0/640x360");
        Assert.Equal(1, parts);
        // The path and size stay the same and only the content changes, so a key made from the
        // file name would wrongly hit here.
        File.WriteAllText(copy, File.ReadAllText(Svg("red", "#ff0000")));
        var red = Get(run2, copy, 320, 180, ref renders);
        Assert.Equal(3, renders);
        // Bytes run red, green, blue, alpha, starting at the top left pixel.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, red.Data[..4]);
        // The file and size are already cached, so only the changed version can cause this fourth
        // render.
        using var newer = NewCache(version: PictureCache.RendererVersion + "+1");
        Get(newer, Wall, 320, 180, ref renders);
        Assert.Equal(4, renders);
    }

    /// <summary>A picture unpacked a band of rows at a time (into its texture, on the main loop) comes whole and in
    /// order through however small a band; damage is known by the end, and then nothing handed on may be used.</summary>
    [Fact]
    public void A_picture_unpacked_band_by_band_is_the_whole_picture_and_damage_is_known_by_its_end()
    {
        using var cache = NewCache();
        var packed = cache.GetPacked(Wall, 320, 180, () => Rasterizer.Svg(Wall, 320, 180));
        // Four bytes a pixel make 230,400 bytes for the whole picture.
        var whole = cache.Unpack(packed)!.Data[..(320 * 180 * 4)];
        // Seven rows do not divide 180, so 25 full bands are followed by one of 5 rows; 500 rows
        // take the picture in a single call.
        foreach (int rows in new[] { 1, 7, 180, 500 })
        {
            var band = new byte[rows * 320 * 4 + 3]; // not a whole number of rows: only whole ones are used
            var got = new List<byte>();
            int next = 0;
            // The callback gets the first row and the number of rows. The same buffer is refilled
            // for the next band, so the rows have to be copied out before the callback returns.
            Assert.True(cache.Unpack(packed, band, (y, n) =>
            {
                Assert.Equal(next, y);
                next += n;
                got.AddRange(band[..(n * 320 * 4)]);
            }));
            Assert.Equal(180, next);
            Assert.Equal(whole, got.ToArray());
        }
        // 319 pixels cannot hold one row of 320, so no band could ever be handed on; the call
        // throws instead.
        Assert.Throws<ArgumentException>(() => cache.Unpack(packed, new byte[319 * 4], (_, _) => { }));
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
        // one pixel off in the middle of the picture: every band is handed on, then it is known damaged
        var entry = cache.EntryFor(Wall, 320, 180);
        const int header = PictureCache.HeaderSize;
        File.WriteAllBytes(entry, WithPixel(File.ReadAllBytes(entry), header, whole.Length));
        // The header is intact, so the entry is accepted here and the damage comes out only when
        // the pixels are unpacked. The throwing callback proves that nothing was rendered.
        var damaged = cache.GetPacked(Wall, 320, 180, () => throw new InvalidOperationException("read, not rendered"));
        int handed = 0;
        // Sixteen rows at a time gives 11 bands and a last one of 4. The false result comes after
        // all 180 rows, so a caller may show them only once Unpack has returned true.
        Assert.False(cache.Unpack(damaged, new byte[16 * 320 * 4], (_, n) => handed += n));
        Assert.Equal(180, handed);
        Assert.Equal(1, cache.Damaged);
        Assert.False(File.Exists(entry));
    }

    /// <summary>A scene keeps only the headers of its packed pictures once their entries are on disk; the pixels
    /// come from the file, which must still be the entry the header was read from.</summary>
    [Fact]
    public void A_packed_picture_is_unpacked_from_its_entry_only_while_the_entry_is_the_one_it_was()
    {
        var blue = Svg("blue", "#0000ff");
        var green = Svg("green", "#00ff00");
        var warnings = new List<string>();
        using var cache = NewCache(warnings: warnings);
        var packed = cache.GetPacked(blue, 64, 48, () => Rasterizer.Svg(blue, 64, 48));
        cache.GetPacked(green, 64, 48, () => Rasterizer.Svg(green, 64, 48));
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
        var expected = Rasterizer.Svg(blue, 64, 48).Data;
        Assert.Equal(expected, cache.Unpack(packed)!.Data); // written, then read back from the file
        var read = cache.GetPacked(blue, 64, 48, () => throw new InvalidOperationException("read, not rendered"));
        Assert.Equal(expected, cache.Unpack(read)!.Data);

        var entry = cache.EntryFor(blue, 64, 48);
        // Green's entry is sound in itself and has the same picture size, so only a comparison
        // with the header that was read earlier can tell that it is not blue.
        File.Copy(cache.EntryFor(green, 64, 48), entry, overwrite: true); // another picture in its place
        Assert.Null(cache.Unpack(read));
        Assert.Equal(1, cache.Damaged);
        Assert.False(File.Exists(entry));
        // gone (evicted by another game, say) is not damage: rendered again without a word
        Assert.Null(cache.Unpack(packed));
        Assert.Equal(1, cache.Damaged);
        Assert.Single(warnings);
    }

    /// <summary>
    /// These names select the arms of the switch in the test below; a name without an arm there
    /// throws.
    /// </summary>
    public static TheoryData<string> Damages => new() { "empty", "header only", "half", "last byte", "garbage", "width", "other picture", "pixels" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_never_drawn_but_rendered_again_and_replaced(string damage)
    {
        var blue = Svg("blue", "#0000ff");
        var green = Svg("green", "#00ff00");
        int renders = 0;
        string entry;
        byte[] damaged;
        using (var run1 = NewCache())
        {
            var right = Get(run1, blue, 64, 48, ref renders);
            Get(run1, green, 64, 48, ref renders);
            run1.Flush(TimeSpan.FromSeconds(10));
            entry = run1.EntryFor(blue, 64, 48);
            var bytes = File.ReadAllBytes(entry);
            const int header = PictureCache.HeaderSize;
            // The damage ranges from missing bytes to faults that only a closer check finds:
            // "width" writes 65 over the 64 in the header, "other picture" is a valid entry for
            // green, and "pixels" disagrees with its checksum alone.
            bytes = damage switch
            {
                "empty" => Array.Empty<byte>(),
                "header only" => bytes[..header],
                "half" => bytes[..(bytes.Length / 2)],
                "last byte" => bytes[..^1],
                "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 7)).ToArray(),
                "width" => Patched(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), 65)),
                "other picture" => File.ReadAllBytes(run1.EntryFor(green, 64, 48)),
                // well-formed, but one pixel differs from what its checksum says
                "pixels" => WithPixel(bytes, header, right.Data.Length),
                _ => throw new ArgumentException(damage),
            };
            File.WriteAllBytes(entry, bytes);
            damaged = bytes;
        }
        // packed for later (the whole entry is read, its pixels are checked when unpacked): never the wrong pixels
        using (var packing = NewCache())
        {
            var packed = packing.GetPacked(blue, 64, 48, () => Rasterizer.Svg(blue, 64, 48));
            // Damage found by GetPacked leads to a new render and right pixels; damage found by
            // Unpack gives null. Both are allowed, and both count once in Damaged.
            if (packing.Unpack(packed) is { } px) Assert.Equal(Rasterizer.Svg(blue, 64, 48).Data, px.Data);
            Assert.Equal(1, packing.Damaged);
            packing.Flush(TimeSpan.FromSeconds(10));
        }
        // The cache above may have removed or replaced the entry, so the damage is put back for
        // the next run to meet.
        File.WriteAllBytes(entry, damaged);
        var warnings = new List<string>();
        using (var run2 = NewCache(warnings: warnings))
        {
            var px = Get(run2, blue, 64, 48, ref renders);
            // Two renders filled the cache in the first run and this is the third. Those of the
            // packing cache are not counted.
            Assert.Equal(3, renders);
            Assert.Equal(Rasterizer.Svg(blue, 64, 48).Data, px.Data);
            Assert.Equal(1, run2.Damaged);
            Assert.Contains(Path.GetFileName(entry), Assert.Single(warnings));
            Assert.True(run2.Flush(TimeSpan.FromSeconds(10)));
        }
        using var run3 = NewCache();
        Get(run3, blue, 64, 48, ref renders);
        // The render count stays at 3 and there is one hit, so the second run did write a good
        // entry over the damaged one.
        Assert.Equal((3, 1), (renders, run3.Hits));
    }

    private static byte[] Patched(byte[] bytes, Action<byte[]> patch)
    {
        // The array is changed in place and returned, so that the call can stand as an arm of a
        // switch expression.
        patch(bytes);
        return bytes;
    }

    /// <summary>
    /// Builds an entry whose only fault is its checksum. The bytes after the header are a zlib
    /// stream: it is unpacked, one bit in the middle is flipped, and it is packed again behind the
    /// old header. pixelBytes must not exceed the unpacked size, or ReadExactly throws.
    /// </summary>
    private static byte[] WithPixel(byte[] entry, int header, int pixelBytes)
    {
        var pixels = new byte[pixelBytes];
        using (var z = new ZLibStream(new MemoryStream(entry, header, entry.Length - header), CompressionMode.Decompress)) z.ReadExactly(pixels);
        pixels[pixelBytes / 2] ^= 0x40;
        var packed = new MemoryStream();
        packed.Write(entry, 0, header);
        // The compressor writes the end of its stream when disposed, so this block has to close
        // before the bytes are taken.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(pixels);
        var result = packed.ToArray();
        // The repacked stream can differ in length. With the old length left in the header, the
        // entry could be refused for that, and the checksum would go untested.
        BinaryPrimitives.WriteInt64LittleEndian(result.AsSpan(header - 16), result.Length - header); // payload length, before the checksum
        return result;
    }

    [Fact]
    public void Over_its_bound_the_cache_drops_the_pictures_used_least_recently_and_stale_temporary_files()
    {
        var files = new[] { "#100000", "#200000", "#300000", "#400000", "#500000" }.Select((c, i) => Svg("p" + i, c)).ToArray();
        int renders = 0;
        long total = 0;
        var entries = new string[files.Length];
        using (var fill = NewCache())
        {
            for (int i = 0; i < 4; i++) Get(fill, files[i], 60, 40, ref renders);
            fill.Flush(TimeSpan.FromSeconds(10));
            var now = DateTime.UtcNow;
            for (int i = 0; i < files.Length; i++)
            {
                // EntryFor only works out a path, so it also answers for the fifth picture, which
                // has no entry yet.
                entries[i] = fill.EntryFor(files[i], 60, 40);
                if (i < 4)
                {
                    // An entry's file time stands for its last use. These are set 10 minutes
                    // apart, from 40 to 10 minutes ago, because entries written in one go would be
                    // too close to order.
                    File.SetLastWriteTimeUtc(entries[i], now.AddMinutes(-40 + 10 * i)); // 0 oldest, 3 newest
                    total += new FileInfo(entries[i]).Length;
                }
            }
        }
        var stale = Path.Combine(Folder, "x.pic.1.dead.tmp");
        var live = Path.Combine(Folder, "y.pic.2.busy.tmp");
        File.WriteAllText(stale, "left by a writer that was killed");
        File.WriteAllText(live, "being written by another process");
        // Age tells the two temporary files apart: one untouched for an hour is removed, while a
        // fresh one may still have a writer.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        // room for four entries and a little: the fifth goes over
        using (var cache = NewCache(maxBytes: total + total / 40))
        {
            Get(cache, files[0], 60, 40, ref renders); // read: now the most recent
            Get(cache, files[4], 60, 40, ref renders);
            Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(5, renders);
        }
        // Entry 0 had the oldest time but was just read, so 1 and 2 are now the least recent and
        // go. Three entries of about equal size remain, which leaves the folder well under its
        // bound and not just at it.
        Assert.Equal(new[] { true, false, false, true, true }, entries.Select(File.Exists));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_renders()
    {
        File.WriteAllText(Path.Combine(_dir, "pictures"), "a file where the folder should be");
        var warnings = new List<string>();
        int renders = 0;
        using var cache = NewCache(warnings: warnings);
        var blue = Svg("blue", "#0000ff");
        for (int i = 0; i < 2; i++) Assert.Equal(Rasterizer.Svg(blue, 30, 20).Data, Get(cache, blue, 30, 20, ref renders).Data);
        // Flush succeeds although nothing could be saved, so true means that no write is pending,
        // not that the entries exist.
        Assert.True(cache.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, renders);
        // Two pictures failed to be stored, but the warning is given once.
        Assert.Contains("cannot write", Assert.Single(warnings));
    }

    [Fact]
    public void Two_game_processes_share_one_cache_folder_without_ever_reading_a_torn_or_wrong_picture()
    {
        // Red rises and blue falls by 25 a step, from #0080ff to #e1801e, so no two files share
        // their content or their key.
        var files = Enumerable.Range(0, 10).Select(i => Svg("c" + i, $"#{i * 25:x2}80{255 - i * 25:x2}")).ToList();
        long oneEntry;
        // Measures one entry at the smallest width, from which the bound is worked out: 15 times
        // that size for 30 pictures, ten files at three widths.
        using (var probe = NewCache())
        {
            int r = 0;
            Get(probe, files[0], 90, 60, ref r);
            probe.Flush(TimeSpan.FromSeconds(10));
            oneEntry = new FileInfo(probe.EntryFor(files[0], 90, 60)).Length;
        }
        // about half of the pictures fit, so both processes write, replace, read and evict all the time
        long bound = oneEntry * files.Count * 3 / 2;
        // The order must match what CacheWriter.Main reads: verb, folder, bound, number of rounds,
        // then the files.
        var args = new[] { CacheWriter.Verb, Folder, bound.ToString(), "8" }.Concat(files).ToArray();
        // ToList starts both processes now. A lazy query would start the second only after the
        // first had been waited for, and they would never share the folder.
        var children = Enumerable.Range(0, 2).Select(_ => StartSelf(args)).ToList();
        foreach (var (p, output) in children)
        {
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "a writer process hung");
            Assert.True(p.ExitCode == 0, $"writer exited {p.ExitCode}: {output()}");
        }
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        Assert.True(Directory.GetFiles(Folder, "*" + PictureCache.Extension).Sum(f => new FileInfo(f).Length) <= bound);
        using var after = NewCache();
        int renders = 0;
        // Whatever the two writers left behind, read or rendered, must give the right pixels, and
        // no entry may turn out damaged.
        foreach (var f in files)
            foreach (var w in CacheWriter.Widths)
                Assert.Equal(Rasterizer.Svg(f, w, 60).Data, Get(after, f, w, 60, ref renders).Data);
        Assert.Equal(0, after.Damaged);
    }

    private static (Process, Func<string>) StartSelf(string[] args)
    {
        // The dotnet command line sets this variable to its own path; otherwise dotnet is looked
        // up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(CacheWriter).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both streams are read from the start, because a child that fills a pipe nobody empties
        // would block and look hung. Asking for the output later waits until both have ended.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        return (p, () => stdout.Result + stderr.Result);
    }
}

/// <summary>The other game process of the shared-folder test: the test assembly run as a program renders the
/// given pictures through a cache on that folder, round after round, and fails if it ever gets wrong pixels.</summary>
public static class CacheWriter
{
    public const string Verb = "picture-cache-writer";
    /// <summary>
    /// The bound in the shared-folder test takes its factor 3 from the number of widths here, so
    /// the two have to change together.
    /// </summary>
    public static readonly int[] Widths = { 90, 120, 150 };

    public static int Main(string[] args)
    {
        // Being the entry point of the whole test assembly, this may also be started without the
        // verb, and then it does nothing and succeeds.
        if (args.Length < 4 || args[0] != Verb) return 0;
        var folder = args[1];
        long bound = long.Parse(args[2]);
        int rounds = int.Parse(args[3]);
        var files = args[4..];
        // Rendered directly and not through the cache, so a wrong entry cannot spoil what it is
        // compared with.
        var expected = files.SelectMany(f => Widths.Select(w => (f, w))).ToDictionary(k => k, k => Rasterizer.Svg(k.f, k.w, 60).Data);
        using var cache = new PictureCache(folder, bound, w => Console.Error.WriteLine(w));
        // Seeding with the process id gives the two writers different orders, and each round
        // shuffles again, so reads, writes and evictions meet in varied ways.
        var order = new Random(Environment.ProcessId);
        for (int r = 0; r < rounds; r++)
            foreach (var (f, w) in expected.Keys.OrderBy(_ => order.Next()))
            {
                var px = cache.GetOrRender(f, w, 60, () => Rasterizer.Svg(f, w, 60));
                if (!px.Data.AsSpan().SequenceEqual(expected[(f, w)])) { Console.Error.WriteLine($"wrong pixels for {f} at {w}"); return 1; }
            }
        // The exit code tells the parent what went wrong: 1 for wrong pixels, 2 for a damaged
        // entry, 3 for writes still pending after 30 seconds.
        if (!cache.Flush(TimeSpan.FromSeconds(30))) return 3;
        Console.WriteLine($"{cache.Hits} hits, {cache.Misses} misses, {cache.Damaged} damaged");
        return cache.Damaged == 0 ? 0 : 2;
    }
}
