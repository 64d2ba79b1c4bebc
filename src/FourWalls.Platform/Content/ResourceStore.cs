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

    public string? SoundFile(string path)
    {
        if (!IsSafe(path)) return null;
        var f = FullPath(path + ".wav");
        return File.Exists(f) && ExactCase(f) ? f : null;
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

    /// <summary>Reads a sprite's file header for its size; the pixels are the backend's business. A file that
    /// cannot be measured gives a placeholder sprite carrying the problem; no file at all gives null.</summary>
    public Sprite? LoadSpriteInfo(string path)
    {
        var file = SpriteFile(path);
        if (file == null) return null;
        try { return new Sprite(path, file, PictureFile.Measure(file)); }
        catch (ContentException e) { return new Sprite(path, file, PictureFile.PlaceholderSize) { Problem = e.Message }; }
    }

    /// <summary>A stand-in for a sprite whose file is not there, named like it, so the game's logic (which knows
    /// items by their sprite's name) goes on and the player sees a placeholder.</summary>
    public Sprite MissingSprite(string path) =>
        new(path, FullPath(path + SpriteExtensions[0]), PictureFile.PlaceholderSize) { Problem = $"{FullPath(path)}: no picture file (.svg or .png)" };

    // Content paths come from our own data files, but keep them inside the content folder all the same.
    private static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !path.Contains("..") && !System.IO.Path.IsPathRooted(path) && !path.Contains('\\');

    // File systems differ in case sensitivity; resource paths do not. Each folder's names are listed once and
    // listed again when the folder changes: a scene's hundreds of lookups listed their folders each time.
    private bool ExactCase(string fullPath)
    {
        var dir = System.IO.Path.GetDirectoryName(fullPath);
        if (dir == null) return true;
        var changed = Directory.GetLastWriteTimeUtc(dir);
        if (!_listings.TryGetValue(dir, out var listing) || listing.Changed != changed)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in Directory.EnumerateFileSystemEntries(dir)) names.Add(System.IO.Path.GetFileName(e));
            _listings[dir] = listing = (changed, names);
        }
        return listing.Names.Contains(System.IO.Path.GetFileName(fullPath));
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime Changed, HashSet<string> Names)> _listings = new(StringComparer.Ordinal);
}
