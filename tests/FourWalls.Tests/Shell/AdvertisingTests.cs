/*
 * Checks advertising from three sides: what a stage asks of its provider, how the house provider
 * loads, draws and closes advertisements, and which provider a host picks. Request tests use
 * ScriptedAds, which records the requests and lets the test decide when each one loads. Display
 * tests use HouseAdvertising, whose loads take random game time drawn from the seed, so they step
 * until an object appears. An open interstitial covers the scene and takes its presses, so tests
 * close it before using the room again.
 */
using FourWalls.Shell;
using FourWalls.View;
using static FourWalls.Tests.Shell.ShellKit;

namespace FourWalls.Tests.Shell;

public class AdvertisingTests
{
    [Fact]
    public void A_stage_starts_a_bottom_right_banner_and_one_interstitial_with_the_identifiers_from_settings()
    {
        var ads = new ScriptedAds();
        // The factory hands over the test's own instance, so the requests made during stage start
        // can be read from it.
        using var g = Play(RoomScene, _ => ads);
        Assert.Equal(new[] { "house-app-4w-0001" }, ads.AppIds);
        Assert.Equal(new[] { ("house-banner-4w-0001", AdPosition.BottomRight) }, ads.Banners);
        var ad = Assert.Single(ads.Interstitials);
        Assert.Equal("house-interstitial-4w-0001", ad.Unit);
        Assert.True(ad.Requested);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Two_requests_close_together_show_the_later_one_whichever_loads_first(int loadsFirst)
    {
        var ads = new ScriptedAds();
        using var g = Play(RoomScene, _ => ads);
        // Stage start has already requested one interstitial, so this call makes the second and
        // the indexes 0 and 1 below are in request order.
        g.Find<AdsManagerInGame>().PlayADS();
        var (earlier, later) = (ads.Interstitials[0], ads.Interstitials[1]);

        (loadsFirst == 0 ? earlier : later).Load();
        (loadsFirst == 0 ? later : earlier).Load();

        // With 0 the earlier one loads first and must be held back as superseded; with 1 it
        // arrives after the later one has been shown and must be dropped.
        Assert.Equal(new[] { later }, ads.Shown);
    }

    [Fact]
    public void An_interstitial_that_loads_after_the_stage_ended_is_not_shown()
    {
        var ads = new ScriptedAds();
        using var g = Play(RoomScene, _ => ads);
        g.Find<AdsManagerInGame>().PlayADS();
        // Both requests are still pending when the stage is left, so their loads arrive with no
        // stage to show them in.
        g.Load("Menu");
        foreach (var ad in ads.Interstitials.ToArray()) ad.Load();
        Assert.Empty(ads.Shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void House_advertising_shows_one_interstitial_for_two_close_requests(int seed)
    {
        // The seed changes the two random load times, so the five cases vary how the loads fall
        // against each other.
        using var g = Play(RoomScene, s => new HouseAdvertising(s), seed);
        g.Find<AdsManagerInGame>().PlayADS();
        int opened = 0;
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            g.Step();
            if (HouseInterstitial(g) == null) continue;
            opened++;
            // Closing at once keeps one advertisement from being counted on each frame, and lets a
            // second one show up and be counted.
            g.Tap(HouseAdvertising.CloseButtonName);
        }
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Loads_take_one_to_two_and_a_half_seconds_of_game_time_drawn_at_random()
    {
        var delays = new List<float>();
        for (int seed = 1; seed <= 8; seed++)
        {
            using var g = Play(RoomScene, s => new HouseAdvertising(s), seed);
            float start = g.Scene.Time.Time;
            Assert.True(g.StepUntil(() => g.Scene.Find(HouseAdvertising.BannerObjectName) != null, 200));
            delays.Add(g.Scene.Time.Time - start);
        }
        // Appearance is noticed only at the end of a frame, so 0.02 seconds of slack is allowed at
        // both ends.
        Assert.All(delays, d => Assert.InRange(d, HouseAdvertising.MinLoadSeconds - 0.02f, HouseAdvertising.MaxLoadSeconds + 0.02f));
        // A fixed delay inside the range would pass the check above, so at least two of the eight
        // seeds must differ.
        Assert.True(delays.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData("BannerCar", "InterstitialCar", "Car")]
    [InlineData("BannerRoom", "InterstitialRoom", "Room")]
    public void The_banner_sits_bottom_right_and_both_advertise_the_other_stage(string banner, string interstitial, string advertised)
    {
        // the test scene stands for the stage that is not advertised
        static List<HouseAd> Retarget(IReadOnlyList<HouseAd> ads, string advertised) => ads
            .Select(a => a.Advertises == advertised ? a : new HouseAd
            {
                Advertises = RoomScene, BannerSprite = a.BannerSprite, InterstitialSprite = a.InterstitialSprite,
                BannerHeadline = a.BannerHeadline, BannerText = a.BannerText, Headline = a.Headline, Text = a.Text,
            }).ToList();
        // Entries for the other stage are retargeted at the running test scene, which leaves the
        // wanted advertisement as the one for a different stage.
        using var g = Play(RoomScene, s => new HouseAdvertising(s, Retarget(HouseAdvertising.LoadCatalog(s.Store, new List<string>()), advertised)));
        Assert.True(g.StepUntil(() => HouseInterstitial(g) != null, 200));
        Assert.True(g.StepUntil(() => g.Scene.Find(HouseAdvertising.BannerObjectName) != null, 200));

        var bannerImage = g.Scene.Find(HouseAdvertising.BannerObjectName)!.FindChild("Banner")!.GetComponent<Image>()!;
        Assert.Equal(banner, bannerImage.Sprite!.Name);
        // On a 1280 by 720 screen, 960 + 320 = 1280 meets the right edge, and y counts up from the
        // bottom, so 0 is the lower edge.
        Assert.Equal(new RectF(960, 0, 320, 50), bannerImage.Rect);
        var picture = HouseInterstitial(g)!.FindChild("Picture")!.GetComponent<Image>()!;
        Assert.Equal(interstitial, picture.Sprite!.Name);
        Assert.Equal(new RectF(0, 0, 1280, 720), picture.Rect);
        Assert.True(g.Get(HouseAdvertising.CloseButtonName).ActiveInHierarchy);
    }

    [Fact]
    public void The_interstitial_takes_every_press_until_its_close_button_is_pressed()
    {
        using var g = Play(RoomScene, s => new HouseAdvertising(s));
        // With the key held, a press reaching ExitDoor could act on it, so Closed still being
        // shown below means something.
        HoldItem(g, "ExitKey");
        Assert.True(g.StepUntil(() => HouseInterstitial(g) != null, 200));
        var view = g.Get<DisplayImage>("displayImage");
        // Cleared so that the empty log below covers just the presses made on top of the
        // advertisement.
        g.ClearLog();

        var help = g.Get("HelpButton");
        g.Tap("HelpButton");
        // what a scripted tap checks: the press went to the advertisement, not to the button beneath
        var press = g.Host.Events.PressNumber(g.Host.Events.PressesHandled - 1)!.Value;
        Assert.False(press.Reached(help));
        // The press must be taken by a child of the interstitial, not merely miss the help button.
        Assert.Equal(HouseAdvertising.InterstitialObjectName, press.Taker!.Parent!.Name);
        g.Tap("ArrowRight");
        g.PressAt(g.CenterOf("ExitDoor"));
        g.PressAt(640, 360); // the advertisement's picture
        g.Step();

        Assert.NotNull(HouseInterstitial(g));
        Assert.False(Shown(g, "Panel"));
        Assert.Equal(1, view.CurrentWall);
        Assert.Empty(g.Log);
        Assert.True(Shown(g, "Closed"));

        g.Tap(HouseAdvertising.CloseButtonName);
        Assert.Null(HouseInterstitial(g));
        Assert.False(g.Scene.Input.Blocked);
        // The same arrow that did nothing before now moves the view from wall 1 to 2, so input
        // really is released.
        g.Tap("ArrowRight");
        g.Step();
        Assert.Equal(2, view.CurrentWall);
        g.Tap("HelpButton");
        Assert.True(g.Host.Events.PressNumber(g.Host.Events.PressesHandled - 1)!.Value.Reached(help));
    }

    /// <summary>
    /// The help panel and the advertisement both block the room. Closing one must not lift the
    /// block the other still needs.
    /// </summary>
    [Fact]
    public void Closing_an_advertisement_over_the_help_panel_keeps_the_room_blocked()
    {
        using var g = Play(RoomScene, s => new HouseAdvertising(s));
        g.Tap("HelpButton");
        Assert.True(g.StepUntil(() => HouseInterstitial(g) != null, 200));
        g.Tap(HouseAdvertising.CloseButtonName);
        Assert.True(Shown(g, "Panel"));
        Assert.True(g.Scene.Input.Blocked);
    }

    /// <summary>
    /// Each row is the setting (null leaves it unset), whether the host is given its own factory,
    /// and the provider type expected.
    /// </summary>
    public static TheoryData<string?, bool, Type> HostChoices => new()
    {
        { null, false, typeof(HouseAdvertising) },
        { "true", false, typeof(HouseAdvertising) },
        { "false", false, typeof(NoAdvertising) },
        { "true", true, typeof(ScriptedAds) },
    };

    [Theory]
    [MemberData(nameof(HostChoices))]
    public void The_host_serves_house_advertising_unless_the_setting_turns_it_off(string? adsEnabled, bool factory, Type expected)
    {
        var settings = new Settings();
        if (adsEnabled != null) settings.Set("adsEnabled", adsEnabled);
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = TestContent.Root,
            Settings = settings,
            Advertising = factory ? _ => new ScriptedAds() : null,
        });
        // IsType wants the exact type, so a derived provider would fail too.
        Assert.IsType(expected, host.Services.Ads);
    }

    /// <summary>
    /// Unlike a bare GameHost, which defaults to house advertising, the harness leaves it out, so
    /// other tests do not have their presses taken by an interstitial.
    /// </summary>
    [Fact]
    public void The_headless_harness_has_no_advertising_unless_a_test_asks()
    {
        using var g = TestContent.Game();
        Assert.IsType<NoAdvertising>(g.Host.Services.Ads);
    }
}
