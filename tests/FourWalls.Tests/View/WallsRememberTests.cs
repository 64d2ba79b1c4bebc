using FourWalls.Tests.Game;
using FourWalls.Tests.Saving;
using static FourWalls.Tests.Saving.SaveKit;

namespace FourWalls.Tests.View;

/// <summary>What a close-up opens or solves shows on its wall: each wall piece is off until the walkthrough step that
/// opens its thing and on from then to the end, and a run continued from its save shows the same walls.</summary>
public class WallsRememberTests
{
    /// <summary>The walkthrough entry (from 1; the car's "8-9" is one) after which each wall piece shows (0: from the
    /// start), and the one after which it goes again (0: it stays; the same entry: gone again by its end, as the
    /// crystal is taken in the step that shows it).</summary>
    private static readonly Dictionary<string, (int On, int Off, string Piece)[]> Pieces = new()
    {
        ["Room"] = new[]
        {
            (1, 0, "NightStandDrawer2Wall"), (2, 0, "PencilCaseOpenWall"), (3, 0, "DeskDrawerWall"), (5, 0, "TrophyOpenWall"),
            (6, 0, "TimeBoxOpenWall"), (7, 0, "TerrariumOpenWall"), (10, 0, "PuzzleWhole"), (11, 0, "SafeOpenWall"),
            (14, 0, "ShelfDrawerWall"), (15, 19, "MonitorDesktopWall"), (15, 18, "MonitorLoginWall"), (22, 0, "CageDoorOpenWall"), (22, 22, "CrystalInCageWall"),
            (24, 0, "ToolboxOpenWall"), (26, 0, "KeyBoxOpenWall"), (4, 0, "PosterCarsWall"), (16, 0, "TVDialsWall"),
            (17, 0, "DialBoxOpenWall"),
        },
        ["Car"] = new[]
        {
            (4, 5, "KitGlassesWall"), (5, 0, "KitOpenWall"), (7, 0, "SuitcaseOpenWall"), (9, 0, "CDLitWall"), (10, 0, "CDDiskWall"), (11, 0, "FanKnobWall_3"),
            (0, 11, "TempKnobWall_0"), (11, 0, "TempKnobWall_4"), (11, 0, "TempLedWall_1"), (12, 0, "ClipLeftWall"), (12, 0, "ClipRightWall"),
            (17, 0, "GloveboxOpenWall"),
        },
    };

    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    public void Each_wall_shows_what_its_close_up_opened_from_that_step_on_and_after_a_continue(string name)
    {
        var stage = Stage.Named(name);
        var pieces = Pieces[name];
        using var saves = new TempFolder();
        using (var g = NewGame(saves, stage))
        {
            stage.NewRun(g);
            for (int k = 0; k < stage.Walkthrough.Length - 1; k++)
            {
                stage.Walkthrough[k].Play(g);
                g.Step();
                foreach (var (on, off, piece) in pieces)
                {
                    bool wanted = on <= k + 1 && (off == 0 || k + 1 < off);
                    Assert.True(g.Scene.FindAny(piece)!.ActiveSelf == wanted, $"{piece} after step {k + 1}: wanted shown {wanted}");
                }
            }
        } // ending the game saves the run

        using var again = NewGame(saves, stage);
        ContinueFromTheMenu(again, stage);
        again.Step();
        Assert.All(pieces, p => Assert.True(again.Scene.FindAny(p.Piece)!.ActiveSelf == (p.Off == 0), p.Piece));
    }
}
