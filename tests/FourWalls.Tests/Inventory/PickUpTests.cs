/*
 * Checks where picked-up items land: in the first slot in bar order whose icon is the empty item,
 * while a full bar leaves them lying in the stage. The tests arrange the bar right after
 * InventoryStage.Play, tap the object in the scene, then compare the item names of the slots and
 * the selection. Room and Car use different slot components, so the helpers pick Slot or P2Slot by
 * stage. The butterfly is a special case, as it first consumes the selected net and then takes a
 * slot.
 */
using FourWalls.Items;

namespace FourWalls.Tests.Items;

public class PickUpTests
{
    /// <summary>
    /// Changes the property alone and leaves the icon, so a test can make the two disagree. The
    /// number is cast to the stage's own enum.
    /// </summary>
    private static void SetProperty(HeadlessGame g, int index, int property)
    {
        var slot = g.SlotAt(index);
        if (g.IsCar()) slot.GetComponent<P2Slot>()!.ItemProperty = (P2Slot.property)property;
        else slot.GetComponent<Slot>()!.ItemProperty = (Slot.property)property;
    }

    /// <summary>
    /// Empties the slot through its own component, after which a pickup counts it as free.
    /// </summary>
    private static void ClearSlot(HeadlessGame g, int index)
    {
        if (g.IsCar()) g.SlotAt(index).GetComponent<P2Slot>()!.ClearSlots();
        else g.SlotAt(index).GetComponent<Slot>()!.ClearSlots();
    }

    /// <summary>Everything but the given slots holds a key.</summary>
    private static void FillExcept(HeadlessGame g, params int[] free)
    {
        // Overwrites the other slots but does not clear the listed ones, so they are free only if
        // they were empty before, as they are right after Play. Anything else meant for the bar is
        // put in afterwards.
        for (int i = 0; i < 8; i++) if (!free.Contains(i)) g.Put(i, "key");
    }

    [Theory]
    [InlineData("Room", "PickKey", "key", "PickNote", "note", "Inventory Items/key", null)]
    [InlineData("Car", "PickKnife", "knife", "PickDisk", "disk", "Part_2_Resources/Inventory Items/knife", "EmptyMailer")]
    public void Items_go_into_the_first_slot_whose_icon_is_empty_whatever_the_properties_say(
        string stage, string first, string firstItem, string second, string secondItem, string firstIcon, string? leftBehind)
    {
        using var g = InventoryStage.Play(stage);
        FillExcept(g, 2, 4);
        SetProperty(g, 2, 0); // says usable, shows the empty item: free
        SetProperty(g, 3, 2); // says empty, shows a key: taken
        // Selects a slot that neither pickup lands in and that is not the initial one, so a moved
        // selection would show.
        g.TapSlot(6);

        g.Tap(first);
        Assert.Equal(firstIcon, Slot.IconOf(g.SlotAt(2))!.Sprite!.Path);
        Assert.Null(g.Scene.FindAny(first));
        if (leftBehind != null) Assert.False(g.Get(leftBehind).ActiveSelf);
        g.Tap(second);
        // Slots 2 and 4 were free: the first item took 2, and the second passed over 3, whose icon
        // is a key although its property says empty, and took 4.
        Assert.Equal(new[] { "key", "key", firstItem, "key", secondItem, "key", "key", "key" }, g.Items());
        Assert.Equal(6, g.SelectedIndex()); // a pickup never moves the selection
        if (leftBehind != null) Assert.True(g.Get(leftBehind).ActiveSelf);
    }

    [Theory]
    [InlineData("Room", "PickNote", "note", null)]
    [InlineData("Car", "PickDisk", "disk", "EmptyMailer")]
    public void A_full_bar_leaves_the_item_where_it_lies_until_a_slot_is_free(string stage, string item, string itemName, string? leftBehind)
    {
        using var g = InventoryStage.Play(stage);
        FillExcept(g);
        var before = g.Items();
        g.Tap(item);
        // A refused tap must change nothing, so repeating it gives the same result and the item
        // can still be taken later.
        g.Tap(item);
        Assert.Equal(before, g.Items());
        Assert.True(g.Get(item).ActiveInHierarchy);
        if (leftBehind != null) Assert.False(g.Get(leftBehind).ActiveSelf);

        // Slot 6 becomes the only free one, so the next tap has to land there. What the item
        // leaves behind appears only with this successful pickup.
        ClearSlot(g, 6);
        g.Tap(item);
        Assert.Equal(itemName, g.ItemIn(6));
        Assert.Null(g.Scene.FindAny(item));
        if (leftBehind != null) Assert.True(g.Get(leftBehind).ActiveSelf);
    }

    [Fact]
    public void A_pickup_into_the_selected_slot_shows_from_the_next_fixed_step()
    {
        using var g = InventoryStage.Play("Room");
        g.Tap("PickNote"); // lands in "slot", selected since the start; the tap came after this frame's fixed step
        Assert.Equal("note", g.ItemIn(0));
        Assert.False(g.DisplayerShown());
        g.Step();
        Assert.True(g.DisplayerShown());
        Assert.Equal("Inventory Items/note_big", g.DisplayedPicture());

        g.PressOutside(); // hides it; the fall-back is "slot" itself, which stays closed
        // The fixed step is what shows a displayable item in the selected slot, as it did above,
        // so several are run to prove that none of them opens the note again.
        g.Step(3);
        Assert.False(g.DisplayerShown());
        Assert.Equal("note", g.ItemIn(0));
    }

    /// <summary>The butterfly consumes the selected item before it looks for a slot, so it lands in the first free
    /// slot in bar order, at the latest the used item's; the selection stays where it was.</summary>
    [Theory]
    [InlineData(3, new[] { 1 }, 1)]
    [InlineData(3, new int[0], 3)]
    [InlineData(3, new[] { 5 }, 3)]
    [InlineData(0, new[] { 4, 6 }, 0)]
    public void The_butterfly_takes_the_first_free_slot_once_the_net_is_used(int netSlot, int[] free, int landing)
    {
        using var g = InventoryStage.Play("Room");
        // The net's slot is left out of the filling too, then gets the net. With the net in 3 and
        // 5 free, using it frees 3, which comes before 5, so the butterfly lands in 3; with 1 free
        // it lands in 1 and slot 3 stays empty.
        FillExcept(g, free.Append(netSlot).ToArray());
        g.Put(netSlot, "net");
        g.TapSlot(netSlot);
        g.ClearLog();

        g.Tap("Butterfly");
        Assert.Equal(new[] { "Unlock" }, g.Log);
        // The landing slot is tested first because it is also the net's slot or one of the free
        // ones, and would otherwise be expected empty.
        var expected = Enumerable.Range(0, 8).Select(i => i == landing ? "butterfly" : i == netSlot || free.Contains(i) ? "emptyItem" : "key");
        Assert.Equal(expected, g.Items());
        Assert.Equal(netSlot, g.SelectedIndex());
        Assert.Null(g.Scene.FindAny("Butterfly"));
        Assert.Equal("wings", g.SlotAt(landing).GetComponent<Slot>()!.combinationItem);
    }

    /// <summary>
    /// At least seven slots are free in both cases, so the refusal comes from the selected item and
    /// not from a full bar.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData(null)]
    public void The_butterfly_ignores_any_other_selection(string? selected)
    {
        using var g = InventoryStage.Play("Room");
        if (selected != null) g.Put(0, selected);
        var before = g.Items();
        g.ClearLog();
        g.Tap("Butterfly");
        Assert.Empty(g.Log);
        Assert.Equal(before, g.Items());
        Assert.True(g.Get("Butterfly").ActiveInHierarchy);
    }
}
