using FourWalls.Shell;
using FourWalls.Tests.Items;

namespace FourWalls.Tests.Shell;

/// <summary>A panel that covers the screen takes every press on it: a press on a spot of the wall beneath, made
/// while the panel is up, leaves the wall as it was. Played on the real stages.</summary>
public class PanelTests : IDisposable
{
    public void Dispose() => ProgressFlags.ResetAll();

    public sealed record Panel(string Name, string Stage, string Hotspot, Action<HeadlessGame> Open, Func<HeadlessGame, bool> IsUp)
    {
        public override string ToString() => Name;
    }

    private static readonly Panel[] Panels =
    {
        new("help", "Room", "NightStand", g => g.Tap("HelpButton"), g => g.Get("Panel").ActiveInHierarchy),
        new("car exit", "Car", "ClimatePanel", g => g.Find<P2ExitCar>().ExitButton(), g => g.Get("ExitPanel").ActiveInHierarchy),
        // a press outside the bar closes the big picture and does nothing else
        new("big picture", "Room", "NightStand", g =>
        {
            g.Put(1, "CatWalk", property: 1, big: "CatWalkBig");
            g.TapSlot(1);
            g.Step(3);
            Assert.True(g.DisplayerShown());
        }, g => g.DisplayerShown()),
        new("interstitial", "Car", "ClimatePanel", g =>
            Assert.True(g.StepUntil(() => g.Scene.Find(HouseAdvertising.InterstitialObjectName) != null, 400)),
            g => g.Scene.Find(HouseAdvertising.InterstitialObjectName) != null),
    };

    public static TheoryData<Panel> Cases => new(Panels);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_on_a_panel_over_a_hotspot_never_reaches_the_wall(Panel panel)
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game(ads: panel.Name == "interstitial" ? s => new HouseAdvertising(s) : null);
        g.Load(panel.Stage);
        g.Step();
        var wall = g.Scene.FindObjectOfType<FourWalls.View.StageView>()!;
        var at = g.CenterOf(panel.Hotspot);
        panel.Open(g);
        Assert.True(panel.IsUp(g));
        g.PressAt(at); g.Step(3);
        Assert.Equal("Wall1", wall.ViewSpriteName);
        Assert.Equal(panel.Name == "big picture", !panel.IsUp(g));
    }

    /// <summary>The house banner's play button starts the stage it advertises, as a fresh run.</summary>
    [Theory]
    [InlineData("Room", "Car")]
    [InlineData("Car", "Room")]
    public void The_banners_play_button_starts_the_advertised_stage_afresh(string stage, string advertised)
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game(ads: s => new HouseAdvertising(s));
        g.Load(stage);
        // the stage's own interstitial first: closed, as a player would
        Assert.True(g.StepUntil(() => g.Scene.Find(HouseAdvertising.InterstitialObjectName) != null, 400));
        g.Tap(HouseAdvertising.CloseButtonName);
        Assert.True(g.StepUntil(() => g.Scene.Find(HouseAdvertising.PlayButtonName) != null, 400));
        FourWalls.Car.P2EnergyMaster.connect = FourWalls.Room.ArhideaScript.PickHelp = true; // an earlier run's
        g.Tap(HouseAdvertising.PlayButtonName);
        Assert.True(g.StepUntil(() => g.Scene.Name == advertised, 20));
        Assert.False(advertised == "Car" ? FourWalls.Car.P2EnergyMaster.connect : FourWalls.Room.ArhideaScript.PickHelp);
    }
}
