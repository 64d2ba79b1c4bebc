/*
 * Taps the two mirror buttons and checks that the master's value, the one visible picture and the
 * marker's place agree after each press. Each mirror keeps its own value from 1 to 3, and loading
 * the scene again returns both to 1.
 */
using FourWalls.Car;
using static FourWalls.Tests.CarClimate.ClimateStage;

namespace FourWalls.Tests.CarClimate;

/// <summary>The two door mirrors, three positions each.</summary>
public class MirrorTests
{
    [Theory]
    [InlineData("LeftAdjustButton", "LeftReflect_", "leftTouch", "LeftPosition_", "RightReflect_", "rightTouch", "RightPosition_")]
    [InlineData("RightAdjustButton", "RightReflect_", "rightTouch", "RightPosition_", "LeftReflect_", "leftTouch", "LeftPosition_")]
    public void Each_press_steps_a_mirror_1_2_3_1_its_picture_and_its_marker_follow_and_the_other_mirror_stays(
        string button, string pictures, string marker, string spots, string otherPictures, string otherMarker, string otherSpots)
    {
        using var g = Load();
        var master = g.Find<P2MirrorMaster>();
        // The mirror starts at 1, so the third press wraps from 3 to 1 and the fourth shows that
        // the cycle goes on.
        int[] expected = { 2, 3, 1, 2 };
        foreach (int position in expected)
        {
            g.Tap(button);
            Assert.Equal(position, button.StartsWith("Left") ? master.leftValue : master.rightValue);
            Assert.Equal(pictures + position, Shown(g, Numbered(pictures, 1, 3)));
            Assert.Equal(At(g, spots + position), At(g, marker));
        }
        Assert.Equal(otherPictures + 1, Shown(g, Numbered(otherPictures, 1, 3)));
        Assert.Equal(At(g, otherSpots + 1), At(g, otherMarker));
    }

    [Fact]
    public void A_new_start_puts_both_mirrors_back_at_position_1()
    {
        using var g = Load();
        // Both mirrors are moved to 2 first, so reading 1 after the load shows a real return.
        g.Tap("LeftAdjustButton");
        g.Tap("RightAdjustButton");
        g.Load("Controls");
        var master = g.Find<P2MirrorMaster>();
        Assert.Equal((1, 1), (master.leftValue, master.rightValue));
        Assert.Equal(At(g, "LeftPosition_1"), At(g, "leftTouch"));
    }
}
