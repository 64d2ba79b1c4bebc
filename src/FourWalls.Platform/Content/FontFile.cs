/*
 * Reads a font file and refuses it with a one-line reason if its structure does not hold together.
 * Read loads the bytes and passes them to Problem, which works from the outside in: header and
 * table directory, each table's bounds and checksum, the required tables, then the glyph, metric
 * and character map tables against one another. The order matters, since each step relies on sizes
 * and counts the earlier ones have checked. It stops at the first problem found.
 */
using System.Buffers.Binary;

namespace FourWalls.Platform;

/// <summary>Checks a TrueType font before a rasteriser sees it. The rasteriser trusts the file's offsets and reads
/// memory wherever they point, so a damaged font would crash the process rather than fail: every table must lie
/// inside the file with a matching checksum, and the tables glyphs are found through must agree with each other.</summary>
public static class FontFile
{
    public const long MaxBytes = 16 << 20;
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" };

    /// <summary>The font's bytes, read through <see cref="CheckedFile"/> and checked.</summary>
    public static byte[] Read(string file)
    {
        var data = CheckedFile.ReadBytes(file, MaxBytes);
        if (Problem(data) is { } why) throw new ContentException(file, "", "", "not a usable TrueType font: " + why);
        return data;
    }

    /// <summary>What is wrong with the font, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short";
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */) return "no TrueType header";
        int count = U16(f, 4);
        // Ten tables, for example, need 12 + 160 = 172 bytes before any entry is read.
        if (count == 0 || 12 + 16L * count > f.Length) return "the table directory does not fit in the file";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(f.Slice(at, 4));
            uint sum = U32(f, at + 4), offset = U32(f, at + 8), length = U32(f, at + 12);
            // The sum is taken in 64 bits because in 32 an offset of FFFFFFF0 plus a length of 20
            // hex would wrap to 10 and pass. Once it passes, both values fit the int casts below.
            if ((ulong)offset + length > (ulong)f.Length) return $"table '{tag}' lies outside the file";
            uint actual = Checksum(f.Slice((int)offset, (int)length), tag == "head");
            if (actual != sum) return $"table '{tag}' is damaged (checksum {actual:x8}, expected {sum:x8})";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var t in Required)
            if (!tables.ContainsKey(t)) return $"no '{t}' table";
        var head = Table(f, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "the 'head' table is not valid";
        int longLoca = U16(head, 50);
        var maxp = Table(f, tables["maxp"]);
        if (maxp.Length < 6) return "the 'maxp' table is too short";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "no glyphs";
        var loca = Table(f, tables["loca"]);
        int entry = longLoca != 0 ? 4 : 2;
        // There is one entry more than there are glyphs, since a glyph ends where the next begins:
        // 3 glyphs with 2-byte entries need 8 bytes.
        if (loca.Length < (glyphs + 1) * entry) return "the 'loca' table is too short for its glyphs";
        int glyf = tables["glyf"].Length;
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // Short entries hold half the byte offset, so a stored 100 means byte 200.
            long at = longLoca != 0 ? U32(loca, g * 4) : U16(loca, g * 2) * 2L;
            // Equal neighbours are allowed and mean an empty glyph; a decrease would give a
            // negative length.
            if (at < previous || at > glyf) return $"glyph {g} lies outside the 'glyf' table";
            previous = at;
        }
        var hhea = Table(f, tables["hhea"]);
        if (hhea.Length < 36) return "the 'hhea' table is too short";
        int metrics = U16(hhea, 34);
        // The first metrics glyphs take 4 bytes each and the rest 2, so 100 glyphs with 60 metrics
        // need 240 + 80 = 320 bytes.
        if (metrics == 0 || metrics > glyphs || tables["hmtx"].Length < metrics * 4 + (glyphs - metrics) * 2) return "the 'hmtx' table does not match the glyphs";
        var cmap = Table(f, tables["cmap"]);
        if (cmap.Length < 4) return "the 'cmap' table is too short";
        int maps = U16(cmap, 2);
        if (cmap.Length < 4 + 8 * maps) return "the 'cmap' table is too short";
        for (int i = 0; i < maps; i++)
        {
            uint sub = U32(cmap, 4 + 8 * i + 4);
            if (sub + 4L > cmap.Length) return "a character map lies outside the 'cmap' table";
            int format = U16(cmap, (int)sub);
            // These four formats store a 32-bit length at byte 4, the others a 16-bit one at byte
            // 2. If the longer header does not fit, the maximum value makes the next test fail.
            long length = format is 8 or 10 or 12 or 13 ? (sub + 8L <= cmap.Length ? U32(cmap, (int)sub + 4) : uint.MaxValue) : U16(cmap, (int)sub + 2);
            // Format 14 has a 32-bit length at byte 2, which the 16-bit read above does not give,
            // so it is left out of this test.
            if (format != 14 && sub + length > cmap.Length) return "a character map runs past the 'cmap' table";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, (int Offset, int Length) t) => f.Slice(t.Offset, t.Length);

    // The sum of the table as big-endian 32-bit words, zero-padded; 'head' without its checksum adjustment.
    private static uint Checksum(ReadOnlySpan<byte> t, bool head)
    {
        uint sum = 0;
        // Rounds down to a multiple of 4: a 10-byte table has 8 whole bytes, and its last two, AB
        // CD, are added as ABCD0000. The sum wraps at 32 bits, as the format's checksum does.
        int whole = t.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!(head && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(t[i..]);
        if (whole < t.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            t[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    /// <summary>
    /// Past the end this gives 0 instead of throwing, so a caller must check the length first
    /// wherever 0 could pass for real data.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> s, int at) => at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : 0;
    private static int U16(ReadOnlySpan<byte> s, int at) => at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : 0;
}
