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

    private readonly Action<string>? _report;

    internal SceneResources(ResourceStore store, IGraphicsBackend graphics, Dictionary<string, Sprite?> prepared, Action<string>? report = null)
    {
        Store = store;
        _graphics = graphics;
        _sprites = prepared;
        _report = report;
    }

    public ResourceStore Store { get; }

    /// <summary>The sprite at a resource path. A missing or broken picture comes back as a placeholder named
    /// like it (reported once), so an item keeps its identity and the player sees that something is wrong.</summary>
    public Sprite LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s) && s != null) return s;
        s = Store.LoadSpriteInfo(path) ?? Store.MissingSprite(path);
        Prepare(_graphics, s);
        if (s.Problem != null) Report(s.Problem);
        if (_live) _graphics.Upload(s); else _pendingUpload.Add(s);
        _sprites[path] = s;
        return s;
    }

    /// <summary>The sprite at a resource path, or null when no file is there: for decorations the content may
    /// leave out (a small test scene has no focus ring).</summary>
    public Sprite? FindSprite(string path) => Store.SpriteFile(path) != null ? LoadSprite(path) : null;

    /// <summary>Checks a sprite's file and has the backend decode it; what fails leaves the sprite with its
    /// problem, and the backend makes a placeholder of it instead. Safe on loader threads.</summary>
    internal static void Prepare(IGraphicsBackend graphics, Sprite s)
    {
        if (s.Problem == null)
        {
            try
            {
                PictureFile.Check(s.File);
                graphics.Prepare(s);
                return;
            }
            catch (ContentException e) { s.Problem = e.Message; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                s.Problem = $"{s.File}: could not be drawn: {CheckedFile.OneLine(e.Message)}";
            }
        }
        graphics.Prepare(s);
    }

    /// <summary>All sprites directly in a folder, in ordinal order of their names.</summary>
    public List<Sprite> LoadAllSprites(string folder)
    {
        var list = new List<Sprite>();
        foreach (var p in Store.SpritePathsIn(folder))
            list.Add(LoadSprite(p));
        return list;
    }

    /// <summary>The template at a resource path for play (a combined item): one that is missing or broken is
    /// reported once, on screen too, and comes back null, so the press that wanted it does nothing.</summary>
    public Template? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var known)) return known;
        try
        {
            var t = ReadTemplate(path);
            if (t == null) Report($"{Store.FullPath(path)}.json: template not found");
            return t;
        }
        catch (ContentException e)
        {
            _templates[path] = null;
            Report(e.Message);
            return null;
        }
    }

    /// <summary>The template at a resource path, or null when there is no file; a broken one throws (a scene's
    /// own fields stop its load).</summary>
    internal Template? ReadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        t = Store.DataFile(path) != null ? SceneFile.ParseTemplate(Store, path) : null;
        _templates[path] = t;
        return t;
    }

    private readonly List<string> _earlyProblems = new();

    /// <summary>Passes a problem on to the host; those met while the scene is built wait until it shows, so the
    /// message appears with the scene it belongs to.</summary>
    internal void Report(string problem)
    {
        lock (_earlyProblems)
        {
            if (!_live) { _earlyProblems.Add(problem); return; }
        }
        _report?.Invoke(problem);
    }

    /// <summary>On the main loop when the scene goes live: uploads what was prepared while it was built.</summary>
    internal void GoLive()
    {
        foreach (var s in _sprites.Values)
            if (s != null) _graphics.Upload(s);
        _pendingUpload.Clear();
        lock (_earlyProblems) _live = true;
        foreach (var p in _earlyProblems) _report?.Invoke(p);
        _earlyProblems.Clear();
    }

    internal void ReleaseAll()
    {
        foreach (var s in _sprites.Values)
            if (s != null) _graphics.Release(s);
        _sprites.Clear();
    }
}
