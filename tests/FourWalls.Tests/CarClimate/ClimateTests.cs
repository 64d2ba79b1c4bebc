/*
 * Drives the climate controls by taps and checks the marks, LEDs and fogged window that result.
 * The knob positions, the chosen temperature button, the power flag and the window's result are
 * static, so they can outlive a scene; the stage's Load resets the progress flags and sets the
 * power before it loads one. The window depends on three values together, fan mark, button index
 * and knob mark, and the tests step a frame before reading it.
 */
using FourWalls.Car;
using static FourWalls.Tests.CarClimate.ClimateStage;

namespace FourWalls.Tests.CarClimate;

/// <summary>The fan knob, the temperature knob, the temperature buttons and the fogged window.</summary>
public class ClimateTests
{
    /// <summary>
    /// Any name other than "FanButton" reads the temperature knob, so a mistyped button is not
    /// reported here.
    /// </summary>
    private static int Position(string knob) => knob == "FanButton" ? P2VentilatorMaster.number : P2TemperaturRotate.number;

    /// <summary>One step per press, turning round at 4 and at 0; only the current mark's picture shows. No power needed.</summary>
    [Theory]
    [InlineData("FanButton", "Fan_")]
    [InlineData("TempKnobButton", "Temp_")]
    public void A_knob_runs_up_to_4_and_back_down_to_0_one_mark_per_press_without_power(string button, string picture)
    {
        using var g = Load(power: false);
        var pictures = Numbered(picture, 0, 4);
        // Starting from 0, the fourth press reaches 4 and the fifth already goes down to 3; the
        // eighth reaches 0 and the ninth climbs to 1. Neither end is held for an extra press.
        int[] expected = { 1, 2, 3, 4, 3, 2, 1, 0, 1, 2 };
        for (int i = 0; i < expected.Length; i++)
        {
            g.Tap(button);
            Assert.Equal(expected[i], Position(button));
            Assert.Equal(picture + expected[i], Shown(g, pictures));
        }
        // each knob has its own position
        Assert.Equal(0, Position(button == "FanButton" ? "TempKnobButton" : "FanButton"));
    }

    [Fact]
    public void Both_knobs_read_0_and_turn_upward_in_a_new_run_of_the_stage()
    {
        FourWalls.Shell.ProgressFlags.ResetAll();
        using var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "CarClimate"));
        g.Load("Controls");
        Press(g, "FanButton", 4); // at 4, turning back
        Press(g, "TempKnobButton", 2);
        // The direction has to be reset along with the number: the fan was left at its top mark,
        // where its next press would have gone down.
        FourWalls.Shell.ProgressFlags.ResetStage(FourWalls.Shell.ProgressFlags.CarStage);
        g.Load("Controls");
        Assert.Equal(0, P2VentilatorMaster.number);
        Assert.Equal(0, P2TemperaturRotate.number);
        g.Tap("FanButton"); // a fresh knob turns upward again
        Assert.Equal(1, P2VentilatorMaster.number);
    }

    [Fact]
    public void Without_power_the_temperature_buttons_do_nothing_with_power_a_press_lights_its_own_led_alone()
    {
        using var g = Load(power: false);
        var leds = Numbered("TempLed_", 0, 3);
        // Starts from 2, which differs from the 1 that the tapped button would write, so an
        // ignored press can be told from an accepted one.
        P2TemperaturMaster.numbersPosition = 2;
        g.Tap("TempButton_1");
        Assert.Equal(2, P2TemperaturMaster.numbersPosition);
        Assert.Equal("", Shown(g, leds));

        P2EnergyMaster.EnergyReady = true;
        g.Tap("TempButton_1");
        Assert.Equal(1, P2TemperaturMaster.numbersPosition);
        Assert.Equal("TempLed_1", Shown(g, leds));
        g.Tap("TempButton_3");
        Assert.Equal(3, P2TemperaturMaster.numbersPosition);
        Assert.Equal("TempLed_3", Shown(g, leds));
        g.Tap("TempButton_0"); // index 0 is a button like the others
        Assert.Equal(0, P2TemperaturMaster.numbersPosition);
        Assert.Equal("TempLed_0", Shown(g, leds));

        P2EnergyMaster.EnergyReady = false; // power gone: the last choice and its LED stay
        g.Tap("TempButton_2");
        Assert.Equal(0, P2TemperaturMaster.numbersPosition);
        Assert.Equal("TempLed_0", Shown(g, leds));
    }

    /// <summary>Fan mark, temperature button, temperature knob mark: only 3, 1, 4 fogs the window.</summary>
    [Theory]
    [InlineData(3, 1, 4, true)]
    [InlineData(4, 1, 3, false)] // the two knobs swapped
    [InlineData(3, 0, 4, false)]
    [InlineData(3, 2, 4, false)]
    [InlineData(2, 1, 4, false)]
    [InlineData(3, 1, 3, false)]
    [InlineData(0, 0, 0, false)]
    public void The_window_shows_its_code_exactly_at_the_climate_setting(int fan, int button, int knob, bool fogged)
    {
        using var g = Load(power: true);
        // Both knobs start at 0 and climb, so up to 4 presses the count equals the mark. A fifth
        // would already turn back to 3.
        Press(g, "FanButton", fan);
        Press(g, "TempKnobButton", knob);
        g.Tap("TempButton_" + button);
        g.Step();
        Assert.Equal(fogged, P2ZapoteloeWindowMaster.Zapotelo);
        Assert.Equal(fogged, g.Get("FogCode").ActiveSelf);
    }

    [Fact]
    public void Moving_either_knob_off_the_setting_clears_the_window_on_the_next_frame()
    {
        using var g = Load(power: true);
        Press(g, "FanButton", 3);
        Press(g, "TempKnobButton", 4);
        g.Tap("TempButton_1");
        g.Step();
        Assert.True(g.Get("FogCode").ActiveSelf);

        g.Tap("FanButton"); g.Step(); // fan 4
        Assert.False(g.Get("FogCode").ActiveSelf);
        Assert.False(P2ZapoteloeWindowMaster.Zapotelo);
        // The fan went from 3 to 4 and turned round there, so one more press returns it to 3 and
        // completes the setting again.
        g.Tap("FanButton"); g.Step(); // back to 3
        Assert.True(g.Get("FogCode").ActiveSelf);
        g.Tap("TempKnobButton"); g.Step(); // the knob had turned round at 4: now 3
        Assert.Equal(3, P2TemperaturRotate.number);
        Assert.False(g.Get("FogCode").ActiveSelf);
        Assert.False(P2ZapoteloeWindowMaster.Zapotelo);
    }

    [Fact]
    public void The_chosen_temperature_button_outlives_the_stage_so_a_new_run_fogs_the_window_by_the_knobs_alone_even_without_power()
    {
        using var g = Load(power: true);
        g.Tap("TempButton_1");
        // Loads through the game itself, not through the stage's Load, which would reset the
        // progress flags and set the power first.
        g.Load("Controls");
        P2EnergyMaster.EnergyReady = false;
        Assert.Equal(1, P2TemperaturMaster.numbersPosition);
        Assert.Equal("", Shown(g, Numbered("TempLed_", 0, 3))); // its LED is scene state and starts off
        // Only the knobs are turned in this run: marks 3 and 4 join the button index 1 left from
        // before to complete 3, 1, 4.
        Press(g, "FanButton", 3);
        Press(g, "TempKnobButton", 4);
        g.Step();
        Assert.True(g.Get("FogCode").ActiveSelf);
        Assert.True(P2ZapoteloeWindowMaster.Zapotelo);
    }
}
