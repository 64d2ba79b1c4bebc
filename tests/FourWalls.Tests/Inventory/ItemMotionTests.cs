using FourWalls.Items;
using FourWalls.Shell;

namespace FourWalls.Tests.Items;

/// <summary>A picked-up item flies to its slot and a combined one pops in it, as drawing only: the bar holds the
/// item in the frame it always did, and reduced motion shows the same change as a cut.</summary>
public class ItemMotionTests
{
    private const int FlightFrames = 21; // 0.35 s at 60 frames a second

    /// <summary>The real room with the night-stand's second drawer open and its magnifier lying in it.</summary>
    private static HeadlessGame AtTheMagnifier(bool reducedMotion)
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load("Room");
        g.Step();
        if (reducedMotion) Assert.True(g.Host.Services.Player.Set("reducedMotion", "true"));
        g.Tap("NightStand"); g.Step();
        g.Tap("TumbaClose_Open2"); g.Step();
        return g;
    }

    private static DrawItem[] Drawn(HeadlessGame g, string sprite) =>
        g.Host.DrawList.Items.ToArray().Where(d => d.Sprite?.Name == sprite).ToArray();

    private static Vector2 SlotCentre(HeadlessGame g, int index) => g.Host.ScreenRectOf(Slot.IconOf(g.SlotAt(index))!.GameObject)!.Value.Center;

    [Fact]
    public void A_picked_up_item_is_in_its_slot_at_once_while_a_drawn_copy_flies_there()
    {
        using var g = AtTheMagnifier(reducedMotion: false);
        var lay = g.CenterOf("Magnifier");
        g.Tap("Magnifier");

        Assert.Equal("Magnifier", g.ItemIn(0)); // the same frame as without motion
        Assert.Null(g.Scene.FindAny("Magnifier"));
        var copy = Assert.Single(Drawn(g, "Magnifier")); // the copy only: the slot's icon waits for it
        Assert.Equal(lay, copy.Center);
        var target = SlotCentre(g, 0);
        g.Host.DrawList.Build(g.Scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) g.Host.DrawList.Build(g.Scene); // drawing a frame in flight allocates nothing
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        float distance = Vector2.Distance(lay, target);

        var seen = new List<float>();
        for (int i = 1; i < FlightFrames; i++)
        {
            g.Step();
            seen.Add(Vector2.Distance(Assert.Single(Drawn(g, "Magnifier")).Center, target));
        }
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "the copy heads steadily for its slot");
        Assert.InRange(seen[^1], 0f, distance * 0.05f);
        Assert.Equal(1, g.Scene.Motion.FlightCount);

        g.Step();
        Assert.Equal(0, g.Scene.Motion.FlightCount);
        var icon = Assert.Single(Drawn(g, "Magnifier")); // now the slot's own icon, at full strength
        Assert.Equal(target, icon.Center);
        Assert.Equal(1f, icon.Color.A);
    }

    [Fact]
    public void With_reduced_motion_the_item_cuts_straight_to_its_slot()
    {
        using var g = AtTheMagnifier(reducedMotion: true);
        g.Tap("Magnifier");
        Assert.Equal("Magnifier", g.ItemIn(0));
        Assert.Equal(0, g.Scene.Motion.FlightCount);
        Assert.Equal(SlotCentre(g, 0), Assert.Single(Drawn(g, "Magnifier")).Center);
    }

    /// <summary>A press during a flight is not held back: the flying item can be selected and used at once.</summary>
    [Fact]
    public void A_slot_takes_a_press_while_its_item_is_still_flying()
    {
        using var g = AtTheMagnifier(reducedMotion: false);
        g.Tap("Magnifier");
        g.TapSlot(3);
        g.TapSlot(0);
        Assert.Equal(0, g.SelectedIndex());
        Assert.Equal(1, g.Scene.Motion.FlightCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_combined_item_pops_in_its_slot_and_its_parts_fade_from_theirs_unless_motion_is_reduced(bool reducedMotion)
    {
        using var g = InventoryStage.Play("Room", frameTime: 1f / 60f);
        if (reducedMotion) g.Host.Services.Player.Set("reducedMotion", "true");
        g.Put(2, "halfA", key: "map");
        g.Put(5, "halfB", key: "map");
        g.TapSlot(2);
        g.TapSlot(5);
        Assert.Equal("map", g.ItemIn(0));
        var natural = Slot.IconOf(g.SlotAt(0))!.EffectiveSize;

        Assert.Equal(reducedMotion ? natural : natural * Slot.PopScale, Assert.Single(Drawn(g, "map")).Size);
        // the two halves fade where they were, at once empty slots
        Assert.Equal(new[] { Slot.EmptyItemName, Slot.EmptyItemName }, new[] { g.ItemIn(2), g.ItemIn(5) });
        Assert.Equal(reducedMotion ? 0 : 2, g.Scene.Motion.FlightCount);
        g.StepSeconds(Slot.PopSeconds / 2);
        var half = Assert.Single(Drawn(g, "map")).Size.X;
        if (!reducedMotion) Assert.InRange(half, natural.X * 1.001f, natural.X * Slot.PopScale * 0.999f);
        if (!reducedMotion) Assert.InRange(Assert.Single(Drawn(g, "halfA")).Color.A, 0.05f, 0.95f);
        g.StepSeconds(Slot.PopSeconds / 2);
        Assert.Equal(natural, Assert.Single(Drawn(g, "map")).Size);
        g.StepSeconds(Slot.FadeSeconds);
        Assert.Empty(Drawn(g, "halfA"));
        Assert.Equal(0, g.Scene.Motion.FlightCount);
    }
}
