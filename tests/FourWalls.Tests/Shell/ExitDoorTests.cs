/*
 * Plays the room's exit door in a headless game and checks what a tap on it does for the item in
 * the selected slot. Each test starts its own game through Play, and those that need an item fill
 * and select a slot with HoldItem. The log is cleared just before the tap under test where it is
 * compared, so it holds only what that tap caused. With the right key the door opens within the
 * tap and the escape screen follows after a delay counted in frames.
 */
using FourWalls.Items;
using FourWalls.Shell;
using static FourWalls.Tests.Shell.ShellKit;

namespace FourWalls.Tests.Shell;

public class ExitDoorTests
{
    private const string DoorItem = "ExitKey";

    [Fact]
    public void The_door_starts_closed_and_the_escape_screen_hidden()
    {
        using var g = Play(RoomScene);
        Assert.False(Shown(g, "Open"));
        Assert.True(Shown(g, "Closed"));
        Assert.True(Shown(g, "HUD"));
        foreach (var part in new[] { "blockFinal", "blakWitheFon", "GreatEscapeText" }) Assert.False(Shown(g, part));
    }

    [Theory]
    [InlineData(null)]        // a free slot: "emptyItem"
    [InlineData("exitKey")]   // letter case counts
    [InlineData("ExitKey ")]
    [InlineData("DeskKey")]
    public void Any_other_selection_leaves_everything_as_it_was_and_logs_nothing(string? item)
    {
        using var g = Play(RoomScene);
        // HoldItem selects the slot it fills; the null case selects slot2 by hand and puts nothing
        // in it.
        if (item != null) HoldItem(g, item);
        else { g.Tap("slot2"); g.Step(); }
        var held = ItemIn(g, item != null ? "slot1" : "slot2");
        g.ClearLog();

        g.Tap("ExitDoor");
        // Longer than the one second the escape screen takes, so an ending that started late would
        // show up too.
        g.StepSeconds(2f);

        Assert.Empty(g.Log);
        Assert.Equal(held, ItemIn(g, item != null ? "slot1" : "slot2"));
        Assert.True(Shown(g, "Closed"));
        Assert.False(Shown(g, "Open"));
        Assert.True(Shown(g, "HUD"));
        Assert.False(Shown(g, "blockFinal"));
        Assert.False(Shown(g, "GreatEscapeText"));
    }

    public static TheoryData<string> Providers => new() { "none", "loads at once", "house" };

    private static Func<Services, IAdvertising> Provider(string kind, out ScriptedAds? scripted)
    {
        scripted = kind == "loads at once" ? new ScriptedAds { LoadAtOnce = true } : null;
        // A lambda cannot capture an out parameter, so the factory closes over this local. It is
        // null unless the kind is "loads at once", the one kind that may reach the last arm.
        var s = scripted;
        return kind switch
        {
            "none" => _ => new NoAdvertising(),
            "house" => services => new HouseAdvertising(services),
            _ => _ => s!,
        };
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public void The_key_opens_the_door_in_the_same_tap_and_the_escape_screen_follows_one_second_later(string ads)
    {
        using var g = Play(RoomScene, Provider(ads, out var scripted));
        HoldItem(g, DoorItem);
        // Counted before the tap, so that interstitials the stage asked for earlier are not taken
        // for the ending's.
        int requested = scripted?.Interstitials.Count ?? 0;
        g.ClearLog();

        g.Tap("ExitDoor");

        Assert.Equal(new[] { "Unlock" }, g.Log);
        Assert.Equal("emptyItem", ItemIn(g, "slot1"));
        Assert.True(Shown(g, "Open"));
        Assert.False(Shown(g, "Closed"));
        Assert.False(Shown(g, "HUD"));
        Assert.True(Shown(g, "blockFinal"));
        Assert.False(Shown(g, "blakWitheFon"));

        // After 59 frames both parts are still hidden and the 60th shows them, so a delay one
        // frame shorter or longer fails.
        g.Step(59);
        Assert.False(Shown(g, "blakWitheFon"));
        Assert.False(Shown(g, "GreatEscapeText"));
        g.Step();
        Assert.True(Shown(g, "blakWitheFon"));
        Assert.True(Shown(g, "GreatEscapeText"));
        if (scripted != null)
        {
            Assert.Equal(requested + 1, scripted.Interstitials.Count);
            // The interstitial shown last must be the very object requested last, not an earlier
            // one shown late.
            Assert.Same(scripted.Interstitials[^1], scripted.Shown[^1]);
        }

        // the escape screen stays; nothing in the ending leaves the stage
        g.StepSeconds(5f);
        Assert.Equal(RoomScene, g.Scene.Name);
        Assert.True(Shown(g, "GreatEscapeText"));
    }

    [Fact]
    public void Once_the_door_is_open_no_press_reaches_the_room()
    {
        using var g = Play(RoomScene);
        HoldItem(g, DoorItem);
        g.Tap("ExitDoor");
        // another key of the same name in the still selected slot (the hidden bar takes no taps)
        Slot.IconOf(g.Get("slot1"))!.Sprite = new Sprite("Inventory Items/" + DoorItem, "test", new Vector2(128, 128));
        g.ClearLog();

        g.PressAt(g.CenterOf("ExitDoor"));
        // Runs past the moment the escape screen appears, so a late reaction to the press would be
        // logged as well.
        g.StepSeconds(1.5f);

        Assert.Empty(g.Log);
        Assert.Equal(DoorItem, ItemIn(g, "slot1"));
    }

    [Fact]
    public void The_escape_screen_leads_back_to_the_menus_first_screen()
    {
        using var g = Play(RoomScene);
        HoldItem(g, DoorItem);
        g.Tap("ExitDoor");
        // Just past the one-second delay; before it the escape screen is still hidden.
        g.StepSeconds(1.1f);

        g.Tap("Menu");

        Assert.Equal("Menu", g.Scene.Name);
        g.Step();
        Assert.True(g.Get("StartButton").ActiveSelf);
        Assert.False(g.Get("StageMenu").ActiveSelf);
        Assert.False(g.Scene.Input.Blocked);
    }
}
