using FourWalls.Car;
using FourWalls.Shell;

namespace FourWalls.Tests.CarClimate;

/// <summary>The fixture "CarClimate": the mirrors, the belt and the climate controls on one always-active object
/// "Logic", their buttons in world space. There is no power web: the power flag is set by hand, as the web
/// would set it every frame.</summary>
internal static class ClimateStage
{
    public static HeadlessGame Load(bool power = false, string scene = "Controls")
    {
        ProgressFlags.ResetAll();
        P2EnergyMaster.EnergyReady = power;
        var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "CarClimate"));
        g.Load(scene);
        return g;
    }

    public static void Press(HeadlessGame g, string button, int times)
    {
        for (int i = 0; i < times; i++) g.Tap(button);
    }

    /// <summary>The names among <paramref name="names"/> that are shown.</summary>
    public static string Shown(HeadlessGame g, params string[] names) => string.Join(" ", names.Where(n => g.Get(n).ActiveSelf));

    public static string[] Numbered(string prefix, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(k => prefix + k).ToArray();

    public static Vector3 At(HeadlessGame g, string name) => g.Get(name).Transform.Position;
}
