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
}

/// <summary>Loads every scene and template of the content folder without running it and lists everything
/// that does not resolve, with file, object path and field.</summary>
public static class ContentValidator
{
    public static List<string> Validate(GameHost host)
    {
        var store = host.Store;
        var problems = new List<string>();
        var sceneFiles = Directory.EnumerateFiles(store.FullPath("Scenes"), "*.json", SearchOption.TopDirectoryOnly).OrderBy(f => f, StringComparer.Ordinal);
        foreach (var name in host.Services.Scenes.BuildList)
            if (store.DataFile(GameHost.ScenePath(name)) == null) problems.Add($"settings.json: scenes: no scene file Scenes/{name}.json");
        foreach (var file in sceneFiles)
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
            problems.AddRange(errors.Select(e => e.Message));
        }
        foreach (var file in Directory.EnumerateFiles(store.Root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(store.Root, file).Replace('\\', '/');
            if (rel == HouseAdvertising.CatalogPath + ".json") { CheckAdCatalog(store, problems); continue; }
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
            problems.AddRange(errors.Select(e => e.Message));
        }
        var root = store.Root.TrimEnd('/') + "/";
        return problems.Select(p => p.Replace(root, "content/")).Distinct().ToList();
    }

    /// <summary>Whether a data file (resource path) is an object template rather than a scene, the settings or the ad list.</summary>
    public static bool IsTemplateFile(string path) =>
        !path.StartsWith("Scenes/", StringComparison.Ordinal) && path != "settings" && path != HouseAdvertising.CatalogPath;

    private static void CheckAdCatalog(ResourceStore store, List<string> problems)
    {
        var log = new DebugLog(64);
        var ads = HouseAdvertising.LoadCatalog(store, log);
        problems.AddRange(log.LinesSince(0).Select(l => l.Replace("Content error: ", "")));
        var file = store.FullPath(HouseAdvertising.CatalogPath + ".json");
        for (int i = 0; i < ads.Count; i++)
            foreach (var (field, path) in new[] { ("BannerSprite", ads[i].BannerSprite), ("InterstitialSprite", ads[i].InterstitialSprite) })
                if (store.SpriteFile(path) == null) problems.Add($"{file}: /: ads[{i}].{field}: no sprite at '{path}'");
    }

    private static void CheckComponents(Scene scene, ResourceStore store, List<string> problems, string file)
    {
        var found = new List<string>();
        var check = new ContentCheck(store, found);
        foreach (var c in scene.FindObjectsOfType<IContentCheck>(includeInactive: true))
        {
            check.Current = (Component)c;
            c.CheckContent(check);
        }
        problems.AddRange(found.Select(p => $"{file}: {p}"));
    }
}
