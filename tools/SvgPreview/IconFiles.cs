using System.Buffers.Binary;

/// <summary>The icon files a release needs, from PNG renderings of one picture: a Windows .ico and a macOS
/// .icns, both of which may hold PNG images as they are.</summary>
static class IconFiles
{
    public static readonly int[] IcoSides = { 16, 24, 32, 48, 64, 128, 256 };

    // the type codes of the PNG-holding entries, by side in pixels (1024 is the 512 "@2x" image)
    public static readonly (int Side, string Type)[] IcnsEntries =
    {
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10"),
    };

    /// <summary>An .ico file: a directory of the images, then each PNG whole.</summary>
    public static byte[] Ico(IReadOnlyList<(int Side, byte[] Png)> images)
    {
        var file = new MemoryStream();
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var (side, png) = images[i];
            var e = head.AsSpan(6 + 16 * i);
            e[0] = e[1] = (byte)(side >= 256 ? 0 : side); // 0 means 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += png.Length;
        }
        file.Write(head);
        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>An .icns file: "icns" and the file's length, then each entry as its type, its length and its PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        int length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)length);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
