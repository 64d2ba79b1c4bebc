/*
 * Plays the ways out of a stage, the help panel and the car's exit panel, together with the
 * advertisements they ask for. ScriptedAds counts requests and loads an interstitial only when
 * told, which separates asking from showing; the house provider is used where the advertisement
 * must really cover the menu and take presses. A stage may ask for an interstitial when it starts,
 * so the tests either take a count first or expect that one in their totals.
 */
using static FourWalls.Tests.Shell.ShellKit;

namespace FourWalls.Tests.Shell;

public class HelpAndExitTests
{
    private const string Walkthrough = "https://video.example.com/watch/four-walls-walkthrough";

    [Theory]
    [InlineData(RoomScene)]
    [InlineData(CarScene)]
    public void The_help_button_opens_the_panel_which_starts_hidden(string stage)
    {
        using var g = Play(stage);
        Assert.False(Shown(g, "Panel"));
        g.Tap("HelpButton");
        Assert.True(Shown(g, "Panel"));
        g.Tap("Close");
        Assert.False(Shown(g, "Panel"));
    }

    /// <summary>
    /// The last two columns are the interstitials the button itself asks for and whether it opens
    /// the walkthrough: "Walkthrough", 1, true means one new request and one opened address, with
    /// the stage still loaded.
    /// </summary>
    [Theory]
    [InlineData(RoomScene, "Close", 0, false)]
    [InlineData(RoomScene, "Walkthrough", 1, true)]
    [InlineData(RoomScene, "MainMenu", 1, false)]
    [InlineData(CarScene, "Walkthrough", 1, true)]
    [InlineData(CarScene, "MainMenu", 1, false)]
    public void Panel_buttons(string stage, string button, int adRequests, bool opensWalkthrough)
    {
        var ads = new ScriptedAds();
        using var g = Play(stage, _ => ads);
        g.Tap("HelpButton");
        // Taken after the panel is open, so the difference below holds only what the tapped button
        // requested.
        int before = ads.Interstitials.Count;

        g.Tap(button);

        Assert.Equal(adRequests, ads.Interstitials.Count - before);
        // Creating an interstitial is not enough: LoadAd must have been called on it too.
        Assert.True(ads.Interstitials.All(a => a.Requested));
        // The whole list is compared, so an address opened twice fails as surely as a wrong one.
        Assert.Equal(opensWalkthrough ? new[] { new Uri(Walkthrough) } : Array.Empty<Uri>(), g.Opener.Opened);
        if (button == "MainMenu")
        {
            // at once, in the same press, with the advertisement still loading
            Assert.Equal("Menu", g.Scene.Name);
            Assert.Empty(ads.Shown);
            return;
        }
        Assert.Equal(stage, g.Scene.Name);
        Assert.False(Shown(g, "Panel")); // closed for when the player comes back from the video
        Assert.False(g.Scene.Input.Blocked);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("house")]
    public void Leaving_through_the_help_panel_reaches_the_menus_first_screen_and_its_advertisement_shows_over_the_menu(string kind)
    {
        Func<Services, IAdvertising> ads = kind == "house" ? s => new HouseAdvertising(s) : _ => new NoAdvertising();
        using var g = Play(RoomScene, ads);
        g.Tap("HelpButton");
        g.Tap("MainMenu");
        Assert.Equal("Menu", g.Scene.Name);
        Assert.True(g.Get("StartButton").ActiveSelf);
        Assert.False(g.Get("StageMenu").ActiveSelf);
        g.StepSeconds(3f); // past any load delay
        if (kind == "none")
        {
            Assert.Null(HouseInterstitial(g));
            Assert.False(g.Scene.Input.Blocked);
            return;
        }
        Assert.NotNull(HouseInterstitial(g)); // the one the way out asked for; the stage's own went with it
        g.Tap("StartButton");
        Assert.False(g.Get("StageMenu").ActiveSelf); // the advertisement takes the press
        g.Tap(HouseAdvertising.CloseButtonName);
        Assert.Null(HouseInterstitial(g));
        g.StepSeconds(3f);
        Assert.Null(HouseInterstitial(g)); // one advertisement, not two
        // The same tap that the advertisement took a moment ago now opens the stage menu, so
        // closing it gives the menu its presses back.
        g.Tap("StartButton");
        Assert.True(g.Get("StageMenu").ActiveSelf);
    }

    [Fact]
    public void While_the_help_panel_is_up_the_room_beneath_takes_no_press()
    {
        using var g = Play(RoomScene);
        HoldItem(g, "ExitKey");
        // Measured before the panel opens; both presses below then go to the same point of the
        // screen.
        var door = g.CenterOf("ExitDoor");
        g.Tap("HelpButton");
        g.ClearLog();

        g.PressAt(door);
        g.Step();
        Assert.Empty(g.Log);
        Assert.True(Shown(g, "Closed"));

        g.Tap("Close");
        // The control for the press above: the same point with the same key unlocks once the panel
        // is gone, so it was the panel that stopped the first press and not a wrong spot or a lost
        // item.
        g.PressAt(door);
        Assert.Equal(new[] { "Unlock" }, g.Log);
    }

    [Fact]
    public void The_car_handle_opens_the_exit_panel_with_an_advertisement_and_its_menu_button_leaves_without_one()
    {
        var ads = new ScriptedAds();
        using var g = Play(CarScene, _ => ads);
        Assert.False(Shown(g, "ExitPanel"));
        Assert.Single(ads.Interstitials); // the one of scene start

        g.Tap("DoorHandle");
        Assert.True(Shown(g, "ExitPanel"));
        Assert.Equal(2, ads.Interstitials.Count);

        g.Tap("Menu");
        Assert.Equal("Menu", g.Scene.Name);
        // Still two, the scene start's and the handle's: the menu button adds no request.
        Assert.Equal(2, ads.Interstitials.Count);
        g.Step();
        Assert.True(g.Get("StartButton").ActiveSelf);
        // Both finish loading here, the scene start's first. If the left stage still reacted to
        // its own, Shown would hold two entries and the comparison below would fail.
        foreach (var ad in ads.Interstitials) ad.Load(); // loading only now, in the menu
        Assert.Equal(new[] { ads.Interstitials[1] }, ads.Shown); // the exit's advertisement shows there
    }

    [Theory]
    [InlineData("Car")]
    public void The_stage_plays_its_help_and_advertising(string stage)
    {
        // With LoadAtOnce the loaded event is raised inside LoadAd, so the interstitial of scene
        // start can already be shown when Play returns.
        var ads = new ScriptedAds { LoadAtOnce = true };
        using var g = Play(stage, _ => ads);
        Assert.Single(ads.Banners);
        Assert.Single(ads.Shown); // the interstitial of scene start
        var panel = g.Scene.FindByPath("/Help/Panel")!; // a stage has other objects named Panel
        Assert.False(panel.ActiveSelf);
        g.Tap("HelpButton");
        Assert.True(panel.ActiveSelf);
        g.Tap("MainMenu");
        Assert.Equal("Menu", g.Scene.Name);
    }
}
