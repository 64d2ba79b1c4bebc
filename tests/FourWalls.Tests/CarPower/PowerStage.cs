using FourWalls.Shell;

namespace FourWalls.Tests.CarPower;

/// <summary>Plays the power fixture: 24 web pieces, all home but Piece_0 (a half turn, two presses from home)
/// and Piece_23 (three quarter turns, one press), with the light switch and all its pictures.</summary>
public static class PowerStage
{
    /// <summary>A fresh process as far as the progress flags go, then the scene's first frame.</summary>
    public static HeadlessGame Play()
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "CarPower"));
        g.Load("Power");
        return g;
    }

    public static void Press(this HeadlessGame g, string name, int times = 1)
    {
        for (int i = 0; i < times; i++) g.Tap(name);
    }

    /// <summary>Brings the two scrambled pieces home, the last press completing the web.</summary>
    public static void CompleteWeb(this HeadlessGame g)
    {
        g.Press("Piece_0", 2);
        g.Press("Piece_23");
    }

    public static bool Shown(this HeadlessGame g, string name) => g.Get(name).ActiveSelf;

    /// <summary>The world quaternion's z of a piece: the value the power test compares with 0.</summary>
    public static float Z(this HeadlessGame g, string piece) => g.Get(piece).Transform.Rotation.Z;
}
