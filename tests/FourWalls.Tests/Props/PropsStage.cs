namespace FourWalls.Tests.Props;

/// <summary>Plays the props fixtures: every room prop on one screen, and the car's three small ones.</summary>
public static class PropsStage
{
    public static HeadlessGame Play(string scene = "Props", IClock? clock = null, float frameTime = 1f / 60f)
    {
        var g = TestContent.Game(clock: clock, root: Path.Combine(TestContent.Fixtures, "Props"));
        g.FrameTime = frameTime;
        g.Load(scene);
        return g;
    }

    public static bool Shown(this HeadlessGame g, string name) => g.Get(name).ActiveSelf;

    /// <summary>Names of the given objects that are active, in the order given.</summary>
    public static string ShownOf(this HeadlessGame g, params string[] names) => string.Join(" ", names.Where(g.Shown));

    /// <summary>Presses each named button in turn, one frame apart.</summary>
    public static void Press(this HeadlessGame g, string buttons)
    {
        foreach (var b in buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.Tap(b);
    }
}
