using System.Xml;

namespace FourWalls.Platform;

/// <summary>Finds content by resource path ("Sprites/Wall3", "Combined Item/Key"). Paths are case-sensitive and
/// have no extension; sprites are .svg or .png, templates and scenes .json.</summary>
public sealed class ResourceStore
{
    private static readonly string[] SpriteExtensions = { ".svg", ".png" };

    public ResourceStore(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"content folder not found: {Root}");
    }

    public string Root { get; }

    public string FullPath(string relative) => System.IO.Path.Combine(Root, relative);

    public string? SpriteFile(string path)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in SpriteExtensions)
        {
            var f = FullPath(path + ext);
            if (File.Exists(f) && ExactCase(f)) return f;
        }
        return null;
    }

    public string? DataFile(string path)
    {
        if (!IsSafe(path)) return null;
        var f = FullPath(path + ".json");
        return File.Exists(f) && ExactCase(f) ? f : null;
    }

    /// <summary>Resource paths of the sprites directly in a folder, in ordinal order of their names.</summary>
    public List<string> SpritePathsIn(string folder)
    {
        var result = new List<string>();
        if (!IsSafe(folder)) return result;
        var dir = FullPath(folder);
        if (!Directory.Exists(dir) || !ExactCase(dir)) return result;
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var ext = System.IO.Path.GetExtension(f);
            if (SpriteExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) names.Add(System.IO.Path.GetFileNameWithoutExtension(f));
        }
        foreach (var n in names) result.Add(folder.TrimEnd('/') + "/" + n);
        return result;
    }

    /// <summary>Sprite paths under a folder and all its subfolders.</summary>
    public IEnumerable<string> SpritePathsUnder(string folder)
    {
        if (!IsSafe(folder)) yield break;
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            if (!SpriteExtensions.Contains(System.IO.Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)) continue;
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            yield return rel[..rel.LastIndexOf('.')];
        }
    }

    /// <summary>Reads a sprite's file header for its size; the pixels are the backend's business.</summary>
    public Sprite? LoadSpriteInfo(string path)
    {
        var file = SpriteFile(path);
        if (file == null) return null;
        var size = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? SvgSize(file) : PngSize(file);
        return new Sprite(path, file, size);
    }

    // Content paths come from our own data files, but keep them inside the content folder all the same.
    private static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !path.Contains("..") && !System.IO.Path.IsPathRooted(path) && !path.Contains('\\');

    // File systems differ in case sensitivity; resource paths do not.
    private static bool ExactCase(string fullPath)
    {
        var dir = System.IO.Path.GetDirectoryName(fullPath);
        if (dir == null) return true;
        var name = System.IO.Path.GetFileName(fullPath);
        foreach (var e in Directory.EnumerateFileSystemEntries(dir))
            if (System.IO.Path.GetFileName(e) == name) return true;
        return false;
    }

    private static Vector2 SvgSize(string file)
    {
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            float w = Number(reader.GetAttribute("width")), h = Number(reader.GetAttribute("height"));
            if ((w <= 0 || h <= 0) && reader.GetAttribute("viewBox") is { } vb)
            {
                var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4) { w = Number(parts[2]); h = Number(parts[3]); }
            }
            if (w <= 0 || h <= 0) throw new ContentException(file, "<svg>", "width/height", "the picture has no size");
            return new Vector2(w, h);
        }
        throw new ContentException(file, "<svg>", "", "not an SVG document");
    }

    private static float Number(string? s)
    {
        if (s == null) return 0;
        s = s.Trim();
        if (s.EndsWith("px")) s = s[..^2];
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static Vector2 PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new ContentException(file, "<png>", "", "not a PNG picture");
        int w = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
        int h = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
        return new Vector2(w, h);
    }
}
