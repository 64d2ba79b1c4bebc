namespace FourWalls.Platform;

/// <summary>A scene's view of content by resource path. Sprites prepared while the scene loaded are served from
/// memory; others are read (and rasterised) on first use. Everything is released with the scene.</summary>
public sealed class SceneResources
{
    private readonly Dictionary<string, Sprite?> _sprites;
    private readonly Dictionary<string, Template?> _templates = new(StringComparer.Ordinal);
    private readonly IGraphicsBackend _graphics;
    private readonly List<Sprite> _pendingUpload = new();
    private bool _live;

    internal SceneResources(ResourceStore store, IGraphicsBackend graphics, Dictionary<string, Sprite?> prepared)
    {
        Store = store;
        _graphics = graphics;
        _sprites = prepared;
    }

    public ResourceStore Store { get; }

    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        s = Store.LoadSpriteInfo(path);
        if (s != null)
        {
            _graphics.Prepare(s);
            if (_live) _graphics.Upload(s); else _pendingUpload.Add(s);
        }
        _sprites[path] = s;
        return s;
    }

    /// <summary>All sprites directly in a folder, in ordinal order of their names.</summary>
    public List<Sprite> LoadAllSprites(string folder)
    {
        var list = new List<Sprite>();
        foreach (var p in Store.SpritePathsIn(folder))
            if (LoadSprite(p) is { } s) list.Add(s);
        return list;
    }

    public Template? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        t = Store.DataFile(path) != null ? SceneFile.ParseTemplate(Store, path) : null;
        _templates[path] = t;
        return t;
    }

    /// <summary>On the main loop when the scene goes live: uploads what was prepared while it was built.</summary>
    internal void GoLive()
    {
        foreach (var s in _sprites.Values)
            if (s != null) _graphics.Upload(s);
        _pendingUpload.Clear();
        _live = true;
    }

    internal void ReleaseAll()
    {
        foreach (var s in _sprites.Values)
            if (s != null) _graphics.Release(s);
        _sprites.Clear();
    }
}
