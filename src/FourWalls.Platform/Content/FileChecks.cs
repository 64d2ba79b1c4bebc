namespace FourWalls.Platform;

/// <summary>The content check's reading of the files that are not scenes or templates: the build list, the
/// advertisement list and every picture, each read the way the game would read it.</summary>
public static class FileChecks
{
    /// <summary>The files of a content folder in ordinal order; a missing folder is a problem, not a crash.</summary>
    public static IEnumerable<string> Files(ResourceStore store, string folder, string pattern, SearchOption depth, List<string> problems)
    {
        var dir = folder.Length == 0 ? store.Root : store.FullPath(folder);
        if (!Directory.Exists(dir))
        {
            problems.Add($"{dir}: folder not found");
            return Array.Empty<string>();
        }
        try { return Directory.EnumerateFiles(dir, pattern, depth).OrderBy(f => f, StringComparer.Ordinal).ToList(); }
        catch (Exception e) when (CheckedFile.IsReadFailure(e))
        {
            problems.Add($"{dir}: could not be listed: {CheckedFile.OneLine(e.Message)}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Every scene of the build list has its file; the first one is where the game starts.</summary>
    public static void BuildList(ResourceStore store, IReadOnlyList<string> buildList, List<string> problems)
    {
        var settings = store.FullPath("settings.json");
        foreach (var name in buildList)
            if (store.DataFile(GameHost.ScenePath(name)) == null) problems.Add($"{settings}: scenes: no scene file Scenes/{name}.json");
    }

    public static void AdCatalog(ResourceStore store, List<string> problems)
    {
        var ads = HouseAdvertising.LoadCatalog(store, problems);
        var file = store.FullPath(HouseAdvertising.CatalogPath + ".json");
        for (int i = 0; i < ads.Count; i++)
            foreach (var (field, path) in new[] { ("BannerSprite", ads[i].BannerSprite), ("InterstitialSprite", ads[i].InterstitialSprite) })
                if (store.SpriteFile(path) == null) problems.Add($"{file}: /: ads[{i}].{field}: no sprite at '{path}'");
    }

    /// <summary>Each SVG and PNG parsed and measured, then decoded when a decoder is given.</summary>
    public static void Pictures(ResourceStore store, Action<Sprite>? decode, List<string> problems)
    {
        var paths = store.SpritePathsUnder(".").ToList();
        var lines = new string?[paths.Count];
        Parallel.For(0, paths.Count, i =>
        {
            var sprite = store.LoadSpriteInfo(paths[i]);
            if (sprite == null) return;
            try
            {
                if (sprite.Problem == null) PictureFile.Check(sprite.File);
                if (sprite.Problem == null) decode?.Invoke(sprite);
            }
            catch (ContentException e) { sprite.Problem = e.Message; }
            catch (Exception e) when (e is not OutOfMemoryException) { sprite.Problem = $"{sprite.File}: could not be drawn: {CheckedFile.OneLine(e.Message)}"; }
            lines[i] = sprite.Problem;
        });
        foreach (var l in lines) if (l != null) problems.Add(l);
    }
}
