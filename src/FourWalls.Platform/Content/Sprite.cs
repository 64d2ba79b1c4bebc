namespace FourWalls.Platform;

/// <summary>A picture loaded from content. Its name is the last part of its resource path; its size is in
/// canvas pixels (100 to a world unit). The graphics backend keeps its texture in <see cref="Texture"/>.</summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    public Sprite(string path, string file, Vector2 size)
    {
        Path = path;
        File = file;
        Size = size;
        int slash = path.LastIndexOf('/');
        Name = slash < 0 ? path : path[(slash + 1)..];
    }

    public string Name { get; }
    public string Path { get; }
    public string File { get; }
    public Vector2 Size { get; }
    public bool IsVector => File.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why the picture cannot be shown (one line naming its file), or null. A broken or missing picture
    /// is drawn as a placeholder of its size so the game plays on.</summary>
    public string? Problem { get; internal set; }

    /// <summary>Backend data: decoded pixels or a GPU texture.</summary>
    public object? Texture { get; set; }

    public override string ToString() => Path;
}

/// <summary>A loadable object template: a data file that describes one object tree.</summary>
public sealed class Template
{
    internal Template(string path, SceneFile.ObjectData root, string file) { Path = path; Root = root; File = file; }
    public string Path { get; }
    public string File { get; }
    internal SceneFile.ObjectData Root { get; }
    public override string ToString() => Path;
}

/// <summary>A content error: names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string objectPath, string field, string message)
        : base($"{file}: {(objectPath.Length > 0 ? objectPath + ": " : "")}{(field.Length > 0 ? field + ": " : "")}{message}")
    {
        File = file; ObjectPath = objectPath; Field = field; Detail = message;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }
    public string Detail { get; }
}
