/*
 * Checks the poster rebus, eight pieces Car1 to Car8 that each cycle through four heights, and the
 * podium lock that reads them. Each test loads a new stage through PuzzleStage.Play, moves the
 * pieces by tapping, and steps a frame so the lock can look at them before anything is asserted.
 */
using FourWalls.Locks;
using FourWalls.Room;

namespace FourWalls.Tests.RoomPuzzles;

public class PosterRebusTests
{
    /// <summary>
    /// Code[k] is the position wanted of "Car" + (k + 1). From the start it is also the number of
    /// presses needed, so Car6, with 0, is right untouched.
    /// </summary>
    private static readonly int[] Code = { 1, 2, 3, 2, 1, 0, 1, 2 };

    [Fact]
    public void A_piece_climbs_its_four_markers_and_the_fourth_press_brings_it_back_keeping_its_x_and_z()
    {
        using var g = PuzzleStage.Play();
        var car = g.Get("Car3");
        var start = car.Transform.Position;
        foreach (var (y, position) in new[] { (-3.3f, 1), (-2.6f, 2), (-1.9f, 3), (-4f, 0) })
        {
            g.Tap("Car3");
            Assert.Equal(new Vector3(start.X, y, start.Z), car.Transform.Position);
            Assert.Equal(position, g.Get<AutoRebusScript>("Car3").positionNumber);
        }
    }

    [Fact]
    public void The_podium_lock_is_enabled_only_once_every_piece_stands_at_its_code_and_the_pieces_freeze()
    {
        using var g = PuzzleStage.Play();
        var podium = g.Get<PlaceWinPassword>("Podium");
        for (int k = 7; k >= 1; k--) g.Press("Car" + (k + 1), Code[k]); // all but the first, from the right
        g.ClearLog();
        g.Step();
        Assert.False(podium.Ready);
        Assert.DoesNotContain("Victory", g.Log);
        Assert.True(g.Get<Button>("Car2").Interactable);

        g.Tap("Car1");
        // Cleared after the tap, so the two Victory lines below come from the two steps: one per
        // frame while solved.
        g.ClearLog();
        g.Step(2);
        Assert.Equal(new[] { "Victory", "Victory" }, g.Log.Where(l => l == "Victory"));
        Assert.True(podium.Ready);
        for (int k = 1; k <= 8; k++) Assert.False(g.Get<Button>("Car" + k).Interactable);
        g.Tap("Car1"); // frozen
        Assert.Equal(1, g.Get<AutoRebusScript>("Car1").positionNumber);
    }

    [Fact]
    public void A_piece_one_round_too_far_is_back_where_it_started_and_still_counts()
    {
        using var g = PuzzleStage.Play();
        // Car6 gets 0 + 4 presses, and the fourth returns it to position 0, its code.
        for (int k = 0; k < 8; k++) g.Press("Car" + (k + 1), Code[k] + (k == 5 ? 4 : 0)); // car 6 goes once round
        g.Step();
        Assert.True(g.Get<PlaceWinPassword>("Podium").Ready);
    }
}
