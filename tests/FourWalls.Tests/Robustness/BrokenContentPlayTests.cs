/*
 * Starts the game headless on a private copy of the content tree, so a test can delete or
 * overwrite a file without harming the shared one. The constructor makes the copy, a test damages
 * a file through At, Menu starts a game rooted there and EnterRoom taps through to the Room scene.
 * Assertions then read the host's error, the log and the shown sprite. Damage comes before Menu,
 * except where a file has to break during play. The wrapping test starts no game and calls
 * GameHost.Wrap directly.
 */
using FourWalls.Shell;
using FourWalls.Tests.Items;
using FourWalls.View;

namespace FourWalls.Tests.Robustness;

/// <summary>The game played from the menu, by taps, on a copy of the real content broken in one way at a time:
/// it never throws, a broken or missing picture is drawn as a placeholder and named on screen, and a stage that
/// cannot load leaves the menu up with its message.</summary>
public class BrokenContentPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each its own folder and no case
    /// sees another's damage.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fw-broken-play-" + Guid.NewGuid().ToString("N"));

    public BrokenContentPlayTests()
    {
        // The flags are static and outlive a game, so they are cleared before and after each case.
        ProgressFlags.ResetAll();
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var d in Directory.EnumerateDirectories(TestContent.Root, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_root, Path.GetRelativePath(TestContent.Root, d)));
        foreach (var f in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(_root, Path.GetRelativePath(TestContent.Root, f)));
    }

    public void Dispose()
    {
        ProgressFlags.ResetAll();
        // A test's game is a using local, so it is disposed before xUnit calls this and the folder
        // goes.
        Directory.Delete(_root, recursive: true);
    }

    private string At(string relative) => Path.Combine(_root, relative);

    private HeadlessGame Menu()
    {
        var g = TestContent.Game(root: _root);
        g.Load("Menu");
        return g;
    }

    /// <summary>
    /// Needs the Menu scene on screen. The stage loads over several frames, so it steps until the
    /// scene changes, at most 2000 times, and a timeout reports the host's error.
    /// </summary>
    private static void EnterRoom(HeadlessGame g)
    {
        g.Tap("StartButton");
        g.Tap("RoomStage");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Room", 2000), g.Host.Error);
        // A scene let in at the end of a frame has not started yet; this step gives it its first
        // frame.
        g.Step();
    }

    private static Sprite Shown(HeadlessGame g) => g.Get<Image>("displayImage").Sprite!;

    /// <summary>
    /// The first value only labels the case. The random bytes come from a formula (0, 138, 25,
    /// ...), so every run gets the same ones. The entity case would expand to just 8 x 8 = 64
    /// characters, and the last two are well-formed XML with an unusable size.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenWalls => new()
    {
        { "empty", Array.Empty<byte>() },
        { "random bytes", Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "no end tag", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1920\" height=\"1080\"><rect width=\"10\" height=\"10\"/>"u8.ToArray() },
        { "entity bomb", "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY a \"aaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1920\" height=\"1080\"><title>&b;</title></svg>"u8.ToArray() },
        { "width NaN", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"NaN\" height=\"1080\"></svg>"u8.ToArray() },
        { "height 1e30", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1920\" height=\"1e30\"></svg>"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenWalls))]
    public void A_broken_wall_picture_is_a_named_placeholder_and_the_room_plays_on(string how, byte[] svg)
    {
        File.WriteAllBytes(At("Sprites/Wall1.svg"), svg);
        using var g = Menu();
        EnterRoom(g);
        var wall = Shown(g);
        Assert.Equal("Wall1", wall.Name); // the view still knows which wall it shows
        Assert.NotNull(wall.Problem);
        Assert.StartsWith("content/Sprites/Wall1.svg: <svg>: ", g.Host.Error);
        // One product tests both sides, since a NaN or infinity in either carries into it.
        Assert.True(float.IsFinite(wall.Size.X * wall.Size.Y) && wall.Size.X >= 1 && wall.Size.Y >= 1, $"{wall.Size}"); // never an invisible speck
        g.Tap("ArrowRight");
        g.Step();
        Assert.Equal("Wall2", Shown(g).Name);
        Assert.Null(Shown(g).Problem);
        g.Tap("ArrowLeft");
        g.Step();
        // The same instance comes back on the second visit, and the log check below shows that the
        // error was not reported again.
        Assert.Same(wall, Shown(g));
        Assert.Single(g.Log, l => l.StartsWith("Content error: content/Sprites/Wall1.svg", StringComparison.Ordinal));
        _ = how;
    }

    [Fact]
    public void A_broken_menu_picture_does_not_stop_the_way_back_to_the_menu()
    {
        using var g = Menu();
        EnterRoom(g);
        // broken while the room is played: the menu is read again on the way back
        File.WriteAllText(At("Menu/Background.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1920\" height=\"1080\"><rect");
        g.Tap("HelpButton");
        g.Tap("MainMenu");
        g.Step();
        Assert.Equal("Menu", g.Scene.Name);
        Assert.StartsWith("content/Menu/Background.svg: <svg>: not well-formed XML", g.Host.Error);
        // The menu must still work with its background broken, so the room is entered a second
        // time.
        g.Tap("StartButton");
        g.Tap("RoomStage");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Room", 2000), g.Host.Error);
    }

    /// <summary>
    /// In the broken case the text is "{ oops": the brace and the space are valid, so the error
    /// falls on the third character.
    /// </summary>
    [Theory]
    [InlineData("deleted", "content/Combined Item/ButterflyLens.json: template not found")]
    [InlineData("broken", "content/Combined Item/ButterflyLens.json: line 1, column 3: not valid JSON")]
    public void Combining_into_a_missing_or_broken_template_keeps_both_items_and_says_why(string how, string message)
    {
        if (how == "deleted") File.Delete(At("Combined Item/ButterflyLens.json"));
        else File.WriteAllText(At("Combined Item/ButterflyLens.json"), "{ oops");
        using var g = Menu();
        EnterRoom(g);
        // Both items carry the key ButterflyLens, which is also the file name of the template they
        // combine into.
        g.Put(0, "Magnifier", key: "ButterflyLens");
        g.Put(1, "Butterfly", key: "ButterflyLens");
        g.TapSlot(0);
        g.TapSlot(1);
        g.Step();
        // Neither item may be used up when the result cannot be made.
        Assert.Equal(("Magnifier", "Butterfly"), (g.ItemIn(0), g.ItemIn(1)));
        Assert.True(g.Host.Error?.StartsWith(message, StringComparison.Ordinal), g.Host.Error);
        g.TapSlot(0);
        g.TapSlot(1); // again: reported once
        g.Step();
        Assert.Single(g.Log, l => l.StartsWith("Content error: content/Combined Item/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_deleted_after_the_check_is_a_placeholder_named_like_it()
    {
        File.Delete(At("Sprites/Wall2.svg"));
        using var g = Menu();
        EnterRoom(g);
        g.Tap("ArrowRight");
        g.Step();
        Assert.Equal(("Wall2", 2), (Shown(g).Name, g.Get<DisplayImage>("displayImage").CurrentWall));
        // Unlike the messages for broken files, this one has no extension, as no file was found to
        // take it from.
        Assert.Contains("content/Sprites/Wall2: no picture file", g.Host.Error);
        g.Tap("ArrowRight");
        g.Step();
        Assert.Equal("Wall3", Shown(g).Name);
    }

    [Fact]
    public void A_png_claiming_a_huge_size_is_never_decoded()
    {
        // With the svg gone, the png written below is the only Wall1 picture.
        File.Delete(At("Sprites/Wall1.svg"));
        // 33 bytes are the 8-byte signature and one 25-byte IHDR chunk, with no pixel data. The 24
        // bytes copied in end with width and height, each 0x4E20 = 20000; the rest stay zero. The
        // size must therefore be refused from the header.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20 }.CopyTo(png, 0);
        File.WriteAllBytes(At("Sprites/Wall1.png"), png);
        using var g = Menu();
        EnterRoom(g);
        Assert.Contains("20000x20000 is outside 1 to 4096 pixels a side", Shown(g).Problem);
        Assert.Equal(PictureFile.PlaceholderSize, Shown(g).Size);
    }

    /// <summary>
    /// The change is written "old|new". The first drops the other scenes from the list, so build
    /// index 1 has no entry; the second removes the colon after a name, which breaks the JSON; the
    /// third keeps valid JSON but misspells a component type.
    /// </summary>
    public static TheoryData<string, string, string> BrokenStages => new()
    {
        { "settings.json", "\"scenes\": [\"Menu\", \"Room\", \"Car\"]|\"scenes\": [\"Menu\"]", "content/settings.json: scenes: no scene has build index 1 (scenes: Menu)" },
        { "Scenes/Room/Wall2.json", "\"name\":|\"name\" ", "content/Scenes/Room/Wall2.json: line " },
        { "Scenes/Room/Desk.json", "\"type\": \"PickUpItem\"|\"type\": \"PickUpIte\"", "content/Scenes/Room/Desk.json: " },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void A_stage_that_cannot_load_leaves_the_menu_up_with_its_message(string file, string change, string message)
    {
        var (from, to) = (change.Split('|')[0], change.Split('|')[1]);
        var text = File.ReadAllText(At(file));
        // If the content changes and the old text is gone, Replace would do nothing and the stage
        // would load, so this fails first with a clear cause.
        Assert.Contains(from, text);
        File.WriteAllText(At(file), text.Replace(from, to));
        using var g = Menu();
        g.Tap("StartButton");
        g.Tap("RoomStage");
        Assert.True(g.StepUntil(() => g.Host.Error != null, 2000));
        // A few more frames show that the failed load does not swap the scene late.
        g.Step(3);
        Assert.Equal("Menu", g.Scene.Name);
        Assert.True(g.Host.Error?.StartsWith(message, StringComparison.Ordinal), g.Host.Error);
        Assert.False(g.Get("LoadingScreen").ActiveSelf); // the buttons are back
        // Reads the message as it is drawn, to check that its lines were wrapped to 110
        // characters.
        var lines = g.Host.DrawList.Items.ToArray().Where(d => d.Kind == DrawKind.Text && d.Text!.StartsWith("content/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines[0].Text!.Split('\n'), l => Assert.True(l.Length <= 110, l));
        // and the other stage still plays
        g.Tap("CarStage");
        // The shortened settings list has no Car scene either, so that case cannot expect it to
        // load.
        if (file != "settings.json") Assert.True(g.StepUntil(() => g.Scene.Name == "Car", 2000), g.Host.Error);
    }

    [Fact]
    public void A_long_message_wraps_and_keeps_the_start_of_its_path()
    {
        // The message has 565 characters, more than three lines of 110 can hold, so its end must
        // be cut. Its path alone has 135, so the wrap must also break inside the path.
        var message = "content/Part_2_Resources/Inventory Items/" + new string('x', 90) + ".svg: <svg>: not well-formed XML: " + new string('y', 400);
        var (text, lines) = GameHost.Wrap(message, 110, 3);
        Assert.Equal(3, lines);
        Assert.StartsWith("content/Part_2_Resources/", text);
        Assert.EndsWith("\u2026", text);
        Assert.All(text.Split('\n'), l => Assert.True(l.Length <= 110, l));
        Assert.Equal(("short", 1), GameHost.Wrap("short", 110, 3));
    }
}
