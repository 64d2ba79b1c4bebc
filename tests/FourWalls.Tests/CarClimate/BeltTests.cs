using FourWalls.Car;
using static FourWalls.Tests.CarClimate.ClimateStage;

namespace FourWalls.Tests.CarClimate;

/// <summary>The belt's two clips (targets left 6, right 3) and its lock.</summary>
public class BeltTests
{
    private static readonly Color Pale = Color.White;
    private static readonly Color Red = new(255, 0, 0, 1);

    private static Color Tint(HeadlessGame g, string clip) => g.Get<Image>(clip).Color;

    /// <summary>Mark of a clip: the mark whose position it sits on, 0 if none.</summary>
    private static int MarkOf(HeadlessGame g, string clip, string marks)
    {
        for (int k = 1; k <= 8; k++)
            if (Vector3.Distance(At(g, clip), At(g, marks + k)) < 1e-4f) return k;
        return 0;
    }

    [Theory]
    [InlineData("LeftStrapButton", "RemenBlockLeft", "LeftMark_")]
    [InlineData("RightStrapButton", "RemenBlock", "RightMark_")]
    public void A_clip_slides_up_to_8_stays_there_for_one_press_then_slides_back_and_turns_up_again_at_1(string button, string clip, string marks)
    {
        using var g = Load();
        Assert.Equal(1, MarkOf(g, clip, marks));
        int[] expected = { 2, 3, 4, 5, 6, 7, 8, 8, 7, 6, 5, 4, 3, 2, 1, 2 };
        for (int i = 0; i < expected.Length; i++)
        {
            g.Tap(button);
            Assert.Equal(expected[i], MarkOf(g, clip, marks));
        }
        // the other clip stayed at 1
        Assert.Equal(1, clip == "RemenBlock" ? MarkOf(g, "RemenBlockLeft", "LeftMark_") : MarkOf(g, "RemenBlock", "RightMark_"));
    }

    /// <summary>Both clips on their targets; the lock needs power and the fogged window too.</summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_clips_on_their_targets_lock_only_with_power_and_the_window_code(bool power, bool fogged, bool locks)
    {
        using var g = Load(power: power);
        Assert.False(g.Get("openSeedImage").ActiveSelf); // authored shown, hidden at start
        Press(g, "LeftStrapButton", 5);
        Press(g, "RightStrapButton", 2);
        P2ZapoteloeWindowMaster.Zapotelo = fogged; // as the window would publish it
        g.Step();
        Assert.Equal(locks, g.Get("openSeedImage").ActiveSelf);
        Assert.Equal(locks ? Red : Pale, Tint(g, "RemenBlock"));
        Assert.Equal(locks ? Red : Pale, Tint(g, "RemenBlockLeft"));
    }

    [Theory]
    [InlineData(5, 3)] // left at 6, right at 4
    [InlineData(6, 2)] // left at 7, right at 3
    [InlineData(2, 5)] // the targets swapped: left 3, right 6
    public void Clips_off_their_targets_never_lock(int leftPresses, int rightPresses)
    {
        using var g = Load(power: true);
        P2ZapoteloeWindowMaster.Zapotelo = true;
        Press(g, "LeftStrapButton", leftPresses);
        Press(g, "RightStrapButton", rightPresses);
        g.Step(3);
        Assert.False(g.Get("openSeedImage").ActiveSelf);
        Assert.Equal(Pale, Tint(g, "RemenBlock"));
    }

    [Fact]
    public void Set_first_the_belt_locks_the_moment_the_climate_fogs_the_window_and_then_stays_locked_and_frozen()
    {
        using var g = Load(power: true);
        Press(g, "LeftStrapButton", 5);
        Press(g, "RightStrapButton", 2);
        g.Step(3);
        Assert.False(g.Get("openSeedImage").ActiveSelf); // no window code yet

        Press(g, "FanButton", 3);
        Press(g, "TempKnobButton", 4);
        g.Tap("TempButton_1");
        g.Step(2);
        Assert.True(g.Get("openSeedImage").ActiveSelf);
        Assert.Equal(Red, Tint(g, "RemenBlock"));

        // the buttons are frozen, and losing the fog or the power opens nothing again
        Press(g, "LeftStrapButton", 2);
        Press(g, "RightStrapButton", 1);
        Assert.Equal(6, MarkOf(g, "RemenBlockLeft", "LeftMark_"));
        Assert.Equal(3, MarkOf(g, "RemenBlock", "RightMark_"));
        g.Tap("FanButton");
        P2EnergyMaster.EnergyReady = false;
        g.Step(3);
        Assert.False(P2ZapoteloeWindowMaster.Zapotelo);
        Assert.True(g.Get("openSeedImage").ActiveSelf);
        Assert.Equal(Red, Tint(g, "RemenBlockLeft"));
        Press(g, "RightStrapButton", 1);
        Assert.Equal(3, MarkOf(g, "RemenBlock", "RightMark_"));
    }
}
