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
}
