using FourWalls.Room;
using FourWalls.Shell;
using FourWalls.Tests.Items;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Game;

/// <summary>Plays the room stage's real scene through the real input path: the arrows, the hotspots that open the
/// close-ups, the zooms, the items that the built components let the player take and use, and the exit door.</summary>
public class RoomSceneTests
{
    private static readonly string[] Groups =
    {
        "Wall1", "Wall2", "Wall3", "Wall4", "Wall9", "Tumba", "Puzzle", "KeyBox", "Shelf", "Desk", "Computer", "Toolbox",
        "Poster", "Cage", "Terrarium", "TimeBox", "Moon", "WardrobeLock", "Safe", "TV", "DialBox", "FuseBox",
    };

    private static HeadlessGame Room()
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load("Room");
        g.Step();
        return g;
    }

    private static string ActiveGroups(HeadlessGame g) => string.Join(",", Groups.Where(n => g.Get(n).ActiveSelf));

    /// <summary>Puts an item into a slot, as the steps the components still to come would have, and selects it.</summary>
    private static void Hold(HeadlessGame g, int slot, string item)
    {
        g.Put(slot, item);
        SelectSlot(g, slot);
        Assert.Equal(item, g.ItemIn(slot));
    }

    private static void SelectSlot(HeadlessGame g, int slot)
    {
        g.TapSlot(slot);
        g.Step();
        Assert.Equal(slot, g.SelectedIndex());
    }

    private static void OpenWardrobeDoor(HeadlessGame g, string closed, string open)
    {
        g.PressAndRelease(closed);
        Assert.True(Active(g, closed)); // locked
        g.Get<DoorShkafMaster>("RoomLogic").Ready = true; // the padlock's code
        g.PressAndRelease(closed);
        Assert.False(Active(g, closed));
        Assert.True(Active(g, open));
        Assert.Equal("Wall4", Shown(g));
    }

    [Fact]
    public void The_arrows_turn_through_the_four_walls_and_each_wall_shows_only_its_own_group()
    {
        using var g = Room();
        ArrowsTurnThroughTheWalls(g, ActiveGroups);
    }

    /// <summary>Each close-up's hotspot. "wardrobe" first opens the left wardrobe door with its button, once the flag
    /// that the padlock's code will set is set.</summary>
    public static TheoryData<int, string, string, string> Hotspots => new()
    {
        { 1, "NightStand", "Tumba", "" },
        { 1, "PuzzleFrame", "Puzzle", "" },
        { 1, "KeyBoxFrame", "KeyBox", "" },
        { 1, "Bookshelf", "Shelf", "" },
        { 2, "Monitor", "Computer", "" },
        { 2, "DeskPedestal", "Desk", "" },
        { 2, "ToolboxOnFloor", "Toolbox", "" },
        { 2, "PosterAndPodium", "Poster", "" },
        { 3, "Birdcage", "Cage", "" },
        { 3, "TerrariumTank", "Terrarium", "" },
        { 3, "TimeBoxOnTable", "TimeBox", "" },
        { 4, "WardrobePadlock", "WardrobeLock", "" },
        { 4, "SafeInWardrobe", "Safe", "wardrobe" },
        { 4, "TVSet", "TV", "" },
        { 4, "DialBoxOnStand", "DialBox", "" },
        { 4, "FuseBoxOnWall", "FuseBox", "" },
    };

    [Theory]
    [MemberData(nameof(Hotspots))]
    public void A_hotspot_opens_its_close_up_and_the_return_button_goes_back_to_the_wall(int wall, string hotspot, string closeUp, string first)
    {
        using var g = Room();
        TurnTo(g, wall);
        if (first == "wardrobe") OpenWardrobeDoor(g, "WardrobeLeftClosed", "WardrobeLeftOpen");
        HotspotOpensItsCloseUpUntilReturn(g, hotspot, closeUp, ActiveGroups);
    }

    [Fact]
    public void The_keypad_icon_on_the_unlocked_desktop_opens_the_keypad_view()
    {
        using var g = Room();
        TurnTo(g, 2);
        g.Tap("Monitor"); g.Step();
        Assert.False(Active(g, "MacDesktop")); // dark glass without power
        // what the power and the password lock will switch
        g.Get("MacDesktop").SetActive(true);
        g.Get("MacKeypadIcon").SetActive(true);
        g.Tap("MacKeypadIcon"); g.Step();
        Assert.Equal("Wall9", Shown(g));
        Assert.Equal("Wall9", ActiveGroups(g));
        Assert.True(Active(g, "StatusLight"));
        Assert.False(Active(g, "Keypad"));
        Return(g, "Wall2");
    }

    [Fact]
    public void The_dice_code_unlocks_the_computer_and_the_keys_in_the_strip_colours_open_the_desk_compartment_on_the_crank()
    {
        using var g = Room();
        var screen = g.Get<FourWalls.Locks.MacSystemScript>("RoomLogic");
        screen.Ready = screen.CloseImage = true; // what the wired switch panel writes
        TurnTo(g, 2);
        Assert.False(Active(g, "DeskCompartmentOpen"));
        g.Tap("Monitor"); g.Step();
        Assert.True(Active(g, "MacDesktop"));
        Assert.True(Active(g, "MacLogin"));
        Dial(g, "MacWheel", "3614");
        g.Step(); // the keypad's group comes with the new picture, its first evaluation a frame later
        Assert.Equal("Wall9", Shown(g));
        Assert.Equal("Wall9", ActiveGroups(g));
        Assert.False(g.Get("MacLogin").ActiveSelf);
        Assert.True(Active(g, "Keypad"));
        Assert.Equal(new Color(0, 0, 255, 1), g.Get<Image>("StatusLight").Color);

        g.Tap("KeypadKey6"); g.Tap("KeypadKey1"); // a wrong second key starts the order again
        Assert.True(g.Get<Button>("KeypadKey6").Interactable);
        foreach (var key in new[] { 6, 2, 9, 4, 1, 8, 3, 7, 5 }) g.Tap("KeypadKey" + key);
        g.Step();
        Assert.Equal(new Color(0, 255, 0, 1), g.Get<Image>("StatusLight").Color);
        Assert.False(g.Get("MacKeypadIcon").ActiveSelf);
        Return(g, "Wall2");
        Assert.True(Active(g, "DeskCompartmentOpen"));
        g.Tap("Crank"); g.Step();
        Assert.Equal("Crank", g.ItemIn(0));
    }

    [Fact]
    public void The_night_stand_desk_wardrobe_and_books_give_up_their_items_in_story_order()
    {
        using var g = Room();
        g.Tap("NightStand"); g.Step();
        g.Tap("TumbaClose_Open2"); g.Step();
        Assert.True(Active(g, "TumbaOpen2"));
        Assert.False(Active(g, "TumbaClose"));
        g.Tap("Magnifier"); g.Step();
        g.Tap("TumbaOpen2_Close2"); g.Step();
        Assert.True(Active(g, "TumbaClose"));
        Return(g, "Wall1");

        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        g.Tap("DrawerClosed"); g.Step(); // nothing in hand
        Assert.True(Active(g, "DrawerClosed"));
        g.Tap("PencilCaseClosed"); g.Step();
        Assert.True(Active(g, "PencilCaseOpen"));
        g.Tap("KeySmall"); g.Step();
        SelectSlot(g, 1);
        g.Tap("DrawerClosed"); g.Step();
        Assert.False(Active(g, "DrawerClosed"));
        g.Tap("CatWalk"); g.Step();
        CloseBigPicture(g);
        g.Tap("KeyYellow"); g.Step();
        Assert.Equal(new[] { "Magnifier", "CatWalk", "KeyYellow", "emptyItem" }, g.Items().Take(4));
        var flying = g.Get("Butterfly").Transform.Position;
        g.Step(10);
        Assert.NotEqual(flying, g.Get("Butterfly").Transform.Position);
        g.Tap("Butterfly"); g.Step(); // a free slot selected: it flies on
        Assert.True(Active(g, "Butterfly"));
        Return(g, "Wall2");

        TurnTo(g, 4);
        OpenWardrobeDoor(g, "WardrobeRightClosed", "WardrobeRightOpen");
        g.Tap("NetHanging"); g.Step();
        Assert.Equal("Net", g.ItemIn(3));

        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        SelectSlot(g, 3);
        g.Tap("Butterfly"); g.Step();
        Assert.Null(g.Scene.FindAny("Butterfly"));
        Assert.Equal("Butterfly", g.ItemIn(3));
        Return(g, "Wall2");

        // the butterfly under the magnifier: the combined item lands in the slot tapped second and shows its picture
        g.TapSlot(0); g.Step();
        Assert.Equal("ButterflyZoom", g.ItemIn(0));
        Assert.Equal("emptyItem", g.ItemIn(3));
        Assert.True(g.DisplayerShown());
        Assert.Equal("Inventory Items/ButterflyZoomBig", g.DisplayedPicture());
        g.PressOutside(); g.Step();
        Assert.False(g.DisplayerShown());

        // red, yellow, green and purple up: the drawer in the plinth slides out
        TurnTo(g, 1);
        g.Tap("Bookshelf"); g.Step();
        Assert.False(Active(g, "ShelfDrawerOpen"));
        foreach (var book in new[] { "Book1", "Book3", "Book4", "Book7" }) { g.Tap(book); g.Step(); }
        g.Step();
        Assert.Equal(g.Get("Book1Up").Transform.Position.Y, g.Get("Book1").Transform.Position.Y, 3);
        Assert.True(Active(g, "ShelfDrawerOpen"));
        Assert.False(g.Get<Button>("Book2").Interactable);
        g.Tap("FuseBlue"); g.Step();
        Assert.Equal("FuseBlue", g.ItemIn(3));
        Return(g, "Wall1");
    }

    [Fact]
    public void The_wardrobe_padlock_code_opens_the_doors_and_the_net_catches_the_butterfly_for_the_magnifier()
    {
        using var g = Room();
        g.Tap("NightStand"); g.Step();
        g.Tap("TumbaClose_Open2"); g.Step();
        g.Tap("Magnifier"); g.Step();
        Return(g, "Wall1");

        TurnTo(g, 4);
        g.PressAndRelease("WardrobeRightClosed");
        Assert.True(Active(g, "WardrobeRightClosed")); // locked
        g.Tap("WardrobePadlock"); g.Step();
        Assert.Equal("WardrobeLock", Shown(g));
        Dial(g, "WardrobeWheel", "4172");
        Assert.True(Active(g, "ShackleOpen"));
        Return(g, "Wall4");
        Assert.Equal("PadlockOpen", g.Get<Image>("PadlockOnHasp").Sprite?.Name);
        Assert.False(g.Get<BoxCollider2D>("WardrobePadlock").Enabled);
        g.PressAndRelease("WardrobeRightClosed");
        Assert.True(Active(g, "WardrobeRightOpen"));
        g.Tap("NetHanging"); g.Step();
        Assert.Equal("Net", g.ItemIn(1));

        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        g.PressAndRelease("PencilCaseClosed");
        g.Tap("KeySmall"); g.Step();
        SelectSlot(g, 2);
        g.Tap("DrawerClosed"); g.Step();
        SelectSlot(g, 1);
        g.Tap("Butterfly"); g.Step();
        Assert.Equal("Butterfly", g.ItemIn(1));

        g.TapSlot(0); g.Step(); // the butterfly selected, then the magnifier
        Assert.Equal("ButterflyZoom", g.ItemIn(0));
        Assert.Equal("emptyItem", g.ItemIn(1));
        Assert.Equal("Inventory Items/ButterflyZoomBig", g.DisplayedPicture());
    }

    [Fact]
    public void The_window_opens_the_raven_leaves_its_crystal_for_the_lamp_and_the_spyglass_finds_the_moon_in_the_mirror()
    {
        using var g = Room();
        TurnTo(g, 3);
        var handle = g.Get<Image>("HandleOnSash");
        Assert.False(handle.Enabled);
        Assert.True(Active(g, "SashClosed"));
        Assert.False(Active(g, "SashOpen"));

        Hold(g, 0, "Handle");
        g.Tap("HandleOnSash"); g.Step();
        Assert.True(handle.Enabled);
        Assert.False(Active(g, "SashOpen")); // the same press only fitted it
        g.Tap("HandleOnSash"); g.Step();
        Assert.True(Active(g, "SashOpen"));
        Assert.False(Active(g, "SashClosed"));

        Hold(g, 0, "Crank");
        g.Tap("CrankSocket"); g.Step();
        Assert.True(Active(g, "ShutterOpen"));
        Assert.True(Active(g, "MoonlitSill"));
        Assert.False(Active(g, "MoonGlint"));

        // the yellow key on the cage: with the window open the raven flies and leaves its crystal
        Assert.True(Active(g, "RavenWall"));
        g.Tap("Birdcage"); g.Step();
        Hold(g, 1, "KeyYellow");
        g.Tap("CageDoorClosed"); g.Step();
        g.Step();
        Assert.True(Active(g, "CageDoorOpen"));
        Assert.False(Active(g, "Raven"));
        g.Tap("Crystal"); g.Step();
        Assert.Equal("Crystal", g.ItemIn(0));
        Return(g, "Wall3");
        Assert.False(Active(g, "RavenWall"));

        Hold(g, 1, "Mirror");
        g.Tap("MoonlitSill"); g.Step();
        Assert.True(Active(g, "MirrorOnSill"));
        Assert.True(Active(g, "MoonGlint"));

        Hold(g, 2, "Spyglass");
        g.Tap("MoonGlint"); g.Step();
        Assert.Equal("Moon", Shown(g));
        Assert.Equal("Moon", ActiveGroups(g));
        Assert.Equal("Spyglass", g.ItemIn(2)); // looked through, kept
        Return(g, "Wall3");
        Assert.True(Active(g, "MoonGlint"));

        TurnTo(g, 4);
        SelectSlot(g, 0);
        g.Tap("SaltLamp"); g.Step();
        Assert.False(Active(g, "CornerDark"));
    }

    [Fact]
    public void The_fuses_go_into_their_sockets_show_through_the_fuse_box_windows_and_bring_out_the_switch_panel()
    {
        using var g = Room();
        TurnTo(g, 4);
        Assert.False(g.Get<Image>("FuseWall").Enabled);
        Assert.False(g.Get<Image>("FuseWallBlue").Enabled);
        g.Tap("FuseBoxOnWall"); g.Step();
        Assert.False(g.Get<Image>("FuseInSocketRed").Enabled);
        Assert.False(Active(g, "SwitchPanel"));

        Hold(g, 0, "FuseBlue");
        g.Tap("SocketRed"); g.Step(); // the wrong fuse
        Assert.False(g.Get<Image>("FuseInSocketRed").Enabled);
        g.Tap("SocketBlue"); g.Step();
        g.Step();
        Assert.False(Active(g, "SwitchPanel")); // one plug is not enough
        Hold(g, 1, "FuseRed");
        g.Tap("SocketRed"); g.Step();
        g.Step();
        Assert.True(g.Get<Image>("FuseInSocketRed").Enabled);
        Assert.True(g.Get<Image>("FuseInSocketBlue").Enabled);
        Assert.True(Active(g, "SwitchPanel"));
        Return(g, "Wall4");
        Assert.True(g.Get<Image>("FuseWall").Enabled);
        Assert.True(g.Get<Image>("FuseWallBlue").Enabled);
    }

    /// <summary>Both fuses in, the nine wire blocks turned home: the panel shows POWER and is left open.</summary>
    private static void WireThePanel(HeadlessGame g)
    {
        TurnTo(g, 4);
        g.Tap("FuseBoxOnWall"); g.Step();
        Hold(g, 0, "FuseBlue");
        g.Tap("SocketBlue"); g.Step();
        Hold(g, 1, "FuseRed");
        g.Tap("SocketRed"); g.Step();
        g.Step();
        Assert.Equal("_____", g.Get<Text>("PowerLabel").Value);
        // quarter turns from each block's start to its place, as the wire path needs them
        int[] turns = { 2, 3, 2, 2, 3, 3, 1, 1, 3 };
        for (int b = 0; b < 8; b++)
            for (int t = 0; t < turns[b]; t++) g.Tap("WireBlock" + b);
        g.Step();
        Assert.Equal("_____", g.Get<Text>("PowerLabel").Value); // eight in place are not enough
        for (int t = 0; t < turns[8]; t++) g.Tap("WireBlock8");
        g.Step();
        Assert.Equal("POWER", g.Get<Text>("PowerLabel").Value);
        Assert.False(g.Get<Button>("WireBlock4").Interactable);
    }

    private static string ComputerScreen(HeadlessGame g) =>
        string.Join(",", new[] { "MacDesktop", "MacLogin", "MacKeypadIcon" }.Select(n => n + "=" + g.Get(n).ActiveSelf));

    /// <summary>Power comes once: the fuse box opened again later leaves the computer as the player left it, both
    /// once it is unlocked and after the keypad's win.</summary>
    [Fact]
    public void A_later_visit_to_the_powered_fuse_box_leaves_the_computer_as_it_was()
    {
        using var g = Room();
        WireThePanel(g);
        Return(g, "Wall4");
        TurnTo(g, 2);
        g.Tap("Monitor"); g.Step();
        Dial(g, "MacWheel", "3614");
        g.Step(3);
        Return(g, "Wall2");

        void VisitTheFuseBox()
        {
            var before = ComputerScreen(g);
            TurnTo(g, 4);
            g.Tap("FuseBoxOnWall"); g.Step(3);
            Return(g, "Wall4");
            TurnTo(g, 2);
            g.Step(3);
            Assert.Equal(before, ComputerScreen(g));
        }
        Assert.Equal("MacDesktop=True,MacLogin=False,MacKeypadIcon=True", ComputerScreen(g));
        VisitTheFuseBox();

        g.Tap("Monitor"); g.Step();
        g.Tap("MacKeypadIcon"); g.Step(2);
        foreach (var key in new[] { 6, 2, 9, 4, 1, 8, 3, 7, 5 }) g.Tap("KeypadKey" + key);
        g.Step();
        Assert.Equal(new Color(0, 255, 0, 1), g.Get<Image>("StatusLight").Color);
        Return(g, "Wall2");
        VisitTheFuseBox();
    }

    [Fact]
    public void The_wired_switch_panel_powers_the_tv_radio_and_computer_and_the_tape_shows_the_dials_that_open_on_the_handle()
    {
        using var g = Room();
        WireThePanel(g);
        Return(g, "Wall4");
        Assert.True(Active(g, "TVScreenWall"));
        Assert.True(g.Get("MacDesktop").ActiveSelf);

        TurnTo(g, 2);
        g.Tap("Monitor"); g.Step();
        Assert.True(Active(g, "MacLogin")); // the power brought up the login box
        Dial(g, "MacWheel", "3614");
        g.Step(3);
        Assert.Equal("Wall9", Shown(g));
        Assert.False(g.Get("MacLogin").ActiveSelf); // and the lock's opening took it away for good
        Assert.True(g.Get("MacKeypadIcon").ActiveSelf);
        Return(g, "Wall2");
        Assert.Equal("JAZZ", g.Get<Text>("RadioChannel").Value);
        g.Tap("RadioButton"); g.StepSeconds(0.3f);
        Assert.Equal("NEWS", g.Get<Text>("RadioChannel").Value);
        Assert.Equal("RadioVol1", g.Get<Image>("RadioVolume").Sprite?.Name);
        Assert.Equal(Angles.Normalize(-360f / 7), Angles.Normalize(g.Get("RadioButton").Transform.EulerAngles.Z), 2); // the knob clicks on with the channel
        for (int k = 0; k < 6; k++) { g.Tap("RadioButton"); g.StepSeconds(0.3f); }
        Assert.Equal("JAZZ", g.Get<Text>("RadioChannel").Value);
        Assert.Equal(0f, Angles.Normalize(g.Get("RadioButton").Transform.EulerAngles.Z), 2); // round to the first again

        TurnTo(g, 4);
        g.Tap("DialBoxOnStand"); g.Step();
        foreach (var (knob, presses) in new[] { ("DialKnob1", 2), ("DialKnob2", 5), ("DialKnob3", 7) })
            for (int t = 0; t < presses; t++) g.Tap(knob);
        g.Step();
        Assert.False(Active(g, "DialBoxOpen")); // the tape not yet seen
        Return(g, "Wall4");
        g.Tap("TVSet"); g.Step();
        Hold(g, 0, "Cassette");
        g.Tap("CassetteSlot"); g.Step();
        Assert.True(Active(g, "TVDials"));
        Return(g, "Wall4");
        g.Tap("DialBoxOnStand"); g.Step();
        Assert.True(Active(g, "DialBoxOpen"));
        Assert.False(g.Get<Button>("DialKnob1").Interactable);
        g.Tap("Handle"); g.Step();
        Assert.Contains("Handle", g.Items());
    }

    [Fact]
    public void The_cars_set_on_the_road_wake_the_podium_whose_colours_open_the_trophy_on_the_spyglass()
    {
        using var g = Room();
        TurnTo(g, 2);
        g.Tap("PosterAndPodium"); g.Step();
        Dial(g, "PodiumWheel", "631");
        Assert.False(Active(g, "TrophyOpen")); // the podium sleeps until the cars are on the road
        var wheels = Enumerable.Range(0, 3).Select(i => g.Get<Image>("PodiumWheel" + i)).ToArray();
        Assert.False(Active(g, "PodiumLight")); // and looks asleep: no light, wheels dimmed
        Assert.All(wheels, w => Assert.Equal(g.Get<FourWalls.Locks.PlaceWinPassword>("PodiumLock").asleepTint, w.Color));
        int[] road = { 1, 2, 3, 2, 1, 0, 1, 2 };
        for (int k = 0; k < 8; k++)
            for (int t = 0; t < road[k]; t++) g.Tap("Car" + (k + 1));
        g.Step();
        g.Step();
        Assert.False(g.Get<Button>("Car3").Interactable);
        Assert.True(Active(g, "TrophyOpen")); // the colours already shown open it once it wakes
        Assert.True(Active(g, "PodiumLight")); // awake, it shows: its light on, the wheels bright
        Assert.All(wheels, w => Assert.Equal(Color.White, w.Color));
        g.Tap("Spyglass"); g.Step();
        Assert.Contains("Spyglass", g.Items());
    }

    [Fact]
    public void The_wall_clock_and_the_chalk_digits_lit_by_the_crystal_zoom_in_and_the_return_button_zooms_out()
    {
        using var g = Room();
        var cam = g.Scene.MainCamera!;

        g.Tap("WallClock"); g.Step();
        Assert.Equal(StageView.State.zoom, ViewOf(g).CurrentState);
        Assert.Equal(2.7f, cam.OrthographicSize, 3);
        Assert.Equal(new Vector2(2.2f, 2.7f), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y)); // kept below the top edge
        Assert.Equal("Wall1", Shown(g));
        Assert.False(g.Get<Button>("ArrowRight").Enabled);
        Return(g, "Wall1");
        Assert.Equal(5.4f, cam.OrthographicSize, 3);
        Assert.Equal(0, g.Get("WallClock").Layer); // tappable again

        TurnTo(g, 4);
        Assert.True(Active(g, "CornerDark"));
        Assert.False(Active(g, "ChalkLit"));
        Hold(g, 0, "Crystal");
        g.Tap("SaltLamp"); g.Step();
        Assert.False(Active(g, "CornerDark"));
        Assert.True(Active(g, "ChalkLit")); // the lamp's light shows the chalk
        g.Tap("ChalkDigits"); g.Step();
        Assert.Equal(StageView.State.zoom, ViewOf(g).CurrentState);
        Assert.Equal(4.8f, cam.Transform.Position.X, 3); // kept inside the right edge
        Return(g, "Wall4");
        Assert.Equal(Vector3.Zero, cam.Transform.Position with { Z = 0 });
    }

    /// <summary>The key box, the door and the shelf stay tappable around the zoomed clock: their close-ups open
    /// whole, with the camera home, and the return button then brings back the wall as it was.</summary>
    [Theory]
    [InlineData("KeyBoxFrame", "KeyBox")]
    [InlineData("Bookshelf", "Shelf")]
    public void A_close_up_opened_from_the_zoomed_clock_shows_whole(string hotspot, string closeUp)
    {
        using var g = Room();
        var cam = g.Scene.MainCamera!;
        var home = (cam.OrthographicSize, cam.Transform.Position);
        g.Tap("WallClock"); g.Step();
        Assert.Equal(StageView.State.zoom, ViewOf(g).CurrentState);
        // pressed on its part that is still on screen, clear of the arrows and the return button at the edges
        var r = g.Host.ScreenRectOf(g.Get(hotspot))!.Value;
        g.PressAt((Math.Max(r.X, 80) + Math.Min(r.XMax, 1200)) / 2, (Math.Max(r.Y, 80) + Math.Min(r.YMax, 640)) / 2);
        g.Step();
        Assert.Equal(closeUp, Shown(g));
        Assert.Equal(home, (cam.OrthographicSize, cam.Transform.Position));
        Assert.Equal(0, g.Get("WallClock").Layer);
        Return(g, "Wall1");
        Assert.Equal(home, (cam.OrthographicSize, cam.Transform.Position));
        g.Tap("WallClock"); g.Step(); // and the clock zooms again
        Assert.Equal(StageView.State.zoom, ViewOf(g).CurrentState);
    }

    [Fact]
    public void The_door_key_opens_the_exit_door_and_the_escape_screen_follows_one_second_later()
    {
        using var g = Room();
        Assert.True(Active(g, "Closed"));
        Assert.False(Active(g, "Open"));
        Hold(g, 0, "ExitKey");
        g.Tap("ExitDoor");
        Assert.True(Active(g, "Open"));
        Assert.False(Active(g, "Closed"));
        Assert.False(Active(g, "HUD"));
        Assert.False(Active(g, "HelpButton")); // the help goes with the rest of the interface
        Assert.False(Active(g, "blakWitheFon"));
        g.StepSeconds(0.9f);
        Assert.False(Active(g, "GreatEscapeText"));
        g.StepSeconds(0.2f);
        Assert.True(Active(g, "blakWitheFon"));
        Assert.True(Active(g, "GreatEscapeText"));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)] // most frames run no fixed step: the step that shows the card still sees the press that took it
    public void The_route_card_from_the_desk_drawer_shows_large_from_the_bar(int fps)
    {
        using var g = Room();
        g.FrameTime = 1f / fps;
        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        g.PressAndRelease("PencilCaseClosed");
        g.Tap("KeySmall"); g.Step();
        SelectSlot(g, 0);
        g.Tap("DrawerClosed"); g.Step();
        g.Tap("CatWalk");
        // into the free slot that the key left selected, so it shows large at once, and stays
        Assert.Equal("CatWalk", g.ItemIn(0));
        Assert.True(g.StepUntil(g.DisplayerShown, 5));
        g.Step(5);
        Assert.True(g.DisplayerShown());
        Assert.Equal("Inventory Items/CatWalkBig", g.DisplayedPicture());
        // that slot is also the previous one, so there is nothing to fall back to: a press outside still closes it
        g.ClearLog();
        g.PressOutside(); g.Step(10);
        Assert.False(g.DisplayerShown());
        Assert.Single(g.Log, "Displai image"); // shown in the press's frame, then never again
        g.Tap("KeyYellow"); g.Step();
        g.TapSlot(1); g.Step();
        g.PressOutside(); g.Step();
        Assert.False(g.DisplayerShown());
        g.TapSlot(0); g.Step();
        Assert.True(g.DisplayerShown());
        Assert.Equal("Inventory Items/CatWalkBig", g.DisplayedPicture());
        g.PressOutside(); g.Step();
        Assert.False(g.DisplayerShown());
        Assert.Equal(new[] { "CatWalk", "KeyYellow" }, g.Items().Take(2));
    }

    /// <summary>A turn crossfades from the wall before: that wall fades with its pieces, so no frame shows wall 4
    /// without its closed wardrobe and the darkness over the corner, turning away from it either way or into it;
    /// and the chalk (the toolbox's code) is no part of any picture drawn before the lamp is lit.</summary>
    [Fact]
    public void Every_frame_of_a_turn_draws_wall_4_with_its_doors_and_the_darkness_over_the_corner()
    {
        using var g = Room();
        void Watch(string arrow)
        {
            g.Tap(arrow);
            for (int f = 0; f < 20; f++)
            {
                g.Step();
                var drawn = new List<string>();
                foreach (var d in g.Host.DrawList.Items) if (d.InWorld && d.Sprite != null) drawn.Add(d.Sprite.Name);
                Assert.DoesNotContain("ChalkLit", drawn);
                if (!drawn.Contains("Wall4")) continue;
                Assert.Contains("CornerDark", drawn);
                Assert.Contains("WardrobeLeftClosed", drawn);
            }
        }
        Watch("ArrowLeft"); // into wall 4
        Watch("ArrowRight"); // away to wall 1
        Watch("ArrowLeft");
        Watch("ArrowLeft"); // away to wall 3
    }

    /// <summary>The pebbles' code is a picture of its own that the dropped lattice reveals, so no frame of the
    /// close-up, nor of the fade back to the wall, draws it while the lattice stands.</summary>
    [Fact]
    public void The_terrarium_shows_its_pebble_code_only_once_the_lattice_drops()
    {
        using var g = Room();
        TurnTo(g, 3);
        g.Tap("TerrariumTank"); g.Step();
        Assert.Equal("Terrarium", Shown(g));
        Assert.False(Active(g, "PebbleCode"));
        g.Tap("ReturnButton");
        for (int f = 0; f < 20; f++)
        {
            g.Step();
            foreach (var d in g.Host.DrawList.Items) Assert.NotEqual("PebbleCode", d.Sprite?.Name);
        }
        g.Tap("TerrariumTank"); g.Step();
        Dial(g, "LatticeWheel", "201234521");
        g.Step();
        Assert.False(Active(g, "TerrariumScreen"));
        Assert.True(Active(g, "PebbleCode"));
    }

    /// <summary>The picture puzzle's close-up: nine pieces where the plan puts them, shuffled, put back in order by
    /// pressing pairs of pieces; the finished picture shows its sign, which goes with a swap that spoils it and
    /// lets the presses through to the pieces under it.</summary>
    [Fact]
    public void The_picture_puzzle_shows_nine_shuffled_pieces_on_its_board_and_swapping_pairs_completes_the_picture()
    {
        using var g = Room();
        g.Tap("PuzzleFrame"); g.Step();
        Assert.Equal("Puzzle", Shown(g));
        var board = g.Get<GameBoard>("PuzzleBoard");
        Assert.False(board.CheckBoard());
        Assert.False(Active(g, "PuzzleSolved"));
        float[] xs = { 727, 960, 1193 }, ys = { 793, 560, 327 }; // column 0 left, row 0 bottom
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var rect = Canvas(board.m_puzzle[i, j].GameObject.GetComponent<RawImage>()!.Rect);
                Assert.Equal(xs[i], rect.Center.X, 0);
                Assert.Equal(ys[j], rect.Center.Y, 0);
                Assert.Equal(700f / 3, rect.Width, 1);
                Assert.Equal(700f / 3, rect.Height, 1);
            }
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var own = new Vector2(1f / 3 * i, 1f / 3 * j);
                var cell = board.m_puzzle[i, j];
                if (cell.GetImageOffset() == own) continue;
                var holder = board.m_puzzle.Cast<PuzzleSelection>().Single(p => p.GetImageOffset() == own);
                g.PressAt(g.Host.ScreenRectOf(cell.GameObject)!.Value.Center);
                g.PressAt(g.Host.ScreenRectOf(holder.GameObject)!.Value.Center);
                Assert.Equal(board.CheckBoard(), Active(g, "PuzzleSolved"));
            }
        }
        Assert.True(board.CheckBoard());
        Assert.True(Active(g, "PuzzleSolved"));
        Assert.True(g.Get("PuzzleWhole").ActiveSelf); // and the frame on the wall holds the whole picture
        void Swap(PuzzleSelection a, PuzzleSelection b)
        {
            g.PressAt(g.Host.ScreenRectOf(a.GameObject)!.Value.Center);
            g.PressAt(g.Host.ScreenRectOf(b.GameObject)!.Value.Center);
        }
        Swap(board.m_puzzle[0, 0], board.m_puzzle[2, 2]);
        Assert.False(board.CheckBoard());
        Assert.False(Active(g, "PuzzleSolved"));
        Swap(board.m_puzzle[2, 2], board.m_puzzle[0, 0]);
        Assert.True(Active(g, "PuzzleSolved"));
        Assert.Equal("Puzzle", Shown(g));
        Return(g, "Wall1");
        Assert.True(Active(g, "PuzzleWhole"));
        g.Tap("PuzzleFrame"); g.Step(); // the frame still opens the close-up through the picture
        Assert.Equal("Puzzle", Shown(g));
    }

    /// <summary>The wall clock as drawn at 10:10:30 local time, an hour and a half from UTC: each hand's sprite
    /// points (as seen on the screen) where a clock's hand points.</summary>
    [Fact]
    public void The_wall_clock_reads_the_local_time_on_the_screen()
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game(clock: new FixedClock(new DateTime(2026, 3, 14, 10, 10, 30), TimeSpan.FromMinutes(90)));
        g.Load("Room");
        g.StepSeconds(1.1f);
        Vector2 Pointing(string hand)
        {
            var d = g.Host.DrawList.Items.ToArray().Single(i => i.Sprite?.Name == hand);
            return new Vector2(-MathF.Sin(d.Rotation) * MathF.Sign(d.Size.Y), MathF.Cos(d.Rotation) * MathF.Sign(d.Size.Y));
        }
        // clockwise from 12 o'clock, in degrees
        float Dial(Vector2 v) => (MathF.Atan2(v.X, v.Y) * 180f / MathF.PI + 360f) % 360f;
        Assert.Equal(305f, Dial(Pointing("ClockHour")), 0);   // a sixth of the way from 10 to 11
        Assert.Equal(60f, Dial(Pointing("ClockMinute")), 0);  // on the 2
        Assert.Equal(180f, Dial(Pointing("ClockSecond")), 0); // on the 6
    }

    /// <summary>For every picture: its tappable spots and widgets (those shown later too) lie clear of the HUD bands,
    /// and no two colliders that are on together at the start overlap.</summary>
    [Fact]
    public void Every_pictures_tappable_spots_keep_clear_of_the_hud_and_of_each_other()
    {
        using var g = Room();
        var problems = new List<string>();
        foreach (var group in Groups)
        {
            var root = g.Get(group);
            var spots = new List<(GameObject O, RectF R, bool Collider)>();
            void Walk(GameObject o)
            {
                if (o.GetComponent<BoxCollider2D>() is { } box) spots.Add((o, Canvas(box.WorldBounds), true));
                else if (o.GetComponent<Button>() != null && o.GetComponent<Graphic>() is { } w) spots.Add((o, Canvas(w.Rect), false));
                for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
            }
            Walk(root);
            foreach (var (o, r, _) in spots)
                if (InHudBand(r)) problems.Add($"{o.Path} {r} lies in a HUD band");
            var startsOn = spots.Where(s => s.Collider && StartsOn(s.O, root)).ToList();
            for (int i = 0; i < startsOn.Count; i++)
                for (int j = i + 1; j < startsOn.Count; j++)
                    if (Overlap(startsOn[i].R, startsOn[j].R)) problems.Add($"{startsOn[i].O.Path} overlaps {startsOn[j].O.Path}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool StartsOn(GameObject o, GameObject group)
    {
        for (var p = o; p != group; p = p.Parent!) if (!p.ActiveSelf) return false;
        return true;
    }

    /// <summary>A world rectangle in canvas pixels (y down), as the level plan gives them.</summary>
    private static RectF Canvas(RectF world) => new(world.X * 100 + 960, 540 - world.YMax * 100, world.Width * 100, world.Height * 100);

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool InHudBand(RectF r) =>
        Overlap(r, new RectF(0, 0, 1920, 140)) ||
        Overlap(r, new RectF(0, 400, 130, 280)) || Overlap(r, new RectF(1790, 400, 130, 280)) ||
        Overlap(r, new RectF(840, 960, 240, 120)) || Overlap(r, new RectF(1440, 1000, 480, 80));
}
