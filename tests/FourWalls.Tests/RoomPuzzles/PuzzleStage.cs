using FourWalls.Shell;

namespace FourWalls.Tests.RoomPuzzles;

/// <summary>Plays the small scene with the dials, the power panel, the poster rebus and the radio.</summary>
public static class PuzzleStage
{
    public static HeadlessGame Play()
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "RoomPuzzles"));
        g.Load("Puzzles");
        return g;
    }

    /// <summary>Taps the named button the given number of times, one frame apart.</summary>
    public static void Press(this HeadlessGame g, string button, int times)
    {
        for (int i = 0; i < times; i++) g.Tap(button);
    }

    public static float Angle(this HeadlessGame g, string name) => g.Get(name).Transform.EulerAngles.Z;
}
