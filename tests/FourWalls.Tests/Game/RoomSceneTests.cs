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
    private static bool Active(HeadlessGame g, string name) => g.Get(name).ActiveInHierarchy;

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

    [Fact]
    public void The_arrows_turn_through_the_four_walls_and_each_wall_shows_only_its_own_group()
    {
        using var g = Room();
        ArrowsTurnThroughTheWalls(g, ActiveGroups);
    }

    /// <summary>Each close-up's hotspot. Where the way to it passes a component still to come, "first" names the
    /// objects that component would switch: "+A" shown, "-B" hidden.</summary>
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
        { 4, "SafeInWardrobe", "Safe", "-WardrobeLeftClosed +WardrobeLeftOpen" }, // the wardrobe doors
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
        foreach (var step in first.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.Get(step[1..]).SetActive(step[0] == '+');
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
    public void The_small_key_opens_the_drawer_whose_card_and_key_are_taken_and_the_net_catches_the_butterfly()
    {
        using var g = Room();
        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        Assert.False(Active(g, "CatWalk"));
        Assert.False(Active(g, "Butterfly"));
        Hold(g, 0, "KeySmall");
        g.Tap("DrawerClosed"); g.Step();
        Assert.False(Active(g, "DrawerClosed"));
        Assert.Equal("emptyItem", g.ItemIn(0));

        g.Tap("CatWalk"); g.Step();
        g.Tap("KeyYellow"); g.Step();
        Assert.Null(g.Scene.FindAny("CatWalk"));
        Assert.Null(g.Scene.FindAny("KeyYellow"));
        Assert.Equal(new[] { "CatWalk", "KeyYellow" }, g.Items().Take(2));

        g.Tap("Butterfly"); g.Step(); // free slot selected: it flutters on
        Assert.True(Active(g, "Butterfly"));
        Hold(g, 2, "Net");
        g.Tap("Butterfly"); g.Step();
        Assert.Null(g.Scene.FindAny("Butterfly"));
        Assert.Equal("Butterfly", g.ItemIn(2));
        Return(g, "Wall2");

        // the yellow key opens the cage
        TurnTo(g, 3);
        g.Tap("Birdcage"); g.Step();
        SelectSlot(g, 1);
        g.Tap("CageDoorClosed"); g.Step();
        Assert.False(Active(g, "CageDoorClosed"));
        Assert.True(Active(g, "CageDoorOpen"));
        Assert.Equal("emptyItem", g.ItemIn(1));
        Return(g, "Wall3");
    }

    [Fact]
    public void The_handle_opens_the_window_the_crank_raises_the_shutter_and_the_spyglass_finds_the_moon_in_the_mirror()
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

        Hold(g, 0, "Mirror");
        g.Tap("MoonlitSill"); g.Step();
        Assert.True(Active(g, "MirrorOnSill"));
        Assert.True(Active(g, "MoonGlint"));

        Hold(g, 0, "Spyglass");
        g.Tap("MoonGlint"); g.Step();
        Assert.Equal("Moon", Shown(g));
        Assert.Equal("Moon", ActiveGroups(g));
        Assert.Equal("Spyglass", g.ItemIn(0)); // looked through, kept
        Return(g, "Wall3");
        Assert.True(Active(g, "MoonGlint"));
    }

    [Fact]
    public void The_fuses_go_into_their_sockets_and_show_through_the_fuse_box_windows()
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
        Hold(g, 1, "FuseRed");
        g.Tap("SocketRed"); g.Step();
        Assert.True(g.Get<Image>("FuseInSocketRed").Enabled);
        Assert.True(g.Get<Image>("FuseInSocketBlue").Enabled);
        Return(g, "Wall4");
        Assert.True(g.Get<Image>("FuseWall").Enabled);
        Assert.True(g.Get<Image>("FuseWallBlue").Enabled);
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
        Hold(g, 0, "Crystal");
        g.Tap("SaltLamp"); g.Step();
        Assert.False(Active(g, "CornerDark"));
        g.Tap("ChalkDigits"); g.Step();
        Assert.Equal(StageView.State.zoom, ViewOf(g).CurrentState);
        Assert.Equal(4.8f, cam.Transform.Position.X, 3); // kept inside the right edge
        Return(g, "Wall4");
        Assert.Equal(Vector3.Zero, cam.Transform.Position with { Z = 0 });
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
        Assert.False(Active(g, "blakWitheFon"));
        g.StepSeconds(0.9f);
        Assert.False(Active(g, "GreatEscapeText"));
        g.StepSeconds(0.2f);
        Assert.True(Active(g, "blakWitheFon"));
        Assert.True(Active(g, "GreatEscapeText"));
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
