/*
 * Drives the pause and settings panels through keys, taps and presses on a headless game, and
 * checks the player's settings file on its own. In the first class Room() builds a game whose
 * settings and player file come from a temporary folder, and the tests then press their way from
 * the wall to the pause panel and on to the settings rows. Rows are pressed by their full path
 * through PressRow. The second class needs no game: it writes a file, loads it with
 * PlayerSettings.Load, and looks at the problems, the values and what is left on disk after a
 * change.
 */
using FourWalls.Shell;
using FourWalls.Tests.Items;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Desk;

/// <summary>The pause panel over the real room and the settings panel, pressed through the input path, with the
/// player's settings in a temporary config folder.</summary>
public sealed class PauseAndSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory case, so each one gets its own folder
    /// and no saved setting reaches another test. Dispose removes it with whatever the test saved.
    /// </summary>
    private readonly string _config = Directory.CreateTempSubdirectory("fourwalls-config-").FullName;

    public void Dispose() => Directory.Delete(_config, recursive: true);

    private string SettingsFile => Path.Combine(_config, PlayerSettings.FileName);

    /// <summary>
    /// The one Settings object goes both to the game and to PlayerSettings.Load, which lays the
    /// player's values over it, so the game reads the player's choices. Two steps let the room
    /// start before a test presses anything. The caller disposes the game.
    /// </summary>
    private HeadlessGame Room()
    {
        var settings = Settings.Load(Path.Combine(TestContent.Root, "settings.json"));
        var g = new HeadlessGame(TestContent.Root, new[] { GameAssembly.Assembly }, settings: settings, player: PlayerSettings.Load(_config, settings));
        g.Load("Room");
        g.Step(2);
        return g;
    }

    /// <summary>
    /// ActiveInHierarchy also counts the parents, so a panel under a hidden parent is not shown. A
    /// panel name that is not in the scene throws here instead of giving false.
    /// </summary>
    private static bool Shows(HeadlessGame g, string panel) => g.Scene.FindAny(panel)!.ActiveInHierarchy;

    [Fact]
    public void Esc_on_a_wall_pauses_the_room_beneath_which_then_takes_no_press_or_key()
    {
        using var g = Room();
        g.PressKey(Key.Escape);
        Assert.True(g.Scene.Paused);
        Assert.True(Shows(g, PauseMenu.PausePanelName));
        // The same key turns the room to Wall2 once the game is resumed below, so staying on Wall1
        // shows that the pause held the press back.
        g.PressKey(Key.Right); g.Step();
        g.Tap("NightStand"); g.Step(); // beside the panel
        g.PressKey(Key.D1); g.Step();
        Assert.Equal("Wall1", Shown(g));
        var reached = new HashSet<string>();
        // Eight Tabs over five buttons must come round to some of them again. The set drops the
        // repeats, so five paths, all under the panel, show that the focus circles inside it and
        // never reaches the room.
        for (int i = 0; i < 8; i++) { g.PressKey(Key.Tab); reached.Add(g.Host.Navigation.Focused!.Path); }
        Assert.All(reached, path => Assert.StartsWith("/Pause/PausePanel/", path));
        Assert.Equal(5, reached.Count);

        g.Tap("PauseResume"); g.Step();
        Assert.False(g.Scene.Paused);
        Assert.False(Shows(g, PauseMenu.PausePanelName));
        g.PressKey(Key.Right); g.Step();
        Assert.Equal("Wall2", Shown(g));
    }

    [Fact]
    public void While_paused_the_escape_sequence_waits_and_goes_on_from_where_it_stopped()
    {
        using var g = Room();
        g.Put(0, "ExitKey");
        g.TapSlot(0); g.Step();
        g.Tap("ExitDoor"); g.Step();
        Assert.False(Active(g, "HUD"));
        // Only running time counts: 0.5 s before the pause and 0.3 s after it make 0.8 s, still
        // too early for the text, and another 0.3 s makes 1.1 s, when it is up. Had the 3 s of
        // pause counted, the text would already show at the first check.
        g.StepSeconds(0.5f);
        g.Find<PauseMenu>().OpenPause(); // the gear went with the HUD
        g.StepSeconds(3f);
        Assert.False(Active(g, "GreatEscapeText"));
        g.PressKey(Key.Escape); // resume
        g.StepSeconds(0.3f);
        Assert.False(Active(g, "GreatEscapeText"));
        g.StepSeconds(0.3f);
        Assert.True(Active(g, "GreatEscapeText"));
    }

    [Theory]
    [InlineData("Help")]
    [InlineData("MainMenu")]
    [InlineData("Quit")]
    [InlineData("Settings")]
    public void The_pause_panel_buttons(string button)
    {
        using var g = Room();
        g.Tap("PauseButton"); g.Step();
        Assert.True(g.Scene.Paused);
        // The case name completes the button's name, so "Help" taps PauseHelp.
        g.Tap("Pause" + button); g.Step();
        switch (button)
        {
            case "Help":
                Assert.False(g.Scene.Paused);
                Assert.True(Active(g, "Panel"));
                break;
            case "MainMenu":
                // The scene change need not be done after one step, so the game is stepped until
                // the menu is the current scene.
                Assert.True(g.StepUntil(() => g.Scene.Name == "Menu"));
                break;
            case "Quit":
                Assert.True(((NoWindow)g.Host.Services.Window).QuitAsked);
                break;
            case "Settings":
                Assert.True(Shows(g, PauseMenu.SettingsPanelName));
                Assert.False(Shows(g, PauseMenu.PausePanelName));
                g.PressKey(Key.Escape); // back to the pause panel, then on to the game
                Assert.True(Shows(g, PauseMenu.PausePanelName));
                g.PressKey(Key.Escape);
                Assert.False(g.Scene.Paused);
                break;
        }
    }

    /// <summary>
    /// Less, More and Change occur in several rows, so a button is found by its path through the
    /// setting's name. A wrong path, or a button with no rectangle on screen, throws here.
    /// </summary>
    private static void PressRow(HeadlessGame g, string setting, string button) =>
        g.PressAt(g.Host.ScreenRectOf(g.Scene.FindByPath($"/Pause/{PauseMenu.SettingsPanelName}/Frame/{setting}/{button}")!)!.Value.Center);

    [Fact]
    public void Settings_apply_at_once_and_are_saved_in_the_players_file_for_the_next_run()
    {
        using (var g = Room())
        {
            g.Tap("PauseButton"); g.Step();
            g.Tap("PauseSettings"); g.Step();
            Assert.False(File.Exists(SettingsFile)); // nothing is written until the player changes something
            // Each press moves a volume by 10. Master goes 100, 90, 80; music goes 100, 90, 100,
            // 90, so both directions are used.
            PressRow(g, "masterVolume", "Less");
            PressRow(g, "masterVolume", "Less");
            PressRow(g, "musicVolume", "Less");
            PressRow(g, "musicVolume", "More");
            PressRow(g, "musicVolume", "Less");
            // The full screen row must come before the window size row, because the checks below
            // look at what the size press leaves behind.
            PressRow(g, "fullscreen", "Change");
            PressRow(g, "windowSize", "Change");
            PressRow(g, "textSize", "Change");
            PressRow(g, "reducedMotion", "Change");
            var s = g.Host.Services.Settings;
            Assert.Equal("80", s.GetString("masterVolume"));
            Assert.Equal("90", s.GetString("musicVolume"));
            Assert.Equal("125", s.GetString("textSize"));
            Assert.Equal("true", s.GetString("reducedMotion"));
            var window = (NoWindow)g.Host.Services.Window;
            Assert.Equal((1600, 900), window.Size); // a window size leaves full screen
            Assert.False(window.IsFullScreen);
            Assert.Equal("80", g.Scene.FindByPath($"/Pause/{PauseMenu.SettingsPanelName}/Frame/masterVolume/Value")!.GetComponent<Text>()!.Value);
        }
        // The game is disposed by now and the Settings object is new, so the values below can only
        // come from the saved file or the defaults.
        var again = PlayerSettings.Load(_config, new Settings());
        Assert.Empty(again.Problems);
        Assert.Equal(80, again.GetInt("masterVolume"));
        Assert.Equal("1600x900", again.Get("windowSize"));
        Assert.True(again.GetBool("reducedMotion"));
        Assert.Equal(100, again.GetInt("effectsVolume")); // never changed: its default
    }

    /// <summary>The volume rows are heard as they are pressed: each tick at the effects volume just set, the room's
    /// score at the new music volume at once.</summary>
    [Fact]
    public void A_volume_pressed_in_the_settings_is_heard_at_its_new_level()
    {
        using var g = Room();
        // The wait outlasts the crossfade, so the score has reached its full level before its
        // volume is measured.
        g.StepSeconds(AudioService.CrossfadeSeconds + 0.1f);
        g.Tap("PauseButton"); g.Step();
        g.Tap("PauseSettings"); g.Step();
        PressRow(g, "effectsVolume", "Less");
        PressRow(g, "effectsVolume", "Less");
        PressRow(g, "musicVolume", "Less");
        // Each row press starts one tick. Effects at 90 and then 80 give 0.9 and 0.8; the third
        // tick comes from the music row and still plays at the effects volume, 0.8.
        var ticks = g.Audio.Voices.Where(v => v.Sound == "Sounds/Effects/setting-tick").Select(v => v.StartVolume).ToList();
        Assert.Equal(new[] { 0.9f, 0.8f, 0.8f }, ticks.Select(v => MathF.Round(v, 3)));
        var score = g.Audio.Voices.Single(v => v.Sound == "Sounds/Scores/room");
        Assert.Equal(0.8f * 0.9f, score.Volume, 3); // the table's 0.8 for the score, times the music volume
    }

    [Fact]
    public void Volumes_stop_at_their_ends()
    {
        using var g = Room();
        g.Tap("PauseButton"); g.Step();
        g.Tap("PauseSettings"); g.Step();
        for (int i = 0; i < 3; i++) PressRow(g, "effectsVolume", "More");
        Assert.Equal("100", g.Host.Services.Settings.GetString("effectsVolume"));
        // Ten presses take 100 down to 0 and the last two push against the end, which must hold at
        // 0.
        for (int i = 0; i < 12; i++) PressRow(g, "effectsVolume", "Less");
        Assert.Equal("0", g.Host.Services.Settings.GetString("effectsVolume"));
    }
}

/// <summary>The player's settings file: what a broken or odd one gives, and that it is only rewritten on a change.</summary>
public sealed class PlayerSettingsFileTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("fourwalls-config-").FullName;

    public void Dispose() => Directory.Delete(_config, recursive: true);

    /// <summary>
    /// The underscore keeps the name apart from System.IO.File, which this class also calls.
    /// </summary>
    private string File_ => Path.Combine(_config, PlayerSettings.FileName);

    /// <summary>
    /// The cases are text that does not parse, JSON that is not an object, a missing version,
    /// another version and an empty file. Two of them hold a masterVolume of 50, yet 100 is
    /// expected: nothing is taken from a rejected file.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a settings file")]
    [InlineData("[1, 2]", "not a settings file")]
    [InlineData("{\"masterVolume\": 50}", "expected \"version\": 1")]
    [InlineData("{\"version\": 2, \"masterVolume\": 50}", "expected \"version\": 1")]
    [InlineData("", "not a settings file")]
    public void A_broken_file_gives_one_warning_and_the_defaults_and_stays_until_a_change(string text, string message)
    {
        File.WriteAllText(File_, text);
        var settings = new Settings();
        var p = PlayerSettings.Load(_config, settings);
        Assert.Contains(message, Assert.Single(p.Problems));
        Assert.Equal(100, p.GetInt("masterVolume"));
        Assert.Equal(text, File.ReadAllText(File_));

        // Loading left the file alone. The first accepted change keeps the old text beside it
        // under .broken and writes a new file, which then loads without problems.
        Assert.True(p.Set("musicVolume", "40"));
        Assert.Equal(text, File.ReadAllText(File_ + ".broken"));
        var again = PlayerSettings.Load(_config, new Settings());
        Assert.Empty(again.Problems);
        Assert.Equal(40, again.GetInt("musicVolume"));
    }

    [Fact]
    public void A_bad_value_or_an_unknown_name_is_reported_and_the_rest_is_kept()
    {
        // Four entries are refused: 140 and 130 are not among their settings' values, "yes" is a
        // string where a boolean is needed, and colorAssist is an unknown name. The other two
        // settings must still get through.
        File.WriteAllText(File_, """{"version": 1, "masterVolume": 140, "textSize": 130, "reducedMotion": "yes", "musicVolume": 30, "colorAssist": true, "colourAssist": true}""");
        var settings = new Settings();
        var p = PlayerSettings.Load(_config, settings);
        Assert.Equal(4, p.Problems.Count);
        Assert.Contains(p.Problems, m => m.Contains("'masterVolume': 140 is not one of its values; using 100"));
        Assert.Contains(p.Problems, m => m.Contains("unknown setting 'colorAssist'"));
        Assert.Equal(100, p.GetInt("masterVolume"));
        Assert.Equal(30, p.GetInt("musicVolume"));
        Assert.True(p.GetBool("colourAssist"));
        Assert.Equal("30", settings.GetString("musicVolume")); // laid over the game's settings
        // Set refuses the values and names that loading refuses, and says so by returning false.
        Assert.False(p.Set("textSize", "130"));
        Assert.False(p.Set("noSuchSetting", "1"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_change_for_the_run_and_says_so()
    {
        // A plain file stands where the config folder should be, so saving beneath it must fail.
        // Set still returns true because the value itself is accepted, and the failed save is the
        // only problem listed.
        var blocked = Path.Combine(_config, "file-not-folder");
        File.WriteAllText(blocked, "");
        var p = PlayerSettings.Load(blocked, new Settings());
        Assert.True(p.Set("masterVolume", "20"));
        Assert.Equal(20, p.GetInt("masterVolume"));
        Assert.Contains("could not be saved", Assert.Single(p.Problems));
    }
}
