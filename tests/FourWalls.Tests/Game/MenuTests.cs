/*
 * Tests the menu scene in a headless game: which panels show after each button, the store links,
 * the loading bar on the way into a stage, and the version text. Menu() gives each test a freshly
 * loaded scene, and States() packs the panels' active flags into a short string for comparison.
 * The loading tests run once with the normal loader and once with HandLoader, where the test
 * itself reports the progress.
 */
using FourWalls.Shell;

namespace FourWalls.Tests.Game;

public class MenuTests
{
    /// <summary>
    /// The order fixes the digit positions in States: "10010" means StageMenu and BackButton are on
    /// and the other three off.
    /// </summary>
    private static readonly string[] Panels = { "StageMenu", "MoreGames", "StartButton", "BackButton", "RateTextPanel" };

    private static string States(HeadlessGame g) =>
        string.Concat(Panels.Select(p => g.Get(p).ActiveSelf ? "1" : "0"));

    private static HeadlessGame Menu()
    {
        var g = TestContent.Game();
        g.Load("Menu");
        return g;
    }

    [Fact]
    public void Panel_states_follow_the_buttons()
    {
        using var g = Menu();
        Assert.Equal("01100", States(g)); // first screen
        g.Tap("StartButton");
        Assert.Equal("10010", States(g)); // stage menu
        g.Tap("BackButton");
        Assert.Equal("01100", States(g));
        g.Tap("StartButton");
        g.Tap("ThirdStage");
        Assert.Equal("00011", States(g)); // rating panel; the other-games panel was already hidden
        g.Tap("BackButton");
        Assert.Equal("01100", States(g)); // back hides the rating text again
    }

    [Fact]
    public void The_rating_panel_leaves_the_other_games_panel_as_it_was()
    {
        using var g = Menu();
        // Calling the handler directly skips the stage menu, so MoreGames is still on and its
        // digit stays 1; by way of the start button it was already 0.
        g.Find<MenuScript>().TreeStageButton();
        Assert.Equal("01011", States(g));
    }

    [Theory]
    [InlineData("Brontle", "https://store.example.com/games/brontle")]
    [InlineData("Tarvik", "https://store.example.com/games/tarvik")]
    public void Store_links_open_their_addresses(string button, string address)
    {
        using var g = Menu();
        g.Tap(button);
        Assert.Equal(new[] { new Uri(address) }, g.Opener.Opened);
    }

    [Theory]
    [InlineData("RoomStage", "Room")]
    [InlineData("CarStage", "Car")]
    public void A_stage_loads_behind_the_bar_which_holds_at_most_0_9_then_is_drawn_full_before_the_stage(string button, string stage)
    {
        using var g = Menu();
        g.Tap("StartButton");
        // The slider is fetched while the menu is still the current scene, and the reference is
        // kept for sampling during the load.
        var bar = g.Get<Slider>("Bar");
        g.Tap(button);
        Assert.True(g.Get("LoadingScreen").ActiveSelf);
        var values = new List<float>();
        Assert.True(g.StepUntil(() =>
        {
            // The scene name is tested before the bar is read, so the list holds values from menu
            // frames alone and its last entry is the menu's last frame.
            if (g.Scene.Name != "Menu") return true;
            values.Add(bar.Value);
            return false;
        }, 2000));
        Assert.Equal(stage, g.Scene.Name);
        Assert.Equal(1f, values[^1]); // the menu's last frame is drawn with the bar full
        Assert.All(values.SkipLast(1), v => Assert.InRange(v, 0f, 0.9f));
    }

    /// <summary>
    /// Hands back an operation that stays where it is until the test calls Report, which makes the
    /// progress of each frame exact.
    /// </summary>
    private sealed class HandLoader : ISceneLoader
    {
        public AsyncOperation? Op;
        public AsyncOperation LoadAsync(string sceneName, int buildIndex) => Op = new AsyncOperation(sceneName, buildIndex);
    }

    [Fact]
    public void The_bar_follows_the_load_and_lets_the_stage_in_only_at_exactly_0_9()
    {
        using var g = Menu();
        var loader = new HandLoader();
        // The loader must be in place before the stage button is tapped, since that tap starts the
        // load and fills Op.
        g.Scene.SceneManager.Loader = loader;
        g.Tap("StartButton");
        var bar = g.Get<Slider>("Bar");
        g.Tap("RoomStage");
        var op = loader.Op!;
        // None of these equals 0.9f: 0.8999999f is the float just below it and 0.95f lies above,
        // so a "reached or passed" comparison would fail here.
        foreach (var progress in new[] { 0.3f, 0.8999999f, 0.95f })
        {
            op.Report(progress);
            g.Step();
            Assert.Equal((progress, false), (bar.Value, op.AllowSceneActivation));
        }
        op.Report(0.9f);
        g.Step();
        Assert.Equal((1f, false), (bar.Value, op.AllowSceneActivation)); // a frame of the full bar first
        g.Step();
        Assert.Equal((1f, true), (bar.Value, op.AllowSceneActivation));
    }

    [Fact]
    public void A_return_from_a_stage_shows_the_first_screen()
    {
        using var g = Menu();
        g.Tap("StartButton");
        g.Tap("RoomStage");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Room", 2000));
        // Goes through the scene manager directly, without any button of the stage.
        g.Scene.SceneManager.LoadScene("Menu");
        g.Step(2);
        Assert.Equal("Menu", g.Scene.Name);
        Assert.Equal("01100", States(g));
    }

    [Fact]
    public void The_version_shows_in_the_lower_right_corner()
    {
        using var g = Menu();
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Current);
        // Single also fails if the version is drawn twice.
        var d = g.Host.DrawList.Items.ToArray().Single(i => i.Text == "v" + GameVersion.Current);
        // Y grows upwards, so the bottom tenth of the screen has the small Y values.
        Assert.True(d.Center.X > Screen.DesignWidth * 0.9f && d.Center.Y < Screen.DesignHeight * 0.1f, $"drawn at {d.Center}");
        Assert.Equal(TextAlign.Right, d.Align);
    }
}
