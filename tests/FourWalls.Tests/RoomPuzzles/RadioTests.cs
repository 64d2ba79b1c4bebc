/*
 * Checks the radio's channel text and volume picture as its power flag and button change. Tests
 * set Ready on the RadioMasterScript directly, without solving the power panel, and must step a
 * frame before reading the display, which Shows joins into one string.
 */
using FourWalls.Room;

namespace FourWalls.Tests.RoomPuzzles;

public class RadioTests
{
    private static string Shows(HeadlessGame g) => g.Get<Text>("Channel").Value + " " + g.Get<Image>("Volume").Sprite?.Name;

    [Fact]
    public void Without_power_the_radio_shows_off_and_ignores_its_button()
    {
        using var g = PuzzleStage.Play();
        Assert.Equal("OFF VolOff", Shows(g));
        g.Press("RadioButton", 3);
        g.Get<RadioMasterScript>("Logic").Ready = true;
        g.Step();
        Assert.Equal("CH0 V0", Shows(g)); // the presses without power were not counted
    }

    [Fact]
    public void With_power_each_press_steps_name_and_volume_together_seven_to_a_round_and_power_loss_keeps_the_channel()
    {
        using var g = PuzzleStage.Play();
        var radio = g.Get<RadioMasterScript>("Logic");
        radio.Ready = true;
        g.Step();
        // Eight presses over seven channels: the seventh wraps to CH0 and the eighth gives CH1,
        // the channel expected again after the power loss.
        foreach (var expected in new[] { "CH1 V1", "CH2 V2", "CH3 V3", "CH4 V4", "CH5 V5", "CH6 V6", "CH0 V0", "CH1 V1" })
        {
            g.Tap("RadioButton");
            Assert.Equal(expected, Shows(g));
        }
        radio.Ready = false;
        g.Step();
        Assert.Equal("OFF VolOff", Shows(g));
        radio.Ready = true;
        g.Step();
        Assert.Equal("CH1 V1", Shows(g));
    }
}
