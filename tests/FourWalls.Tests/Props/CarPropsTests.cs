/*
 * Plays the car scene headless and checks what is on show after each press on its small props.
 * Each test loads its own copy of the scene, so nothing pressed in one carries over to another.
 */
using FourWalls.Car;

namespace FourWalls.Tests.Props;

public class CarPropsTests
{
    [Fact]
    public void The_glasses_compartment_changes_nothing_before_its_first_press_then_alternates()
    {
        using var g = PropsStage.Play("CarProps");
        g.Step(3);
        Assert.Equal("GlassesLid GlassesTray", g.ShownOf("GlassesLid", "GlassesTray")); // as authored
        // The number alternates with the picture: 1 with the tray, 0 with the lid, then 1 again.
        foreach (var (shown, number) in new[] { ("GlassesTray", 1), ("GlassesLid", 0), ("GlassesTray", 1) })
        {
            g.Tap("CompartmentButton");
            Assert.Equal(shown, g.ShownOf("GlassesLid", "GlassesTray"));
            Assert.Equal(number, g.Get<P2MasterGlass>("CompartmentButton").number);
        }
    }

    [Fact]
    public void The_visor_is_shut_from_the_first_frame_and_every_press_flips_it()
    {
        using var g = PropsStage.Play("CarProps"); // authored open
        Assert.Equal("closeSun", g.ShownOf("closeSun", "openSun"));
        foreach (var shown in new[] { "openSun", "closeSun", "openSun" })
        {
            g.Tap("VisorButton");
            Assert.Equal(shown, g.ShownOf("closeSun", "openSun"));
        }
    }

    [Fact]
    public void A_pressed_pill_is_gone_for_good_and_its_place_takes_no_press()
    {
        using var g = PropsStage.Play("CarProps");
        // Taken while the pill exists, since later there is no object to ask for its centre.
        var at = g.CenterOf("Pill");
        g.PressAt(at);
        Assert.Null(g.Scene.FindAny("Pill"));
        Assert.Empty(g.Get("Kit").Children);
        g.ClearLog();
        g.PressAt(at);
        g.Step();
        Assert.Empty(g.Log);
    }
}
