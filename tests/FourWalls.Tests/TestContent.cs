namespace FourWalls.Tests;

/// <summary>Paths and a harness factory for tests that play the real content.</summary>
public static class TestContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public static HeadlessGame Game(int seed = 1, IClock? clock = null, Func<Services, IAdvertising>? ads = null, string? root = null) =>
        new(root ?? Root, new[] { GameAssembly.Assembly }, seed, clock, ads);
}
