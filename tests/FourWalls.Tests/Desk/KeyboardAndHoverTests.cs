using FourWalls.Tests.Items;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Desk;

/// <summary>Keys, the focus ring, the cursor and the hotspot marks on the real room, through the input stream.</summary>
public class KeyboardAndHoverTests
{
    private static HeadlessGame Room()
    {
        var g = TestContent.Game();
        g.Load("Room");
        g.Step(2);
        return g;
    }

    [Theory]
    [InlineData(Key.Right, 2)]
    [InlineData(Key.D, 2)]
    [InlineData(Key.Left, 4)]
    [InlineData(Key.A, 4)]
    public void Arrow_keys_and_A_D_turn_the_walls_as_the_arrows_do(Key key, int wall)
    {
        using var g = Room();
        g.PressKey(key); g.Step();
        Assert.Equal(wall, ViewOf(g).CurrentWall);
        Assert.Equal("Wall" + wall, Shown(g));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Down)]
    [InlineData(Key.Back)]
    public void The_back_keys_leave_a_close_up_but_not_before_one_is_open(Key key)
    {
        using var g = Room();
        g.PressKey(key); g.Step();
        Assert.Equal("Wall1", Shown(g)); // nothing to return from: the return button is not there to press
        if (key == Key.Escape)
        {
            // on a wall Esc is the pause panel's, and closes it again
            Assert.True(g.Scene.Paused);
            g.PressKey(key);
            Assert.False(g.Scene.Paused);
        }
        g.Tap("NightStand"); g.Step();
        Assert.Equal("Tumba", Shown(g));
        g.PressKey(Key.Right); g.Step();
        Assert.Equal("Tumba", Shown(g)); // the arrows are hidden in a close-up, so their keys do nothing
        g.PressKey(key); g.Step();
        Assert.Equal("Wall1", Shown(g));
        Assert.Equal(StageView.State.normal, ViewOf(g).CurrentState);
    }

    [Fact]
    public void A_digit_selects_its_slot_with_the_same_log_lines_as_a_click()
    {
        using var g = Room();
        g.Put(2, "KeySmall");
        g.ClearLog();
        g.TapSlot(2); g.Step();
        var byClick = g.Log;
        g.TapSlot(0); g.Step();
        g.ClearLog();
        g.PressKey(Key.D3); g.Step();
        Assert.Equal(2, g.SelectedIndex());
        Assert.Equal(byClick, g.Log);
        Assert.NotEmpty(byClick);
    }

    /// <summary>A scripted tap finds its press by the number of pointer presses pushed before it: a key's press
    /// of its slot or of the focused thing must not take a number, or the tap is checked against the key's.</summary>
    [Fact]
    public void Presses_made_by_keys_are_not_numbered_among_the_pointers()
    {
        using var g = Room();
        long pushed = g.Host.Events.PressesHandled;
        g.PressKey(Key.D4); g.Step();
        Assert.Equal(3, g.SelectedIndex());
        // the focus ring's first stop is the help button: Enter opens its panel, Escape closes it
        g.PressKey(Key.Tab); g.PressKey(Key.Enter); g.Step();
        Assert.True(g.Get("Panel").ActiveInHierarchy);
        g.PressKey(Key.Escape); g.Step();
        Assert.Equal(pushed, g.Host.Events.PressesHandled);
        g.Tap("ArrowRight");
        Assert.True(g.Host.Events.PressNumber(pushed)!.Value.Reached(g.Get("ArrowRight")));
    }

    [Fact]
    public void Tab_walks_the_view_in_reading_order_Shift_Tab_walks_back_and_Enter_presses_the_focused_thing()
    {
        using var g = Room();
        var nav = g.Host.Navigation;
        g.PressKey(Key.Tab);
        var seen = new List<string> { nav.Focused!.Name };
        for (int i = 0; i < 40; i++)
        {
            g.PressKey(Key.Tab);
            if (nav.Focused!.Name == seen[0]) break; // round again
            seen.Add(nav.Focused.Name);
        }
        // top row first (help, hint, the bar's slots), then the wall's things row by row, left to right
        Assert.Equal("HelpButton", seen[0]);
        Assert.Equal(new[] { "HintBulb", "slot", "slot1" }, seen.Skip(1).Take(3));
        Assert.True(seen.IndexOf("PuzzleFrame") < seen.IndexOf("ExitDoor"));
        Assert.True(seen.IndexOf("ExitDoor") < seen.IndexOf("KeyBoxFrame"));
        Assert.Contains("ArrowRight", seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // only what a press would reach: the close-ups' things and the hidden return button are not offered
        Assert.DoesNotContain("ReturnButton", seen);
        Assert.DoesNotContain("TumbaClose_Open2", seen);

        g.PressKeys(Key.LeftShift, Key.Tab);
        Assert.Equal(seen[^1], nav.Focused!.Name);
        while (nav.Focused!.Name != "NightStand") g.PressKey(Key.Tab);
        g.PressKey(Key.Enter); g.Step();
        Assert.Equal("Tumba", Shown(g));
        Assert.Null(nav.Focused); // the night-stand went with the wall
    }

    [Fact]
    public void Under_the_help_panel_keys_reach_only_the_panel()
    {
        using var g = Room();
        g.Tap("HelpButton"); g.Step();
        Assert.True(Active(g, "Panel"));
        g.PressKey(Key.Right); g.Step();
        Assert.Equal("Wall1", Shown(g));
        var reached = new HashSet<GameObject>();
        for (int i = 0; i < 8; i++) { g.PressKey(Key.Tab); reached.Add(g.Host.Navigation.Focused!); }
        Assert.Contains(reached, o => o.Name == "Close");
        Assert.All(reached, o => Assert.StartsWith("/Help/Panel/", o.Path));
        g.PressKey(Key.Escape); g.Step();
        Assert.False(Active(g, "Panel"));
    }

    [Fact]
    public void The_hand_shows_over_what_takes_a_press_and_the_selected_item_over_a_place_that_takes_items()
    {
        using var g = Room();
        var nav = g.Host.Navigation;
        Assert.Equal(CursorShape.Arrow, nav.Cursor); // no pointer yet
        g.HoverOver("ExitDoor");
        Assert.Equal(CursorShape.Hand, nav.Cursor);
        Assert.Null(nav.Badge); // nothing selected
        // the door is drawn once more as light added on top, in place
        var items = g.Host.DrawList.Items.ToArray();
        int lit = Array.FindIndex(items, d => d.Color == DrawList.HoverLight);
        Assert.True(lit > 0);
        Assert.Equal((items[lit - 1].Sprite, items[lit - 1].Center), (items[lit].Sprite, items[lit].Center));
        Assert.Single(items, d => d.Color == DrawList.HoverLight);
        g.MoveTo(new Vector2(640, 120)); // bare floor
        Assert.Equal(CursorShape.Arrow, nav.Cursor);
        Assert.DoesNotContain(g.Host.DrawList.Items.ToArray(), d => d.Color == DrawList.HoverLight);
        g.HoverOver("ArrowRight");
        Assert.Equal(CursorShape.Hand, nav.Cursor);

        g.Put(1, "ExitKey");
        g.TapSlot(1); g.Step();
        g.HoverOver("ExitDoor");
        Assert.Equal("ExitKey", nav.Badge?.Name);
        g.HoverOver("NightStand"); // opens a close-up: takes no item
        Assert.Equal(CursorShape.Hand, nav.Cursor);
        Assert.Null(nav.Badge);
    }

    [Fact]
    public void Holding_Space_marks_the_active_things_of_the_world_between_the_art_and_the_overlay()
    {
        using var g = Room();
        static List<int> Marks(HeadlessGame g)
        {
            var items = g.Host.DrawList.Items;
            var at = new List<int>();
            for (int i = 0; i < items.Length; i++) if (items[i].Sprite?.Name == "HotspotRing") at.Add(i);
            return at;
        }
        Assert.Empty(Marks(g));
        g.Host.PushKey(Key.Space, true);
        g.Step();
        var marks = Marks(g);
        var items = g.Host.DrawList.Items.ToArray();
        // the wall's six things: not the HUD's arrows, slots or help
        Assert.Equal(6, marks.Count);
        Assert.All(marks, i => Assert.True(items[i - 1].InWorld || items[i - 1].Sprite?.Name == "HotspotRing"));
        Assert.False(items[marks[^1] + 1].InWorld);
        var door = g.Host.ScreenRectOf(g.Get("ExitDoor"))!.Value;
        var doorMark = Assert.Single(marks, i => door.Contains(items[i].Center));

        g.Tap("NightStand"); g.Step();
        Assert.NotEmpty(Marks(g));
        Assert.DoesNotContain(Marks(g), i => g.Host.DrawList.Items[i].Center == items[doorMark].Center);
        g.Host.PushKey(Key.Space, false);
        g.Step();
        Assert.Empty(Marks(g));
    }

    [Theory]
    [InlineData(Key.F11, false)]
    [InlineData(Key.Enter, true)]
    public void F11_and_Alt_Enter_toggle_full_screen(Key key, bool alt)
    {
        using var g = Room();
        var window = (NoWindow)g.Host.Services.Window;
        if (alt) g.PressKeys(Key.LeftAlt, key); else g.PressKey(key);
        Assert.True(window.IsFullScreen);
        if (alt) g.PressKeys(Key.RightAlt, key); else g.PressKey(key);
        Assert.False(window.IsFullScreen);
    }
}
