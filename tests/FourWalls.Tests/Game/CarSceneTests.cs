/*
 * Checks the car stage scene by scene, each test starting in the car itself instead of playing up
 * to the point it needs. Car() loads the scene, and Powered() also turns the web home so that
 * tests of powered devices can begin at once. Where an earlier puzzle would have opened something,
 * a test sets that object active or puts the item into a slot by hand, then goes on with real
 * taps. Power and progress are kept in static flags, so tests that use power clear them before and
 * after. ActiveGroups and ItemIn read the scene for the asserts.
 */
using FourWalls.Tests.Items;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.P2DisplayImage>;

namespace FourWalls.Tests.Game;

/// <summary>Plays the car stage's real scene through the real input path: the arrows, the hotspots that open
/// the close-ups, the return button.</summary>
public class CarSceneTests
{
    /// <summary>
    /// Together with Walls these are the groups that ActiveGroups looks through. A close-up missing
    /// here could stay open without any test of the groups noticing.
    /// </summary>
    private static readonly string[] CloseUps =
        { "BackMirror", "MirrorLeft", "MirrorRight", "PowerWeb", "CDPlayer", "Climate", "Belt", "Suitcase", "FirstAidKit", "Glovebox" };

    /// <summary>
    /// Goes straight to the car without the menu, and one step lets the scene start up. The caller
    /// disposes the game.
    /// </summary>
    private static HeadlessGame Car()
    {
        var g = TestContent.Game();
        g.Load("Car");
        g.Step();
        return g;
    }

    /// <summary>The car with its web already turned home, as a player leaves it: the car has power.</summary>
    private static HeadlessGame Powered()
    {
        // Flags are cleared before the scene loads, so the power seen at the end comes from this
        // web and not from an earlier test.
        FourWalls.Shell.ProgressFlags.ResetAll();
        var g = Car();
        // The rotations are written directly instead of pressing each piece. The step after the
        // loop is needed for the web's master to notice them and set EnergyReady, which the assert
        // confirms before any test relies on it.
        foreach (var piece in g.Find<FourWalls.Car.P2EnergyMaster>().picturesWeb) piece.Transform.Rotation = Quaternion.Identity;
        g.Step();
        Assert.True(FourWalls.Car.P2EnergyMaster.EnergyReady);
        return g;
    }

    /// <summary>
    /// Lists every active wall and close-up, not just the first, so a group left open shows up:
    /// "Wall1,Belt" instead of "Wall1".
    /// </summary>
    private static string ActiveGroups(HeadlessGame g) => string.Join(",", Walls.Concat(CloseUps).Where(n => g.Get(n).ActiveSelf));

    /// <summary>
    /// Reads the picture on the slot's first child. An empty slot gives "emptyItem"; an empty
    /// string means that there is no image or no sprite at all.
    /// </summary>
    private static string ItemIn(HeadlessGame g, string slot) => g.Get(slot).GetChild(0).GetComponent<Image>()?.Sprite?.Name ?? "";

    [Fact]
    public void The_arrows_turn_through_the_four_walls_and_each_wall_shows_only_its_own_group()
    {
        using var g = Car();
        ArrowsTurnThroughTheWalls(g, ActiveGroups);
    }

    /// <summary>
    /// Each row gives the wall to stand on, the hotspot to tap there and the close-up it must open.
    /// Every name in CloseUps appears once.
    /// </summary>
    public static TheoryData<int, string, string> Hotspots => new()
    {
        { 1, "RearMirror", "BackMirror" },
        { 1, "FuseBox", "PowerWeb" },
        { 1, "CDPlayerPanel", "CDPlayer" },
        { 1, "ClimatePanel", "Climate" },
        { 1, "GloveboxLid", "Glovebox" },
        { 2, "RightMirror", "MirrorRight" },
        { 2, "Harness", "Belt" },
        { 3, "SuitcaseOnSeat", "Suitcase" },
        { 3, "FirstAidKitOnSeat", "FirstAidKit" },
        { 4, "LeftMirror", "MirrorLeft" },
    };

    [Theory]
    [MemberData(nameof(Hotspots))]
    public void A_hotspot_opens_its_close_up_and_the_return_button_goes_back_to_the_wall(int wall, string hotspot, string closeUp)
    {
        using var g = Car();
        TurnTo(g, wall);
        if (hotspot == "FuseBox")
        {
            // the fuse box lies under the taped cover until the knife cuts it away
            Assert.False(g.Get("FuseBox").ActiveSelf);
            // Swapping cover and box by hand leaves the scene as the knife would, so this case
            // needs no inventory.
            g.Get("FuseCover").SetActive(false);
            g.Get("FuseBox").SetActive(true);
        }
        HotspotOpensItsCloseUpUntilReturn(g, hotspot, closeUp, ActiveGroups);
    }

    [Fact]
    public void The_fitted_door_handle_on_wall_4_opens_the_exit_panel()
    {
        using var g = Car();
        Assert.False(g.Get("ExitPanel").ActiveSelf);
        TurnTo(g, 4);
        Assert.False(g.Get("DoorHandle").ActiveSelf); // the bare spindle until the handle is fitted
        // The handle is shown directly, in place of fitting it from the inventory, because only
        // its press is tested here.
        g.Get("DoorHandle").SetActive(true);
        g.Tap("DoorHandle"); g.Step();
        Assert.True(g.Get("ExitPanel").ActiveSelf);
    }

    [Fact]
    public void The_fan_knob_from_the_door_pocket_fits_on_the_climate_spindle_and_then_shows_on_the_dash()
    {
        using var g = Car();
        g.Tap("ClimatePanel"); g.Step();
        // The same tap succeeds further down with the knob in hand, so this one shows that the
        // knob is what makes the difference.
        g.Tap("FanSpindle"); g.Step(); // nothing in hand: nothing happens
        Assert.False(g.Get("FanKnob").ActiveSelf);
        g.Tap("ReturnButton"); g.Step();

        TurnTo(g, 4);
        g.Tap("FanKnobLoose"); g.Step();
        Assert.Null(g.Scene.FindAny("FanKnobLoose"));
        Assert.Equal("fanKnob", ItemIn(g, "slot"));

        TurnTo(g, 1);
        Assert.False(g.Get("RuchkaWall1").ActiveSelf);
        g.Tap("ClimatePanel"); g.Step();
        // Tapping the slot takes the knob in hand; without it the spindle would ignore the next
        // tap, as it did above.
        g.Tap("slot"); g.Step();
        g.Tap("FanSpindle"); g.Step();
        Assert.Equal("emptyItem", ItemIn(g, "slot"));
        Assert.True(g.Get("FanKnob").ActiveSelf);
        Assert.True(g.Get("Fan_0").ActiveSelf);
        Assert.True(g.Get("FanButton").ActiveSelf);
        // With its collider off the spindle can no longer be hit, so the knob cannot be fitted
        // twice.
        Assert.False(g.Get<BoxCollider2D>("FanSpindle").Enabled);
        g.Tap("ReturnButton"); g.Step();
        // The knob on the dash is a separate object from the one in the close-up, so it is checked
        // on its own after the return.
        Assert.True(g.Get("RuchkaWall1").ActiveSelf);
    }

    [Fact]
    public void The_visor_gives_the_tag_half_and_the_glasses_compartment_the_glasses()
    {
        using var g = Car();
        Assert.False(g.Get("openSun").ActiveSelf);
        // The button works as a toggle: this press shows openSun and hides closeSun, and the press
        // further down swaps them back.
        g.Tap("VisorButton");
        Assert.True(g.Get("openSun").ActiveSelf);
        Assert.False(g.Get("closeSun").ActiveSelf);
        g.Tap("TagHalfLeft"); g.Step(); // below the button strip: taking it leaves the visor down
        Assert.Equal("tagHalfLeft", ItemIn(g, "slot"));
        Assert.True(g.Get("openSun").ActiveSelf);
        g.Tap("VisorButton");
        Assert.True(g.Get("closeSun").ActiveSelf);

        Assert.False(g.Get("GlassesTray").ActiveSelf);
        g.Tap("CompartmentButton");
        Assert.True(g.Get("GlassesTray").ActiveSelf);
        Assert.False(g.Get("GlassesLid").ActiveSelf);
        g.Tap("Glasses"); g.Step();
        Assert.Equal("glasses", ItemIn(g, "slot1"));
        // Taking the glasses must not count as a press on the compartment button, so the tray
        // stays down until the button itself is tapped.
        Assert.True(g.Get("GlassesTray").ActiveSelf);
        g.Tap("CompartmentButton");
        Assert.True(g.Get("GlassesLid").ActiveSelf);
        Assert.False(g.Get("GlassesTray").ActiveSelf);
    }

    [Fact]
    public void The_first_aid_kit_gives_the_tag_half_whose_whole_tag_opens_the_suitcase_on_the_knife()
    {
        using var g = Car();
        g.Tap("VisorButton");
        g.Tap("TagHalfLeft"); g.Step();

        TurnTo(g, 3);
        g.Tap("FirstAidKitOnSeat"); g.Step();
        Dial(g, "KitWheel_", "372");
        Assert.True(g.Get("KitOpen").ActiveSelf);
        Assert.False(g.Get("KitLid").ActiveSelf);
        g.Tap("TagHalfRight"); g.Step();
        // The left half already fills the first slot, so the right half lands in the second.
        Assert.Equal("tagHalfRight", ItemIn(g, "slot1"));
        Return(g, "Wall3");

        g.TapSlot(1); g.Step();
        g.TapSlot(0); g.Step(); // the whole tag lands in the first free slot, the one tapped: it shows at once
        Assert.Equal("tagFull", ItemIn(g, "slot"));
        Assert.Equal("emptyItem", ItemIn(g, "slot1"));
        Assert.True(g.DisplayerShown());
        Assert.Equal("Part_2_Resources/Inventory Items/tagFull_big", g.DisplayedPicture());
        g.PressOutside(); g.Step();
        Assert.False(g.DisplayerShown());

        g.Tap("SuitcaseOnSeat"); g.Step();
        // The knife stays hidden until the wheels are right, so it cannot be taken from the closed
        // case.
        Assert.False(g.Get("Knife").ActiveSelf);
        Dial(g, "CaseWheel_", "516");
        Assert.True(g.Get("on").ActiveSelf);
        Assert.True(g.Get("doorOpen").ActiveSelf);
        g.Tap("Knife"); g.Step();
        Assert.Equal("knife", ItemIn(g, "slot1"));
        // Once the case is open its first wheel no longer takes presses, so it cannot be turned
        // away from the solution.
        Assert.False(g.Get<BoxCollider2D>("CaseWheel_0").Enabled);
    }

    [Fact]
    public void The_pill_in_the_open_first_aid_kit_is_pressed_out_for_good()
    {
        using var g = Car();
        TurnTo(g, 3);
        g.Tap("FirstAidKitOnSeat"); g.Step();
        g.Get("KitOpen").SetActive(true); // as the kit's lock leaves it
        // The spot is remembered while the pill exists, because after the first press there is no
        // object left to take a centre from.
        var at = g.CenterOf("Pill");
        g.PressAt(at); g.Step();
        Assert.Null(g.Scene.FindAny("Pill"));
        g.PressAt(at); g.Step(); // nothing there now
        // The second press finds no pill and must not do anything else either, such as leave the
        // close-up.
        Assert.Equal("FirstAidKit", Shown(g));
    }

    [Fact]
    public void The_powered_CD_player_shows_the_clock_takes_the_disk_and_plays_the_chosen_track()
    {
        using var g = Powered();
        g.Tap("CDPlayerPanel"); g.Step();
        Assert.Equal("CDPlayer", Shown(g));
        Assert.Equal("10:00", g.Get<Text>("clockText").Value); // the test clock's local time
        Assert.True(g.Get("topInterface").ActiveSelf);
        Assert.True(g.Get("indicatorRed").ActiveSelf);
        Assert.Equal("no disk", g.Get<Text>("CdText").Value);
        Assert.Equal("", g.Get<Text>("TeamName").Value);

        // A track chosen with no disk in is remembered. Once the disk is in, the display goes
        // straight to track 4 without another tap.
        g.Tap("Track4"); // chosen before the disk goes in
        g.Put(0, "disk");
        g.TapSlot(0); g.Step();
        g.Tap("DiskSlot"); g.Step();
        Assert.Equal("emptyItem", ItemIn(g, "slot"));
        Assert.Equal("CD ready", g.Get<Text>("CdText").Value);
        Assert.True(g.Get("indicatorGreen").ActiveSelf);
        Assert.Equal("The Loop", g.Get<Text>("TeamName").Value);
        Assert.Equal("Round and Round Again", g.Get<Text>("PlaySong").Value);

        // With the disk in, a tap changes both the band and the song, so neither text may be left
        // over from track 4.
        g.Tap("Track2"); g.Step();
        Assert.Equal("The Three Breezes", g.Get<Text>("TeamName").Value);
        Assert.Equal("Fan Speed Three", g.Get<Text>("PlaySong").Value);
        FourWalls.Shell.ProgressFlags.ResetAll();
    }

    [Fact]
    public void The_fuse_box_web_pressed_home_powers_the_car_and_the_light_switch_lights_the_windows()
    {
        FourWalls.Shell.ProgressFlags.ResetAll();
        using var g = Car();
        // The knife is put straight into slot 0 and taken in hand, which replaces the whole way
        // through the suitcase.
        g.Put(0, "knife");
        g.TapSlot(0); g.Step();
        g.Tap("FuseCover"); g.Step();
        g.Tap("FuseBox"); g.Step();
        Assert.Equal("PowerWeb", Shown(g));

        // the plan's scrambled start, in quarter turns: a piece needs 4 - q presses
        int[,] quarters = { { 1, 3, 2, 1, 2, 3 }, { 2, 1, 3, 2, 1, 1 }, { 3, 2, 1, 3, 2, 2 }, { 1, 3, 1, 2, 3, 1 } };
        // A piece scrambled by 3 needs one press and one scrambled by 1 needs three. The lamp must
        // be dark before every press, the last included, so it cannot light early.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 6; c++)
                for (int i = 0; i < 4 - quarters[r, c]; i++)
                {
                    Assert.False(g.Get("PowerLamp").ActiveSelf);
                    // Clearing before each tap leaves only the last press's lines in the log, so
                    // the message found after the loops belongs to the press that completed the
                    // web.
                    g.ClearLog();
                    g.Tap($"Piece_{r}_{c}");
                }
        Assert.Contains("electrik enable", g.Log);
        Assert.True(g.Get("PowerLamp").ActiveSelf);
        Assert.True(FourWalls.Car.P2CDMaster.PlayReady);
        g.Tap("Piece_0_0"); g.Step(); // the completed web no longer turns
        // A piece at home has no rotation about Z, so its quaternion's Z is 0. One more quarter
        // turn would make it about 0.707 in size.
        Assert.Equal(0f, g.Get("Piece_0_0").Transform.Rotation.Z);
        Assert.True(FourWalls.Car.P2EnergyMaster.EnergyReady);

        Return(g, "Wall1");
        Assert.True(g.Get("ClusterGlow").ActiveSelf && g.Get("Attetion").ActiveSelf);
        Assert.False(g.Get("Wall1_Garage_1").ActiveSelf);
        g.Tap("LightButton"); g.Step();
        Assert.True(g.Get("LightKnob_2").ActiveSelf && g.Get("gabarit").ActiveSelf && g.Get("Wall1_Garage_1").ActiveSelf);
        Assert.False(g.Get("Wall1_Garage_0").ActiveSelf);
        // The switch is on the dash but also lights the window on the driver's side, so the change
        // is checked from Wall4 too.
        TurnTo(g, 4);
        Assert.True(g.Get("carDoor").ActiveSelf && g.Get("Wall4_Garage_1").ActiveSelf);
        FourWalls.Shell.ProgressFlags.ResetAll();
    }

    [Fact]
    public void With_power_the_climate_set_to_fan_3_button_1_knob_4_fogs_the_windscreen_and_the_harness_clips_at_6_and_3_open_the_seat_drawer()
    {
        using var g = Powered();
        g.Tap("ClimatePanel"); g.Step();
        g.Put(0, "fanKnob");
        g.TapSlot(0); g.Step();
        g.Tap("FanSpindle"); g.Step();
        // Three presses bring the fan from 0 to 3 and four bring the temperature knob from 0 to 4.
        // The button tapped after them completes the setting.
        for (int i = 0; i < 3; i++) g.Tap("FanButton");
        for (int i = 0; i < 4; i++) g.Tap("TempKnobButton");
        Assert.True(g.Get("Fan_3").ActiveSelf && g.Get("Temp_4").ActiveSelf);
        g.Tap("TempButton_1"); g.Step();
        Assert.True(g.Get("TempLed_1").ActiveSelf);
        Return(g, "Wall1");
        Assert.True(g.Get("zapoteloeOknoCode").ActiveSelf);

        TurnTo(g, 2);
        g.Tap("Harness"); g.Step();
        Assert.Equal("Belt", Shown(g));
        // Five presses move the left clip from 1 to 6 while the right one is still at 1. One clip
        // in place must not open the drawer; two presses on the right, from 1 to 3, do.
        for (int i = 0; i < 5; i++) g.Tap("LeftStrapButton");
        Assert.False(g.Get("openSeedImage").ActiveSelf);
        for (int i = 0; i < 2; i++) g.Tap("RightStrapButton");
        g.Step();
        Assert.True(g.Get("openSeedImage").ActiveSelf);
        Assert.Equal(255f, g.Get<Image>("RemenBlock").Color.R);
        // The left clip's block must sit exactly on mark 6, so the picture agrees with the number
        // of presses.
        Assert.Equal(g.Get("LeftMark_6").Transform.Position, g.Get("RemenBlockLeft").Transform.Position);
        g.Tap("MirrorGlassItem"); g.Step();
        // Fitting the fan knob emptied the first slot, so the mirror glass lands there.
        Assert.Equal("mirrorGlass", ItemIn(g, "slot"));
        FourWalls.Shell.ProgressFlags.ResetAll();
    }

    [Fact]
    public void The_right_mirror_adjust_button_steps_its_reflection_and_marker_and_a_third_press_brings_it_back()
    {
        using var g = Car();
        TurnTo(g, 2);
        g.Tap("RightMirror"); g.Step();
        Assert.True(g.Get("RightReflect_1").ActiveSelf);
        g.Tap("RightAdjustButton"); g.Step();
        Assert.True(g.Get("RightReflect_2").ActiveSelf);
        Assert.False(g.Get("RightReflect_1").ActiveSelf);
        Assert.Equal(g.Get("RightPosition_2").Transform.Position, g.Get("rightTouch").Transform.Position);
        // The mirror has three positions. The first press went from 1 to 2; these two go on to 3
        // and round to 1, with the marker following the reflection.
        g.Tap("RightAdjustButton"); g.Tap("RightAdjustButton"); g.Step();
        Assert.True(g.Get("RightReflect_1").ActiveSelf);
        Assert.Equal(g.Get("RightPosition_1").Transform.Position, g.Get("rightTouch").Transform.Position);
    }
}
