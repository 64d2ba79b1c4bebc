/*
 * Pins down how command-line arguments become options and what a refused argument is told.
 * CommandLine.Parse turns the argument array into one options object or throws OptionException;
 * CommandLine.ResolveScene separately turns a name or build index into a scene name, using a build
 * list and an existence check handed in by the caller. Scripted input is counted in frames from 1
 * and placed on a 1280x720 design screen, and its entries keep the order in which they were given.
 * The tests need neither a window nor content files, since paths are only compared as text.
 */
namespace FourWalls.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // --set and --press appear more than once and add up, whereas options such as --scene and
        // --frames are refused when repeated.
        var o = CommandLine.Parse(new[]
        {
            "--scene", "Car", "--size", "1600x900", "--fullscreen", "--no-ads", "--mute", "--set", "rateUrl=https://x.example/?a=b",
            "--set", "adsAppId=", "--frames", "120", "--press", "640,390@30", "--tap", "StartButton@40", "--press", "0,0@2",
            "--screenshot", "out/shot.png", "--log", "log.txt", "--fixed-dt", "--timing", "t.csv", "--validate", "--cache-dir", "pics",
        });
        Assert.Equal("Car", o.Scene);
        Assert.Equal((1600, 900), (o.Width!.Value, o.Height!.Value));
        // Help has to stay false: the other flags must not switch it on.
        Assert.True(o.Fullscreen && o.NoAds && o.Mute && o.FixedDt && o.Validate && !o.Help);
        // a value keeps everything after the first '=', and may be empty
        Assert.Equal(new[] { new KeyValuePair<string, string>("rateUrl", "https://x.example/?a=b"), new("adsAppId", "") }, o.Settings);
        Assert.Equal(120, o.Frames);
        // The press on frame 30 stays ahead of the one on frame 2, so the list is not sorted by
        // frame and a reader of it must not assume that it is. The records put the frame first,
        // although it is written last on the command line.
        Assert.Equal(new[] { new ScriptedPress(30, 640, 390), new ScriptedPress(2, 0, 0) }, o.Presses);
        Assert.Equal(new ScriptedTap(40, "StartButton"), Assert.Single(o.Taps));
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("log.txt", o.LogPath);
        Assert.Equal("t.csv", o.TimingPath);
        Assert.Equal("pics", o.CacheDir);
        // This needs a parse of its own because --no-cache together with --cache-dir is refused as
        // a contradiction.
        Assert.True(CommandLine.Parse(new[] { "--no-cache" }).NoCache);
    }

    /// <summary>Frames to photograph are repeatable, in the order given, and a path may hold a colon of its own.</summary>
    [Fact]
    public void Screenshots_at_frames_are_read_in_order()
    {
        // The first colon ends the frame number, so '7:C:\shots\b.png' gives frame 7 and the path
        // 'C:\shots\b.png'. Frame 42 is used twice, and both pictures are kept.
        var o = CommandLine.Parse(new[] { "--frames", "60", "--screenshot-at", "42:a.png", "--screenshot-at", "7:C:\\shots\\b.png", "--screenshot-at", "42:c.png" });
        Assert.Equal(new[] { new ScriptedShot(42, "a.png"), new ScriptedShot(7, "C:\\shots\\b.png"), new ScriptedShot(42, "c.png") }, o.Shots);
        // The two screenshot options fill separate properties; pictures at given frames do not set
        // the single one.
        Assert.Null(o.Screenshot);
    }

    [Fact]
    public void Objects_to_show_and_the_text_report_are_read()
    {
        // The last '@' separates the frame, so '/Escape/A@B@41' is the path '/Escape/A@B' on frame
        // 41.
        var o = CommandLine.Parse(new[] { "--frames", "60", "--show", "/Exit/ExitPanel@40", "--show", "/Escape/A@B@41", "--text-report", "texts.txt" });
        Assert.Equal(new[] { new ScriptedShow(40, "/Exit/ExitPanel"), new ScriptedShow(41, "/Escape/A@B") }, o.Shows);
        Assert.Equal("texts.txt", o.TextReport);
    }

    /// <summary>The stage to continue comes after the option or from --scene, in either order; --scene alone is a new run.</summary>
    [Theory]
    [InlineData("Room", "--continue", "Room", "--save-dir", "saves", "--seed", "-7")]
    [InlineData("1", "--scene", "1", "--continue")]
    [InlineData("Car", "--continue", "--scene", "Car")]
    [InlineData("Car", "--scene", "Car", "--continue", "Car")]
    public void Continue_takes_its_stage_after_it_or_from_the_scene(string scene, params string[] args)
    {
        // The value after --continue is optional: in '--continue --scene Car' the next argument is
        // an option, so it is not taken as the stage and --scene supplies it. The first row also
        // shows that a leading dash does not rule out a value, since --seed accepts -7.
        var o = CommandLine.Parse(args);
        Assert.True(o.Continue);
        Assert.Equal(scene, o.Scene);
        Assert.False(CommandLine.Parse(new[] { "--scene", "1" }).Continue);
    }

    [Fact]
    public void Nothing_given_starts_the_menu_in_a_window_until_closed()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(o.Scene); // the first scene of the build list
        // Null marks a size or frame count that was not given, which keeps it apart from any
        // number a user can enter.
        Assert.Null(o.Width);
        Assert.Null(o.Frames);
        Assert.False(o.Fullscreen || o.NoAds || o.Mute || o.FixedDt || o.Validate || o.Help || o.NoCache);
        Assert.Null(o.CacheDir);
        Assert.Empty(o.Presses);
        Assert.Empty(o.Taps);
    }

    [Theory]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("64x16384", 64, 16384)]
    public void Sizes_at_the_limits_and_either_x_are_accepted(string size, int w, int h)
    {
        // Both limits are inclusive: 64 and 16384 pass here, while 63 and 16385 are among the
        // refused sizes below.
        var o = CommandLine.Parse(new[] { "--size", size });
        Assert.Equal((w, h), (o.Width!.Value, o.Height!.Value));
    }

    [Fact]
    public void Tap_names_may_contain_an_at_sign_and_presses_may_sit_on_the_screen_edge()
    {
        // As with --show, the last '@' counts, so 'Note@Desk@12' taps 'Note@Desk' on frame 12. The
        // right and bottom edges belong to the screen: 1280,720 is accepted, 1280.5 is not. Blanks
        // around the numbers are ignored.
        var o = CommandLine.Parse(new[] { "--tap", "Note@Desk@12", "--press", "1280,720@1", "--press", " 0.5 , 7.25 @3" });
        Assert.Equal(new ScriptedTap(12, "Note@Desk"), Assert.Single(o.Taps));
        Assert.Equal(new[] { new ScriptedPress(1, 1280, 720), new ScriptedPress(3, 0.5f, 7.25f) }, o.Presses);
    }

    [Fact]
    public void Keys_and_moves_are_read_by_the_window_library_names_held_or_not()
    {
        // The number after the colon is how many frames the key is held: 'space@10:30' means frame
        // 10, held for 30, and without a colon the value is 0. Names match in any letter case but
        // are stored in the spelling of Key, hence "Space". A digit key goes by its name, D1.
        var o = CommandLine.Parse(new[] { "--key", "Right@3", "--key", "space@10:30", "--key", "D1@4", "--move", "640,360@2", "--key", "Escape@5" });
        Assert.Equal(new[]
        {
            new ScriptedKey(3, Key.Right, "Right", 0), new ScriptedKey(10, Key.Space, "Space", 30),
            new ScriptedKey(4, Key.D1, "D1", 0), new ScriptedKey(5, Key.Escape, "Escape", 0),
        }, o.Keys);
        Assert.Equal(new ScriptedMove(2, 640, 360), Assert.Single(o.Moves));
        Assert.Equal("/tmp/cfg", CommandLine.Parse(new[] { "--config-dir", "/tmp/cfg" }).ConfigDir);
    }

    /// <summary>
    /// In each row the first string is a piece of the expected message and the rest are the
    /// arguments. Several rows guard number handling: 99999999999999999999 fits no built-in integer
    /// of 64 bits yet must get the ordinary range message, and a key pressed on frame 5 and held
    /// for 2147483647 would end beyond the int range, so the sum must not wrap round. The rows with
    /// a last frame of 10 put --frames both before and after the scripted option, so that
    /// comparison has to wait until all arguments are read.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--frobnicate'", "--frobnicate")]
    [InlineData("unexpected argument 'Menu'", "Menu")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--screenshot needs a value", "--screenshot", "--frames", "3")]
    [InlineData("expected WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("expected WIDTHxHEIGHT", "--size", "1280x720x2")]
    [InlineData("expected WIDTHxHEIGHT", "--size", "-1280x720")]
    [InlineData("from 64 to 16384", "--size", "63x720")]
    [InlineData("from 64 to 16384", "--size", "1280x16385")]
    [InlineData("from 1 to 100000000", "--frames", "0")]
    [InlineData("from 1 to 100000000", "--frames", "100000001")]
    [InlineData("from 1 to 100000000", "--frames", "2147483647")]
    [InlineData("from 1 to 100000000", "--frames", "99999999999999999999")]
    [InlineData("frames go from 1 to 100000000", "--tap", "StartButton@2147483648")]
    [InlineData("frames go from 1 to 100000000", "--press", "1,1@100000001")]
    [InlineData("let go after the last possible frame (100000000)", "--key", "Right@5:2147483647")]
    [InlineData("from 1 to 100000000", "--frames", "-3")]
    [InlineData("from 1 to 100000000", "--frames", "2.5")]
    [InlineData("the frame after '@'", "--press", "640,390")]
    [InlineData("expected X,Y@F", "--press", "640@3")]
    [InlineData("expected X,Y@F", "--press", "a,b@3")]
    [InlineData("expected X,Y@F", "--press", "NaN,1@3")]
    [InlineData("outside the 1280x720 design screen", "--press", "1280.5,10@3")]
    [InlineData("outside the 1280x720 design screen", "--press", "10,-1@3")]
    [InlineData("frames count from 1", "--press", "10,10@0")]
    [InlineData("'x' is not a frame number", "--tap", "StartButton@x")]
    [InlineData("the object name is empty", "--tap", "@5")]
    [InlineData("expected KEY=VALUE", "--set", "adsEnabled")]
    [InlineData("expected KEY=VALUE", "--set", "=false")]
    [InlineData("--scene is given more than once", "--scene", "Menu", "--scene", "Car")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames", "4")]
    [InlineData("--press on frame 11 comes after the last frame (10)", "--press", "1,1@11", "--frames", "10")]
    [InlineData("--tap Play on frame 11 comes after the last frame (10)", "--frames", "10", "--tap", "Play@11")]
    [InlineData("--timing needs --frames", "--timing", "t.csv")]
    [InlineData("--continue needs a stage", "--continue")]
    [InlineData("expected F:PATH", "--screenshot-at", "shot.png")]
    [InlineData("'' is not a frame number", "--screenshot-at", ":shot.png")]
    [InlineData("'x' is not a frame number", "--screenshot-at", "x:shot.png")]
    [InlineData("frames count from 1", "--screenshot-at", "0:shot.png")]
    [InlineData("--screenshot-at needs a file path", "--screenshot-at", "5: ")]
    [InlineData("--screenshot-at b.png on frame 11 comes after the last frame (10)", "--frames", "10", "--screenshot-at", "11:b.png")]
    [InlineData("--show /Exit on frame 11 comes after the last frame (10)", "--frames", "10", "--show", "/Exit@11")]
    [InlineData("expected an object's path from the scene root", "--show", "ExitPanel@5")]
    [InlineData("the frame after '@'", "--show", "/Exit")]
    [InlineData("--text-report is given more than once", "--text-report", "a.txt", "--text-report", "b.txt")]
    [InlineData("--continue Car and --scene Room name different scenes", "--scene", "Room", "--continue", "Car")]
    [InlineData("--save-dir needs a value", "--save-dir")]
    [InlineData("--seed 'x': expected a whole number", "--seed", "x")]
    [InlineData("'Rigth' is not a key name", "--key", "Rigth@3")]
    [InlineData("--config-dir is given more than once", "--config-dir", "a", "--config-dir", "b")]
    [InlineData("'13' is not a key name", "--key", "13@3")] // a number is not a name
    [InlineData("'Left,Right' is not a key name", "--key", "Left,Right@3")]
    [InlineData("'' is not a key name", "--key", "@3")]
    [InlineData("the frame after '@'", "--key", "Space")]
    [InlineData("'0' is not a number of frames of at least 1", "--key", "Space@3:0")]
    [InlineData("'x' is not a number of frames", "--key", "Space@3:x")]
    [InlineData("frames count from 1", "--key", "Space@0")]
    [InlineData("--key Tab on frame 11 comes after the last frame (10)", "--key", "Tab@11", "--frames", "10")]
    [InlineData("outside the 1280x720 design screen", "--move", "1300,10@3")]
    [InlineData("--move on frame 12 comes after the last frame (10)", "--move", "1,1@12", "--frames", "10")]
    [InlineData("--cache-dir needs a value", "--cache-dir", "--no-ads")]
    [InlineData("--no-cache and --cache-dir contradict each other", "--no-cache", "--cache-dir", "pics")]
    public void A_bad_command_line_says_what_is_wrong(string message, params string[] args)
    {
        // Throws accepts exactly OptionException, so a format or overflow exception escaping from
        // a number parser fails the test even if its text would fit.
        var e = Assert.Throws<OptionException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Help_is_read_whatever_else_is_given()
    {
        // Help has to survive beside other options, and -h is its short form.
        Assert.True(CommandLine.Parse(new[] { "--frames", "3", "--help" }).Help);
        Assert.True(CommandLine.Parse(new[] { "-h" }).Help);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The space appended to each name matters: without it '--screenshot' would already be
        // satisfied by '--screenshot-at'. The list is kept by hand, so a new option is checked
        // only once it is added here.
        foreach (var option in new[] { "--scene", "--size", "--fullscreen", "--no-ads", "--mute", "--set", "--frames", "--press", "--tap", "--key", "--move", "--config-dir", "--screenshot", "--screenshot-at", "--log", "--timing", "--fixed-dt", "--validate", "--cache-dir", "--no-cache", "--help", "--show", "--text-report" })
            Assert.Contains(option + " ", CommandLine.Usage);
    }

    /// <summary>
    /// The position is the build index: 0 Menu, 1 Room, 2 Car. The refusal of index 3 quotes this
    /// list, so a change here has to be carried into that message.
    /// </summary>
    private static readonly string[] BuildList = { "Menu", "Room", "Car" };

    /// <summary>
    /// The existence check passed in accepts any name but Attic, so Test/Tiny is resolved although
    /// the build list does not hold it.
    /// </summary>
    [Theory]
    [InlineData("0", "Menu")]
    [InlineData("2", "Car")]
    [InlineData("Room", "Room")]
    [InlineData("Test/Tiny", "Test/Tiny")] // a scene file outside the build list
    public void A_scene_is_named_or_picked_by_build_index(string given, string expected) =>
        Assert.Equal(expected, CommandLine.ResolveScene(given, BuildList, name => name != "Attic"));

    [Theory]
    [InlineData("3", "no scene has that build index (scenes: 0 Menu, 1 Room, 2 Car)")]
    [InlineData("-1", "no scene has that build index")]
    [InlineData("Attic", "--scene Attic: no such scene")]
    [InlineData("1", "--scene Room: no such scene")] // in the build list, but its file is missing
    [InlineData("menu", "--scene menu: no such scene")] // names are case-sensitive
    public void A_scene_that_does_not_exist_is_refused(string given, string message)
    {
        // Room is left out of the files on purpose: '1' is first turned into Room and only then
        // looked up, so the message names Room and not the number typed. The ordinal comparison
        // makes 'menu' differ from 'Menu' on each platform, whatever its file system does. '3' and
        // '-1' fail earlier, as indices outside the list.
        var files = new HashSet<string>(StringComparer.Ordinal) { "Menu", "Car" };
        var e = Assert.Throws<OptionException>(() => CommandLine.ResolveScene(given, BuildList, files.Contains));
        Assert.Contains(message, e.Message);
    }
}
