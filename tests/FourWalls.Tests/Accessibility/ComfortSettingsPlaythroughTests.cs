using FourWalls.Shell;
using FourWalls.Tests.Game;

namespace FourWalls.Tests.Accessibility;

/// <summary>Both walkthroughs play through with every comfort setting on at once (reduced motion, colour
/// assistance, text at 150 %): they change how the game looks, never what a press does.</summary>
public class ComfortSettingsPlaythroughTests
{
    private static void ComfortOn(HeadlessGame g)
    {
        var player = g.Host.Services.Player;
        Assert.True(player.Set("reducedMotion", "true"));
        Assert.True(player.Set("colourAssist", "true"));
        Assert.True(player.Set("textSize", "150"));
    }

    [Fact]
    public void The_room_plays_through_with_reduced_motion_colour_assistance_and_large_text()
    {
        using var g = RoomPlaythroughTests.Game();
        ComfortOn(g);
        RoomPlaythroughTests.PlayThrough(g);
        ProgressFlags.ResetAll();
    }

    [Fact]
    public void The_car_plays_through_with_reduced_motion_colour_assistance_and_large_text()
    {
        using var g = CarPlaythroughTests.Game();
        ComfortOn(g);
        CarPlaythroughTests.PlayThrough(g, mailerFirst: false);
        ProgressFlags.ResetAll();
    }
}
