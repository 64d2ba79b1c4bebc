namespace FourWalls.Platform;

/// <summary>Implemented by components whose fields name content that is loaded later by path (a close-up
/// sprite, an item icon, a lock's sprite folder), so a content check can find what would fail in play.</summary>
public interface IContentCheck
{
    void CheckContent(ContentCheck check);
}

/// <summary>What a component's content check can ask and report.</summary>
public sealed class ContentCheck
{
    private readonly List<string> _problems;
    private readonly ResourceStore _store;
    internal Component? Current;

    internal ContentCheck(ResourceStore store, List<string> problems) { _store = store; _problems = problems; }

    public bool SpriteExists(string path) => _store.SpriteFile(path) != null;
    public bool TemplateExists(string path) => _store.DataFile(path) != null;

    /// <summary>The scene build list (settings "scenes").</summary>
    public IReadOnlyList<string> BuildList { get; internal init; } = Array.Empty<string>();

    /// <summary>Names of the sprites directly in a folder, in the order the game lists them.</summary>
    public List<string> SpriteNamesIn(string folder) =>
        _store.SpritePathsIn(folder).Select(p => p[(p.LastIndexOf('/') + 1)..]).ToList();

    public void Report(string field, string message)
    {
        var c = Current;
        _problems.Add(c == null ? $"{field}: {message}" : $"{c.GameObject.Path}: {c.GetType().Name}.{field}: {message}");
    }

    public void RequireSprite(string field, string path)
    {
        if (!SpriteExists(path)) Report(field, $"no sprite at '{path}'");
    }

    /// <summary>A template the component loads by path in play (a combined item): it must be there.</summary>
    public void RequireTemplate(string field, string path)
    {
        if (!TemplateExists(path)) Report(field, $"no template at '{path}'");
    }

    /// <summary>A scene the component loads by build index: the build list must have one there, with its file.</summary>
    public void RequireBuildIndex(string field, int index)
    {
        if (index < 0 || index >= BuildList.Count)
            Report(field, $"loads build index {index}, but the setting 'scenes' lists only {BuildList.Count} ({string.Join(", ", BuildList)})");
        else if (!TemplateExists("Scenes/" + BuildList[index]))
            Report(field, $"loads build index {index}, '{BuildList[index]}', which has no scene file");
    }
}

/// <summary>Loads every scene and template of the content folder without running it and lists everything
/// that does not resolve, with file, object path and field; then reads every other file the game would read
/// (<see cref="FileChecks"/>). Each problem is listed once.</summary>
public static class ContentValidator
{
    /// <param name="decode">Decodes a sprite as the game would draw it (the desktop's rasteriser); throws a
    /// <see cref="ContentException"/> when it cannot. Without it pictures are parsed and measured only.</param>
    public static List<string> Validate(GameHost host, Action<Sprite>? decode = null)
    {
        var store = host.Store;
        var problems = new List<string>();
        FileChecks.BuildList(store, host.Services.Scenes.BuildList, problems);
        foreach (var file in FileChecks.Files(store, "Scenes", "*.json", SearchOption.TopDirectoryOnly, problems))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var errors = new List<ContentException>();
            try
            {
                var scene = host.BuildDetached(name, errors);
                CheckComponents(scene, store, problems, file);
                if (errors.Count == 0) SceneChecks.Run(scene, file, problems);
            }
            catch (ContentException e) { errors.Add(e); }
            catch (Exception e) when (e is not OutOfMemoryException) { problems.Add($"{file}: could not be loaded: {CheckedFile.OneLine(e.Message)}"); }
            problems.AddRange(errors.Select(e => e.Message));
        }
        foreach (var file in FileChecks.Files(store, "", "*.json", SearchOption.AllDirectories, problems))
        {
            var rel = Path.GetRelativePath(store.Root, file).Replace('\\', '/');
            if (!IsTemplateFile(rel[..^5])) continue;
            try { if (SceneFile.IsIncludeOnly(store, rel[..^5])) continue; }
            catch (ContentException e) { problems.Add(e.Message); continue; }
            var errors = new List<ContentException>();
            try
            {
                var template = SceneFile.ParseTemplate(store, rel[..^5]);
                var scene = host.EmptyDetachedScene("template check");
                SceneBuilder.Instantiate(scene, template, null, errors);
                CheckComponents(scene, store, problems, file);
            }
            catch (ContentException e) { errors.Add(e); }
            catch (Exception e) when (e is not OutOfMemoryException) { problems.Add($"{file}: could not be loaded: {CheckedFile.OneLine(e.Message)}"); }
            problems.AddRange(errors.Select(e => e.Message));
        }
        CheckSounds(store, problems);
        if (host.Services.Ads is HouseAdvertising) FileChecks.AdCatalog(store, problems);
        FileChecks.Pictures(store, decode, problems);
        return problems.Select(p => CheckedFile.OneLine(host.ShortPaths(p))).Distinct().ToList();
    }

    /// <summary>Whether a data file (resource path) is an object template rather than a scene, the settings, the ad list or the sound table.</summary>
    public static bool IsTemplateFile(string path) =>
        !path.StartsWith("Scenes/", StringComparison.Ordinal) && path != "settings" && path != HouseAdvertising.CatalogPath && path != SoundTable.TablePath;

    /// <summary>The sound table, and every file it names read as the game reads it.</summary>
    private static void CheckSounds(ResourceStore store, List<string> problems)
    {
        var table = SoundTable.Load(store);
        problems.AddRange(table.Problems);
        foreach (var e in table.All)
            if (AudioService.DecodeProblem(store, e, out _) is { } p) problems.Add(p);
    }

    private static void CheckComponents(Scene scene, ResourceStore store, List<string> problems, string file)
    {
        var found = new List<string>();
        var check = new ContentCheck(store, found) { BuildList = scene.Services.Scenes.BuildList };
        foreach (var c in scene.FindObjectsOfType<IContentCheck>(includeInactive: true))
        {
            int before = found.Count;
            var component = (Component)c;
            check.Current = component;
            c.CheckContent(check);
            // named by the file the object is written in, which for an included piece is not the scene's
            var source = scene.SourceFiles != null && scene.SourceFiles.TryGetValue(component.GameObject, out var f) ? f : file;
            for (int i = before; i < found.Count; i++) problems.Add($"{source}: {found[i]}");
        }
    }
}
