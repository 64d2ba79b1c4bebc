using FourWalls.Room;

namespace FourWalls.Tests.RoomPuzzles;

public class DialTests
{
    /// <summary>The box opens at counts 2, 5, 7, checked every frame (the dials are pressed one frame apart, dial 1
    /// first); a count wraps to 0 after eight presses, whatever angle the dial was drawn at (dial 3 is authored at
    /// 30 degrees).</summary>
    [Theory]
    [InlineData(2, 5, 7, true)]
    [InlineData(10, 13, 15, true)] // each dial once more round
    [InlineData(3, 5, 7, false)]
    [InlineData(2, 4, 8, false)] // 8 presses are count 0
    [InlineData(2, 5, 6, false)]
    [InlineData(7, 5, 2, false)]
    public void The_box_opens_only_with_the_three_counts_at_their_targets(int first, int second, int third, bool opens)
    {
        using var g = PuzzleStage.Play();
        ArhideaScript.PickHelp = true;
        g.Press("Dial1", first);
        g.Press("Dial2", second);
        g.Press("Dial3", third);
        g.Step();
        Assert.Equal(opens, g.Get("Handle").ActiveSelf);
        Assert.Equal(!opens, g.Get<Button>("Dial1").Interactable);
        Assert.Equal(45f * first % 360f, g.Angle("Dial1"), 3);
        Assert.Equal((30f + 45f * third) % 360f, g.Angle("Dial3"), 3);
    }

    [Fact]
    public void A_dial_turned_past_its_target_has_opened_the_box_in_the_frame_between_and_turns_no_further()
    {
        using var g = PuzzleStage.Play();
        ArhideaScript.PickHelp = true;
        g.Press("Dial1", 2);
        g.Press("Dial2", 5);
        g.Press("Dial3", 8);
        Assert.True(g.Get("Handle").ActiveSelf);
        Assert.Equal(345f, g.Angle("Dial3"), 3); // 30 + 7 x 45: the eighth press found it frozen
    }

    [Fact]
    public void Without_the_tv_help_the_dials_stay_live_until_the_flag_is_set_and_then_open_once()
    {
        using var g = PuzzleStage.Play();
        Assert.False(g.Get("Handle").ActiveSelf); // hidden at start
        g.Press("Dial1", 2);
        g.Press("Dial2", 5);
        g.Press("Dial3", 7);
        g.ClearLog();
        g.Step(3);
        Assert.Equal(new[] { "No    Open", "No    Open", "No    Open" }, g.Log);
        Assert.False(g.Get("Handle").ActiveSelf);
        Assert.True(g.Get<Button>("Dial2").Interactable);

        ArhideaScript.PickHelp = true;
        g.ClearLog();
        g.Step(3);
        Assert.Equal(new[] { "Open", "No    Open", "No    Open" }, g.Log);
        Assert.True(g.Get("Handle").ActiveSelf);
        Assert.All(new[] { "Dial1", "Dial2", "Dial3" }, d => Assert.False(g.Get<Button>(d).Interactable));

        g.Tap("Dial1"); // frozen: it does not turn
        Assert.Equal(90f, g.Angle("Dial1"), 3);
    }
}
