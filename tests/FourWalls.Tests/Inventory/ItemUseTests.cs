/*
 * Checks what using the selected inventory item on an object of the Room or Car stage does: what
 * is logged, whether the item is consumed, and which objects, colliders, pictures and flags
 * change. A test starts with InventoryStage.Play, which clears the progress flags and loads the
 * stage, then puts an item into slot 0 and taps a target. Slot 0 is the one selected from the
 * start, so no slot has to be tapped first. The progress flags are static and outlive a scene, so
 * a test that needs one set does so after Play, and a plain Load keeps them.
 */
using FourWalls.Car;
using FourWalls.Items;
using FourWalls.Locks;
using FourWalls.Room;
using FourWalls.Shell;
using FourWalls.View;

namespace FourWalls.Tests.Items;

public class ItemUseTests
{
    /// <summary>
    /// "Claster" opens only for the exact, case-sensitive name "key". With "Capital/Key" the
    /// sprite's name is "Key", so nothing is unlocked, BlockPanel stays up and the slot keeps its
    /// item; with "key" the panel goes and the slot shows "emptyItem".
    /// </summary>
    [Theory]
    [InlineData("key", true)]
    [InlineData("Capital/Key", false)] // an icon named "Key" (kept in its own folder: file names differing only in case don't survive every build)
    [InlineData(null, false)] // a free slot: "emptyItem"
    public void The_item_test_compares_the_icon_name_exactly(string? selected, bool matches)
    {
        using var g = InventoryStage.Play("Room");
        if (selected != null) g.Put(0, selected);
        // Read back from the slot because the argument is an icon path, or null, while ItemIn
        // gives the sprite's name: "Capital/Key" reads as "Key" and null as "emptyItem".
        var before = g.ItemIn(0);
        g.ClearLog();
        g.Tap("Claster");
        Assert.Equal(matches, g.Log.Contains("Unlock"));
        Assert.Equal(!matches, g.Get("BlockPanel").ActiveSelf);
        Assert.Equal(matches ? "emptyItem" : before, g.ItemIn(0));
    }

    /// <summary>Each target with a free slot selected, then with its item, then with its item again: what it
    /// logs, whether it consumes, what it shows or hides, and whether it can still be tapped.</summary>
    [Theory]
    [InlineData("Room", "Drawer", "key", true, true, "inactive", "CatWalk DrawerButterfly KeyYellow", "")]
    [InlineData("Room", "Sockets", "key", true, true, "tappable", "", "")]
    [InlineData("Room", "Blok", "key", false, true, "tappable", "BlokOpen", "")]
    [InlineData("Room", "Cage", "key", true, true, "inactive", "CageDoor", "")]
    [InlineData("Room", "Claster", "key", true, true, "tappable", "", "BlockPanel")]
    [InlineData("Room", "MirrorHook", "key", true, true, "inactive", "Reflection HungMirror", "")]
    [InlineData("Room", "Moon", "key", true, false, "tappable", "", "")]
    [InlineData("Room", "Handle", "key", true, true, "tappable", "", "")]
    [InlineData("Room", "TV", "key", false, true, "tappable", "TvShow", "")]
    [InlineData("Room", "Butterfly", "net", true, true, "gone", "", "")]
    [InlineData("Car", "Mailer", "knife", true, false, "collider off", "DiskShown", "")]
    [InlineData("Car", "FuseCover", "knife", true, false, "inactive", "Fuses", "")]
    [InlineData("Car", "MirrorHousing", "key", true, true, "collider off", "MirrorPanel DoorMirror", "")]
    [InlineData("Car", "FanSpindle", "key", false, true, "collider off", "FanDetector FanKnob FanKnobFront", "")]
    [InlineData("Car", "CdSlot", "disk", true, true, "collider off", "", "")]
    [InlineData("Car", "SmallPrint", "key", true, true, "tappable", "Magnified", "")]
    [InlineData("Car", "HandleSpindle", "key", true, true, "collider off", "DoorHandle", "")]
    public void Targets_log_consume_and_stay_tappable_as_each_one_should(
        string stage, string target, string item, bool logs, bool consumes, string after, string shows, string hides)
    {
        using var g = InventoryStage.Play(stage);
        // Has to follow Play, which would clear it again.
        P2CDMaster.PlayReady = true; // the car has power; only the CD slot asks
        var shown = shows.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var hidden = hides.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Taken while the target is still in place: a successful use may deactivate or remove it,
        // yet the last press must hit the same point.
        var at = g.CenterOf(target);

        g.ClearLog();
        g.PressAt(at); // a free slot is selected
        Assert.Empty(g.Log);
        // These also fix the starting state, so the same checks after the real use prove a change.
        Assert.All(shown, o => Assert.False(g.Get(o).ActiveSelf));
        Assert.All(hidden, o => Assert.True(g.Get(o).ActiveSelf));

        g.Put(0, item);
        g.PressAt(at);
        Assert.Equal(logs, g.Log.Contains("Unlock"));
        // Compares with the item used and not with "emptyItem", because something else may have
        // moved in: the butterfly consumes the net and then lands in slot 0 itself, the first free
        // slot.
        Assert.Equal(consumes, g.ItemIn(0) != item);
        Assert.Equal(0, g.SelectedIndex());
        Assert.All(shown, o => Assert.True(g.Get(o).ActiveSelf));
        Assert.All(hidden, o => Assert.False(g.Get(o).ActiveSelf));
        var o = g.Scene.FindAny(target);
        // The order matters: a removed object has no state to read, and an inactive one counts as
        // "inactive" whatever its collider says. A target that is still active needs a
        // BoxCollider2D.
        var state = o == null ? "gone" : !o.ActiveSelf ? "inactive" : !o.GetComponent<BoxCollider2D>()!.Enabled ? "collider off" : "tappable";
        Assert.Equal(after, state);

        // The first use may have emptied or refilled the slot, so the item is put back; otherwise
        // a target could seem dead only for want of its item.
        g.Put(0, item);
        g.ClearLog();
        g.PressAt(at);
        // Either sign is enough, since some targets give just one: "Blok" and "TV" consume without
        // logging, "Moon" logs without consuming.
        bool actedAgain = g.Log.Contains("Unlock") || g.ItemIn(0) != item;
        Assert.Equal(after == "tappable", actedAgain);
    }

    /// <summary>
    /// The four targets in the loop each consume the key, so it is put back before every tap, and
    /// once more for "Moon". That one changes the view and keeps the key, which is why the last
    /// check still finds it in slot 0.
    /// </summary>
    [Fact]
    public void Room_targets_switch_their_pictures_flags_and_the_view()
    {
        using var g = InventoryStage.Play("Room");
        Assert.False(g.Get<Image>("Plug").Enabled);
        Assert.False(g.Get<Image>("PlugWall").Enabled);
        Assert.False(g.Get<EnergyPickProbka>("Sockets").GamePanelBool);
        foreach (var target in new[] { "Sockets", "Blok", "Cage", "TV" })
        {
            g.Put(0, "key");
            g.Tap(target);
        }
        Assert.True(g.Get<Image>("Plug").Enabled);
        Assert.True(g.Get<Image>("PlugWall").Enabled);
        Assert.True(g.Get<EnergyPickProbka>("Sockets").GamePanelBool);
        Assert.True(g.Get<OpenBlok>("Blok").OpenWindow);
        Assert.True(g.Get<OpenKletka>("Cage").OpenKletkaBool);
        Assert.True(ArhideaScript.PickHelp);

        g.Put(0, "key");
        g.Tap("Moon");
        var view = g.Get<DisplayImage>("displayImage");
        Assert.Equal("Moon", view.ViewSpriteName);
        Assert.Equal(StageView.State.ChangedView, view.CurrentState);
        Assert.Equal("key", g.ItemIn(0));
    }

    /// <summary>
    /// The handle's picture starts disabled but its object still takes the tap, so fitting it
    /// depends on the collider and not on anything drawn. Fitting enables the picture and the
    /// button; pressing the button swaps WindowShut for WindowOpen, hides the handle and disables
    /// the button again, so the window opens once.
    /// </summary>
    [Fact]
    public void The_window_handle_is_drawn_once_fitted_and_its_button_then_opens_the_window()
    {
        using var g = InventoryStage.Play("Room");
        var handle = g.Get<Image>("Handle");
        var button = g.Get<Button>("HandleButton");
        Assert.False(handle.Enabled);
        Assert.False(button.Interactable);
        Assert.False(g.Get("WindowOpen").ActiveSelf);

        g.Tap("HandleButton"); // not yet interactable
        Assert.False(g.Get("WindowOpen").ActiveSelf);
        g.Put(0, "key");
        g.Tap("Handle");
        Assert.True(handle.Enabled);
        Assert.True(button.Interactable);

        g.Tap("HandleButton");
        Assert.False(handle.Enabled);
        Assert.True(g.Get("WindowOpen").ActiveSelf);
        Assert.False(g.Get("WindowShut").ActiveSelf);
        Assert.False(button.Interactable);
    }

    /// <summary>The first knife target keeps the knife, the second consumes it; the marks last the process, so
    /// after a restart of the stage either target consumes the knife at once.</summary>
    [Theory]
    [InlineData("Mailer", "FuseCover")]
    [InlineData("FuseCover", "Mailer")]
    public void The_knife_is_used_up_on_the_second_knife_target_in_either_order(string first, string second)
    {
        using var g = InventoryStage.Play("Car");
        g.Put(0, "knife");
        g.Tap(first);
        Assert.Equal("knife", g.ItemIn(0));
        g.Tap(second);
        Assert.Equal("emptyItem", g.ItemIn(0));
        Assert.True(P2AddDisk.UseKnife && P2OpenEngine.UseKnife);

        // Load restarts the stage without clearing flags, where Play would reset both knife marks.
        // The target is back in the new scene, but with both marks still set the knife goes on the
        // first use.
        g.Load("Car");
        Assert.True(g.Get(first).ActiveSelf);
        g.Put(0, "knife");
        g.Tap(first);
        Assert.Equal("emptyItem", g.ItemIn(0));
    }

    /// <summary>
    /// Without power the tap must end before it logs, consumes the disk or turns the collider off,
    /// or the later attempt in the same scene could not succeed. The flag is read at each tap, so
    /// setting it between the two is enough and no reload is needed.
    /// </summary>
    [Fact]
    public void The_CD_slot_ignores_everything_until_the_car_has_power()
    {
        using var g = InventoryStage.Play("Car");
        var collider = g.Get<BoxCollider2D>("CdSlot");
        g.Put(0, "disk");
        g.ClearLog();
        g.Tap("CdSlot");
        Assert.Empty(g.Log);
        Assert.Equal("disk", g.ItemIn(0));
        Assert.True(collider.Enabled);
        Assert.False(P2CDMaster.DiskReady);

        P2CDMaster.PlayReady = true;
        g.Tap("CdSlot");
        Assert.Equal(new[] { "Unlock" }, g.Log);
        Assert.Equal("emptyItem", g.ItemIn(0));
        Assert.False(collider.Enabled);
        Assert.True(P2CDMaster.DiskReady);
    }

    [Fact]
    public void Progress_flags_outlive_the_scenes_until_a_stage_is_started_afresh()
    {
        using var g = InventoryStage.Play("Room");
        g.Put(0, "key");
        g.Tap("TV");
        g.Load("Car");
        P2CDMaster.PlayReady = true;
        g.Put(0, "disk");
        g.Tap("CdSlot");
        // Two different values other than zero, so that a reset or a mix-up of the two counters
        // during the loads would show.
        P2TemperaturRotate.number = 3;
        P2VentilatorMaster.number = 4;

        g.Load("Menu");
        g.Load("Car");
        Assert.True(ArhideaScript.PickHelp);
        Assert.True(P2CDMaster.DiskReady);
        Assert.Equal((3, 4), (P2TemperaturRotate.number, P2VentilatorMaster.number));
        Assert.Equal("emptyItem", g.ItemIn(0)); // the bar itself starts empty again

        // Sets progress that the play above left untouched, so the checks after ResetAll see these
        // values really change: the flags from true to false, numbersPosition from 2 to 0.
        MacPassword.Ready = true;
        P2TemperaturMaster.numbersPosition = 2;
        P2EnergyMaster.connect = P2EnergyMaster.EnergyReady = P2ZapoteloeWindowMaster.Zapotelo = true;
        ProgressFlags.ResetAll();
        Assert.False(ArhideaScript.PickHelp || MacPassword.Ready || P2CDMaster.DiskReady || P2CDMaster.PlayReady
            || P2EnergyMaster.connect || P2EnergyMaster.EnergyReady || P2ZapoteloeWindowMaster.Zapotelo
            || P2AddDisk.UseKnife || P2OpenEngine.UseKnife);
        Assert.Equal(0, P2TemperaturMaster.numbersPosition);
    }
}
