using FourWalls.Items;

namespace FourWalls.Tests.Items;

public class CombineTests
{
    /// <summary>Two halves with the key "map" in slots 2 and 5, every other slot taken unless listed free.</summary>
    private static HeadlessGame Halves(string stage, params int[] free)
    {
        var g = InventoryStage.Play(stage);
        for (int i = 0; i < 8; i++) if (!free.Contains(i)) g.Put(i, "key");
        g.Put(2, "halfA", key: "map");
        g.Put(5, "halfB", key: "map");
        return g;
    }

    /// <summary>The result goes into the first free slot in bar order once both halves are gone; only a
    /// displayable result that lands in the slot just tapped is shown at once.</summary>
    [Theory]
    [InlineData("Room", 2, 5, -1, 2)]
    [InlineData("Room", 5, 2, -1, 2)]
    [InlineData("Room", 2, 5, 0, 0)]
    [InlineData("Room", 5, 2, 0, 0)]
    [InlineData("Car", 5, 2, -1, 2)]
    public void Two_items_with_one_key_combine_in_either_order(string stage, int first, int second, int free, int landing)
    {
        using var g = free >= 0 ? Halves(stage, free) : Halves(stage);
        var root = stage == "Car" ? "Part_2_Resources/" : "";
        g.TapSlot(first);
        g.ClearLog();
        g.TapSlot(second, step: false);
        g.Host.Tick(0f); // the tap alone, before any fixed step
        bool shown = landing == second;

        Assert.Equal(shown ? new[] { "combine", "Displai image", "On pointer clik Update" } : new[] { "combine", "On pointer clik Update" }, g.Log);
        var expected = Enumerable.Range(0, 8).Select(i => i == landing ? "map" : i == first || i == second || i == free ? "emptyItem" : "key");
        Assert.Equal(expected, g.Items());
        Assert.Equal(root + "Inventory Items/map", Slot.IconOf(g.SlotAt(landing))!.Sprite!.Path);
        Assert.Equal((second, first), (g.SelectedIndex(), g.PreviousIndex()));
        Assert.Equal(shown, g.DisplayerShown());
        if (shown) Assert.Equal(root + "Inventory Items/map_big", g.DisplayedPicture());
        Assert.Null(g.Scene.FindAny("map")); // the template's object went with the pickup
    }

    [Theory]
    [InlineData(2, "map", 2, "map")] // the same slot twice
    [InlineData(2, "", 5, "")] // both keys empty
    [InlineData(2, "map", 5, "rod")]
    [InlineData(1, null, 2, "map")] // a free slot, then a key
    public void Items_without_one_shared_key_only_change_the_selection(int first, string? firstKey, int second, string secondKey)
    {
        using var g = InventoryStage.Play("Room");
        if (firstKey != null) g.Put(first, "stoneA", key: firstKey);
        g.Put(second, "stoneB", key: secondKey);
        var before = g.Items();
        g.TapSlot(first);
        g.ClearLog();
        g.TapSlot(second);
        Assert.DoesNotContain("combine", g.Log);
        Assert.Contains("On pointer clik Update", g.Log);
        Assert.Equal(before, g.Items());
        Assert.Equal((second, first), (g.SelectedIndex(), g.PreviousIndex()));
    }

    /// <summary>A key that names no template, or a template without the stage's pickup: both items stay (rather
    /// than vanish with nothing in their place) and the rest of the tap is dropped.</summary>
    [Theory]
    [InlineData("ghost")]
    [InlineData("junk")]
    public void A_key_without_a_usable_template_keeps_both_items(string key)
    {
        using var g = InventoryStage.Play("Room");
        g.Put(1, key + "A", key: key);
        g.Put(4, key + "B", key: key);
        var before = g.Items();
        g.TapSlot(1);
        g.ClearLog();
        g.TapSlot(4);
        Assert.Equal("combine", g.Log[0]);
        Assert.All(g.Log.Skip(1), l => Assert.StartsWith("Content error: ", l)); // a missing template is named
        Assert.Equal(before, g.Items());
        Assert.Equal(4, g.SelectedIndex());
        Assert.Null(g.Scene.FindAny(key));
    }

    [Fact]
    public void A_usable_result_in_the_tapped_slot_is_highlighted_and_carries_its_own_key()
    {
        using var g = InventoryStage.Play("Room");
        foreach (var i in new[] { 0, 2, 4, 5, 6, 7 }) g.Put(i, "key");
        g.Put(3, "rodA", key: "rod");
        g.Put(1, "rodB", key: "rod");
        g.TapSlot(3);
        g.TapSlot(1);
        Assert.Equal("rod", g.ItemIn(1));
        Assert.Equal("emptyItem", g.ItemIn(3));
        Assert.Equal(Inventory.HighlightTint, g.TintOf(1));
        Assert.Equal("rodplus", g.Get<Slot>("slot1").combinationItem);
        Assert.False(g.DisplayerShown());
    }
}
