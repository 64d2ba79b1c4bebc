/*
 * Checks the power panel, nine rotating blocks whose positions decide whether the radio, the tv
 * and the computer on the Logic object have power. The tests tap blocks, step a frame so the panel
 * evaluates them, then compare the label and the one-line summary from Powered. Between the two
 * extremes, none in place and all nine, the panel leaves the devices as they are, which is why
 * tests set the power by hand first.
 */
using FourWalls.Locks;
using FourWalls.Room;

namespace FourWalls.Tests.RoomPuzzles;

public class PowerBlockTests
{
    private static string Powered(HeadlessGame g)
    {
        var radio = g.Get<RadioMasterScript>("Logic");
        var tv = g.Get<TVSystemScript>("Logic");
        var mac = g.Get<MacSystemScript>("Logic");
        return $"radio {radio.Ready}, tv {tv.Ready}, mac {mac.Ready}, login {mac.CloseImage}";
    }

    private static void PowerAll(HeadlessGame g, bool on)
    {
        g.Get<RadioMasterScript>("Logic").Ready = on;
        g.Get<TVSystemScript>("Logic").Ready = on;
        g.Get<MacSystemScript>("Logic").Ready = on;
    }

    [Fact]
    public void A_block_turns_a_quarter_per_press_from_its_whole_degrees_and_its_position_wraps_after_three()
    {
        using var g = PuzzleStage.Play();
        var block = g.Get<RotareButtonBlock>("Block1");
        // The fifth press repeats the first result, so the wrap goes to exactly 0 degrees and
        // position 0, not 360 and 4.
        foreach (var (angle, position) in new[] { (90f, 1), (180f, 2), (270f, 3), (0f, 0), (90f, 1) })
        {
            g.Tap("Block1");
            Assert.Equal(angle, g.Angle("Block1"), 3);
            Assert.Equal(position, block.currectNumber);
        }
        // 10.6 becomes 10, and 10 + 90 gives 100.
        g.Tap("Block8"); // authored at 10.6 degrees: the fraction is dropped
        Assert.Equal(100f, g.Angle("Block8"), 3);
    }

    [Fact]
    public void Only_a_panel_with_no_block_in_place_switches_the_devices_off()
    {
        using var g = PuzzleStage.Play();
        Assert.True(g.Get<RotareButtonBlock>("Block0").Detect); // in place before any press
        Assert.Equal("_____", g.Get<Text>("Label").Value);

        PowerAll(g, true);
        g.Step(2);
        Assert.Equal("radio True, tv True, mac True, login False", Powered(g)); // one block in place: unchanged
        g.Tap("Block1"); g.Step(); // a second in place
        Assert.Equal("radio True, tv True, mac True, login False", Powered(g));

        g.Press("Block0", 1); // out of place
        // Block1 already had one press, so three more make four and wrap it to 0.
        g.Press("Block1", 3); // back to 0: out of place too
        g.Step();
        Assert.Equal("radio False, tv False, mac False, login False", Powered(g));

        g.Get<Text>("Label").Value = "x";
        PowerAll(g, true);
        g.Step();
        Assert.Equal("_____", g.Get<Text>("Label").Value); // rewritten each frame while none is in place
        Assert.Equal("radio False, tv False, mac False, login False", Powered(g));
    }

    [Fact]
    public void Nine_blocks_in_place_freeze_the_panel_and_power_the_radio_the_tv_and_the_computer()
    {
        using var g = PuzzleStage.Play();
        // With Block0 in place from the start, these seven make eight, one short of the full
        // panel.
        for (int b = 1; b <= 7; b++) g.Tap("Block" + b);
        g.Step();
        Assert.Equal("_____", g.Get<Text>("Label").Value);
        Assert.Equal("radio False, tv False, mac False, login False", Powered(g));

        g.Tap("Block8");
        g.Step();
        Assert.Equal("POWER", g.Get<Text>("Label").Value);
        Assert.Equal("radio True, tv True, mac True, login True", Powered(g));
        for (int b = 0; b < 9; b++) Assert.False(g.Get<Button>("Block" + b).Interactable);

        g.Tap("Block4"); // frozen
        Assert.Equal(1, g.Get<RotareButtonBlock>("Block4").currectNumber);
        // CloseImage is not touched by PowerAll, so login stays True below.
        PowerAll(g, false);
        g.Step();
        Assert.Equal("radio False, tv False, mac False, login True", Powered(g)); // powered once, not every frame
    }
}
