using FourWalls.Items;
using FourWalls.Room;
using FourWalls.Shell;

namespace FourWalls.Tests.Game;

/// <summary>The raven leaves the cage in view as a drawn flight towards the window; in the game it is gone in the
/// same frame, and with reduced motion it simply goes.</summary>
public class RavenFlightTests
{
    private static HeadlessGame AtTheCage(bool reducedMotion)
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load("Room");
        g.Step();
        if (reducedMotion) Assert.True(g.Host.Services.Player.Set("reducedMotion", "true"));
        g.Get<OpenBlok>("CrankSocket").OpenWindow = true;
        g.Tap("ArrowRight"); g.Step();
        g.Tap("ArrowRight"); g.Step();
        g.Tap("Birdcage"); g.Step();
        return g;
    }

    private static DrawItem[] Flying(HeadlessGame g) =>
        g.Host.DrawList.Items.ToArray().Where(d => d.Sprite?.Name == "RavenFlying").ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_open_door_sets_the_raven_off_towards_the_window(bool reducedMotion)
    {
        using var g = AtTheCage(reducedMotion);
        var perch = g.CenterOf("Raven");
        g.Get<OpenKletka>("CageDoorClosed").OpenKletkaBool = true;
        g.Step();

        Assert.False(g.Scene.FindAny("Raven")!.ActiveSelf); // gone from the game at once, motion or not
        Assert.True(g.Scene.FindAny("Crystal")!.ActiveInHierarchy);
        if (reducedMotion) { Assert.Empty(Flying(g)); return; }

        var seen = new List<Vector2> { Assert.Single(Flying(g)).Center };
        Assert.True(Vector2.Distance(perch, seen[0]) < 2f, "it starts from the perch");
        g.StepSeconds(0.45f);
        var mid = Assert.Single(Flying(g));
        Assert.True(mid.Center.X > perch.X + 50f && mid.Center.Y > perch.Y + 20f, "half way it is up and to the right, where the window is");
        Assert.InRange(mid.Color.A, 0.05f, 0.95f);
        g.StepSeconds(0.6f);
        Assert.Empty(Flying(g));
    }
}
