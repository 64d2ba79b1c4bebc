using System.Globalization;
using System.Xml;

namespace FourWalls.Platform;

/// <summary>Checks sprite files before anything decodes them: the size a picture claims is read from its header
/// and must be sane, and an SVG must be well-formed XML without a DTD (so no entity can expand) within a size
/// limit. The limits are stated in content/README.md.</summary>
public static class PictureFile
{
    public const long MaxSvgBytes = 4 << 20;
    public const long MaxPngBytes = 32 << 20;
    /// <summary>An SVG's width or height in art pixels; rasterised sizes are capped separately.</summary>
    public const float MaxSvgSide = 16384;
    /// <summary>A PNG is decoded at its own size, so its header may claim no more than this a side.</summary>
    public const int MaxPngSide = 4096;
    /// <summary>Art size given to a picture that cannot be measured: a visible square, never an invisible speck.</summary>
    public static readonly Vector2 PlaceholderSize = new(200, 200);

    private static readonly XmlReaderSettings SafeXml = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxSvgBytes,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    public static bool IsSvg(string file) => file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The picture's size in art pixels, from its header.</summary>
    public static Vector2 Measure(string file) => IsSvg(file) ? MeasureSvg(file, wholeFile: false) : MeasurePng(file);

    /// <summary>Everything short of decoding: for an SVG the whole document is read as XML, for a PNG its header.</summary>
    public static Vector2 Check(string file) => IsSvg(file) ? MeasureSvg(file, wholeFile: true) : MeasurePng(file);

    private static Vector2 MeasureSvg(string file, bool wholeFile)
    {
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxSvgBytes) throw CheckedFile.TooLarge(file, fs.Length, MaxSvgBytes);
            using var reader = XmlReader.Create(fs, SafeXml);
            Vector2? size = null;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || size != null) continue;
                if (reader.LocalName != "svg") throw new ContentException(file, "<svg>", "", $"not an SVG document (it starts with <{reader.Name}>)");
                size = SvgSize(file, reader);
                if (!wholeFile) return size.Value;
            }
            return size ?? throw new ContentException(file, "<svg>", "", "not an SVG document (no element in it)");
        }
        catch (XmlException) when (HasDoctype(file)) { throw new ContentException(file, "<svg>", "", "a DOCTYPE is not allowed: content SVG is read with entities and DTDs off"); }
        catch (XmlException e) { throw new ContentException(file, "<svg>", "", "not well-formed XML: " + CheckedFile.OneLine(e.Message)); }
        catch (Exception e) when (CheckedFile.IsReadFailure(e)) { throw CheckedFile.Unreadable(file, e); }
    }

    private static bool HasDoctype(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            var head = new byte[Math.Min(fs.Length, 4096)];
            fs.ReadExactly(head);
            return System.Text.Encoding.UTF8.GetString(head).Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return false; }
    }

    private static Vector2 SvgSize(string file, XmlReader root)
    {
        string? width = root.GetAttribute("width"), height = root.GetAttribute("height");
        float w = width != null ? Length(file, "width", width) : 0, h = height != null ? Length(file, "height", height) : 0;
        if ((w == 0 || h == 0) && root.GetAttribute("viewBox") is { } vb)
        {
            var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4) throw new ContentException(file, "<svg>", "viewBox", $"'{CheckedFile.OneLine(vb)}' is not four numbers");
            if (w == 0) w = Length(file, "viewBox", parts[2]);
            if (h == 0) h = Length(file, "viewBox", parts[3]);
        }
        if (w <= 0 || h <= 0) throw new ContentException(file, "<svg>", "width/height", "the picture has no size");
        return new Vector2(w, h);
    }

    // A width, a height or a viewBox side: finite, not negative, and no larger than the art limit.
    private static float Length(string file, string field, string text)
    {
        var s = text.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ContentException(file, "<svg>", field, $"'{CheckedFile.OneLine(text)}' is not a size in pixels");
        if (v < 0 || v > MaxSvgSide)
            throw new ContentException(file, "<svg>", field, $"{v.ToString(CultureInfo.InvariantCulture)} is outside 0 to {MaxSvgSide} pixels");
        return v;
    }

    private static Vector2 MeasurePng(string file)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxPngBytes) throw CheckedFile.TooLarge(file, fs.Length, MaxPngBytes);
            if (fs.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24 || !head[..8].SequenceEqual(PngSignature) || !head[12..16].SequenceEqual("IHDR"u8))
                throw new ContentException(file, "<png>", "", "not a PNG picture");
        }
        catch (Exception e) when (CheckedFile.IsReadFailure(e)) { throw CheckedFile.Unreadable(file, e); }
        long w = (long)head[16] << 24 | (long)head[17] << 16 | (long)head[18] << 8 | head[19];
        long h = (long)head[20] << 24 | (long)head[21] << 16 | (long)head[22] << 8 | head[23];
        if (w < 1 || h < 1 || w > MaxPngSide || h > MaxPngSide)
            throw new ContentException(file, "<png>", "width/height", $"{w}x{h} is outside 1 to {MaxPngSide} pixels a side");
        return new Vector2(w, h);
    }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
}
