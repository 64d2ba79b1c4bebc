namespace FourWalls.Tests;

/// <summary>Paths and a harness factory for tests that play the real content.</summary>
public static class TestContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public static HeadlessGame Game(int seed = 1, IClock? clock = null, Func<Services, IAdvertising>? ads = null, string? root = null) =>
        new(root ?? Root, new[] { GameAssembly.Assembly }, seed, clock, ads);

    /// <summary>Copies a folder with everything in it, for tests that break a copy of the content.</summary>
    public static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>The content check's problems that name <paramref name="file"/>, on a copy of the real content in
    /// which that file (a path under content/) holds <paramref name="text"/>.</summary>
    public static List<string> ProblemsWith(string file, string text)
    {
        var root = Path.Combine(Path.GetTempPath(), "fw-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(Root, root);
            File.WriteAllText(Path.Combine(root, file), text);
            using var g = Game(root: root);
            string name = Path.GetFileName(file);
            return ContentValidator.Validate(g.Host).Where(p => p.Contains(name)).ToList();
        }
        finally { Directory.Delete(root, true); }
    }
}
