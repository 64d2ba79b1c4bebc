using FourWalls.Items;

namespace FourWalls.Tests.Items;

public class InventoryBarTests
{
    private static readonly Color Plain = Inventory.PlainTint;
    private static readonly Color Highlight = Inventory.HighlightTint;

    [Theory]
    [InlineData("Room", "Inventory Items/emptyItem")]
    [InlineData("Car", "Part_2_Resources/Inventory Items/emptyItem")]
    public void The_bar_starts_empty_with_the_slot_named_slot_selected_and_nothing_highlighted(string stage, string emptyPath)
    {
        using var g = InventoryStage.Play(stage);
        var slots = g.Get("Slots");
        Assert.Equal(8, slots.ChildCount);
        for (int i = 0; i < slots.ChildCount; i++)
        {
            Assert.Equal(emptyPath, Slot.IconOf(g.SlotAt(i))!.Sprite!.Path);
            Assert.Equal("emptyItem", g.ItemIn(i));
            Assert.Equal(Plain, g.TintOf(i));
        }
        var (current, previous, displayer) = g.Bar();
        Assert.Same(g.Get("slot"), current);
        Assert.Same(current, previous);
        Assert.False(displayer!.ActiveSelf);
    }

    [Fact]
    public void Only_the_selected_slot_holding_a_usable_item_is_highlighted_and_clearing_it_takes_the_highlight()
    {
        using var g = InventoryStage.Play("Room");
        g.TapSlot(3); // free: selected, but nothing to highlight
        Assert.Equal(3, g.SelectedIndex());
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(Plain, g.TintOf(i)));

        g.Put(2, "key");
        g.TapSlot(2);
        Assert.Equal((2, 3), (g.SelectedIndex(), g.PreviousIndex()));
        Assert.Equal(Highlight, g.TintOf(2));
        Assert.Equal(Plain, g.TintOf(3));

        g.Get<Slot>("slot2").ClearSlots();
        Assert.Equal(Highlight, g.TintOf(2)); // frames are painted at fixed steps only
        g.Step();
        Assert.Equal(2, g.SelectedIndex());
        Assert.Equal(Plain, g.TintOf(2));
    }

    [Fact]
    public void A_displayable_item_shows_at_once_stays_shown_and_closes_on_a_press_outside_the_interface()
    {
        using var g = InventoryStage.Play("Room");
        g.Put(0, "key");
        g.Put(1, "note", property: 1, big: "note_big");
        g.TapSlot(0);
        g.Step(2);
        g.ClearLog();
        g.TapSlot(1, step: false);
        g.Host.Tick(0f); // the click alone, without a fixed step
        Assert.True(g.DisplayerShown());
        Assert.Equal("Inventory Items/note_big", g.DisplayedPicture());
        Assert.Equal(new[] { "Displai image", "On pointer clik Update" }, g.Log);

        g.Step(3);
        Assert.Equal(4, g.Log.Count(l => l == "Displai image")); // again at every fixed step
        Assert.Equal(Plain, g.TintOf(0));

        g.PressAt(315, 674); // on the bar beside the first slot: still the interface
        Assert.True(g.DisplayerShown());
        Assert.Equal(1, g.SelectedIndex());

        g.PressOutside();
        Assert.False(g.DisplayerShown());
        Assert.Equal((0, 0), (g.SelectedIndex(), g.PreviousIndex())); // back to the key; the previous slot stays
        g.Step();
        Assert.False(g.DisplayerShown());
        Assert.Equal(Highlight, g.TintOf(0));
    }

    /// <summary>The big picture dims the whole interface, the help and hint buttons too, though they sit on a
    /// canvas of their own.</summary>
    [Theory]
    [InlineData("Room", "CatWalk", "CatWalkBig")]
    [InlineData("Car", "tagFull", "tagFull_big")]
    public void The_big_pictures_dimming_lies_over_the_help_buttons(string stage, string item, string big)
    {
        using var g = stage == "Room" ? Game.RoomPlaythroughTests.Game() : Game.CarPlaythroughTests.Game();
        if (stage == "Room") Game.RoomPlaythroughTests.NewRunFromTheMenu(g);
        else Game.CarPlaythroughTests.NewRunFromTheMenu(g);
        g.Put(0, item, property: 1, big: big);
        g.TapSlot(0);
        g.Step();
        Assert.True(g.DisplayerShown());
        int IndexOf(string name)
        {
            var items = g.Host.DrawList.Items;
            for (int i = 0; i < items.Length; i++)
                if (items[i].Source?.GameObject.Name == name) return i;
            throw new InvalidOperationException(name + " is not drawn");
        }
        int dimming = IndexOf("ItemDisplayer");
        Assert.True(IndexOf("HelpButton") < dimming);
        Assert.True(IndexOf("HintBulb") < dimming);
    }

    /// <summary>A press reaches one fixed step, the first after it, whether a frame holds no fixed step, one or
    /// several; the offsets move the press across the frames' fixed-step pattern.</summary>
    [Theory]
    [InlineData(1f / 120, 0)]
    [InlineData(1f / 120, 1)]
    [InlineData(1f / 120, 2)]
    [InlineData(1f / 60, 0)]
    [InlineData(1f / 60, 3)]
    [InlineData(1f / 20, 0)]
    [InlineData(1f / 20, 1)]
    public void Each_press_is_seen_by_exactly_one_fixed_step_at_any_frame_rate(float frameTime, int offset)
    {
        using var g = InventoryStage.Play("Room", frameTime);
        var probe = g.Get<FixedStepProbe>("Probe");
        g.Put(2, "key");
        g.Put(5, "note", property: 1, big: "note_big");
        while (probe.Steps.Count == 0) g.Step(); // the frames are painted from the first fixed step on
        g.Step(offset);

        probe.Steps.Clear();
        g.TapSlot(2, step: false);
        while (probe.Steps.Count == 0)
        {
            g.Step();
            if (probe.Steps.Count == 0) Assert.Equal(Plain, g.TintOf(2));
        }
        Assert.Equal(Highlight, probe.Steps[0].Tints[2]);

        // selected twice, the note is also the slot to fall back to: a press outside still closes it for good,
        // and the note stays selected
        g.TapSlot(5);
        g.TapSlot(5);
        g.Step(3);
        probe.Steps.Clear();
        g.PressOutside(step: false);
        while (probe.Steps.Count < 4) g.Step();
        Assert.Equal(new[] { false, false, false, false }, probe.Steps.Take(4).Select(s => s.Shown).ToArray());
        Assert.Equal(5, g.SelectedIndex());
        g.TapSlot(5); // a tap on it shows it again
        g.Step(3);
        Assert.True(g.DisplayerShown());
    }
}
