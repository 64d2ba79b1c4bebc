/*
 * Tests the car's three-position light switch through the pictures it shows and hides. Each test
 * starts from PowerStage.Play, which resets the flags and loads the scene, then taps LightButton
 * and, where power is needed, completes the web of pieces. AssertState and Knob read the result
 * back from which objects are active. Covered are the switch without power, power arriving at a
 * position already chosen, and a full round with power on.
 */
using FourWalls.Car;
using FourWalls.Shell;

namespace FourWalls.Tests.CarPower;

public class LightSwitchTests : IDisposable
{
    /// <summary>The flags this class sets outlive its scenes: later tests start from a fresh process.</summary>
    public void Dispose() => ProgressFlags.ResetAll();

    /// <summary>Shown in the dark state, hidden with the lights on.</summary>
    private static readonly string[] Dark =
    {
        "Wall1_Garage_0", "Wall1_Mirror_right_0", "Wall1_Mirror_left_0", "Wall2_Garage_0", "Wall2_Mirror_right_0",
        "Wall3_Garage_0", "Wall4_Garage_0", "Wall4_Mirror_right_0", "Mirror_Garage_Left_pos0", "Mirror_Left_pos0",
        "Mirror_Garage_Right_pos0", "Mirror_Right_pos0", "BackMirror_pos0",
    };

    /// <summary>Shown with the lights on, hidden in the dark state.</summary>
    private static readonly string[] Lit =
    {
        "Wall1_Garage_1", "Wall2_Garage_1", "Wall2_Mirror_right_1", "Wall3_Garage_1", "Wall4_Garage_1",
        "Wall4_Mirror_right_1", "Mirror_Garage_Left_pos1", "Mirror_Garage_Right_pos1", "BackMirror_pos1",
    };

    private static void AssertState(HeadlessGame g, bool lit, string lamps)
    {
        // The two lists are checked in opposite senses: with lit false a Dark picture must be
        // shown, with lit true hidden. The name is the failure message, so it tells which picture
        // is wrong.
        Assert.All(Dark, n => Assert.True(g.Shown(n) != lit, n));
        Assert.All(Lit, n => Assert.True(g.Shown(n) == lit, n));
        // Where keeps the array's order, so two lamps read "gabarit fari" whichever came on first;
        // an empty string means neither is shown.
        Assert.Equal(lamps, string.Join(" ", new[] { "gabarit", "fari" }.Where(g.Shown)));
    }

    /// <summary>
    /// Joins all shown knobs, so equality with one name also proves the other two hidden.
    /// </summary>
    private static string Knob(HeadlessGame g) => string.Join(" ", new[] { "Knob_1", "Knob_2", "Knob_3" }.Where(g.Shown));

    [Fact]
    public void The_switch_turns_1_2_3_1_without_power_and_changes_no_picture()
    {
        using var g = PowerStage.Play(); // every picture is authored shown
        AssertState(g, lit: false, lamps: ""); // position 1 shows the dark state from the first frame
        Assert.False(g.Shown("carDoor") || g.Shown("Attetion"));
        // The scene starts at position 1, so the third tap is the one that wraps round to Knob_1.
        foreach (var knob in new[] { "Knob_2", "Knob_3", "Knob_1", "Knob_2" })
        {
            g.Tap("LightButton");
            g.Step();
            Assert.Equal(knob, Knob(g));
            AssertState(g, lit: false, lamps: "");
        }
    }

    public static TheoryData<int, string> PositionWhenPowerComes => new()
    {
        { 2, "gabarit" },
        { 3, "fari" }, // passed position 2 without power: the sidelights never came on
    };

    [Theory]
    [MemberData(nameof(PositionWhenPowerComes))]
    public void When_power_comes_the_chosen_lamps_and_the_lit_state_appear(int position, string lamps)
    {
        using var g = PowerStage.Play();
        // Position 1 needs no tap, so position 3 takes two.
        g.Press("LightButton", position - 1);
        g.CompleteWeb();
        g.Step();
        AssertState(g, lit: true, lamps: lamps);
    }

    [Fact]
    public void With_power_2_then_3_shows_both_lamps_and_back_at_1_the_dark_state_returns()
    {
        using var g = PowerStage.Play();
        g.CompleteWeb();
        g.Step();
        AssertState(g, lit: false, lamps: "");
        // Position 2 is passed with power on here, so gabarit stays lit at 3, where the theory
        // above expects fari alone.
        foreach (var (lit, lamps) in new[] { (true, "gabarit"), (true, "gabarit fari"), (false, "") })
        {
            g.Tap("LightButton");
            g.Step();
            AssertState(g, lit, lamps);
            Assert.True(g.Shown("carDoor") && g.Shown("Attetion"));
        }
        Assert.Equal("Knob_1", Knob(g));
        Assert.True(P2EnergyMaster.EnergyReady);
    }
}
