/*
 * Checks that the symbols drawn into the art agree with each other and with the answers the
 * puzzles hold. The first four tests read cue ids out of the SVG files and compare them as plain
 * strings, using the running game only for the podium's password. The later ones load scenes and
 * check what follows the state: the symbol a tint switches on, and the colour names that the
 * colourAssist setting shows. Tests that load a scene reset the progress flags first, because
 * those are shared by the whole process.
 */
using System.Text.RegularExpressions;
using FourWalls.Locks;
using FourWalls.Shell;

namespace FourWalls.Tests.Accessibility;

/// <summary>Every clue told by colour is told by a symbol too: the pieces that must be matched carry the same
/// symbol, and pieces that must be told apart carry different ones. The symbols are read from the art, never
/// the colours, so a player who cannot tell the colours apart can still solve each puzzle.</summary>
public class ColourCueTests
{
    /// <summary>
    /// Returns the names in the order they stand in the file, duplicates included, so callers can
    /// compare sequences as well as sets. Only lower-case letters match: an id such as "cue-star2"
    /// would be passed over.
    /// </summary>
    private static string[] Cues(string sprite) =>
        Regex.Matches(File.ReadAllText(Path.Combine(TestContent.Root, sprite + ".svg")), "id=\"cue-([a-z]+)\"")
            .Select(m => m.Groups[1].Value).ToArray();

    /// <summary>
    /// For art that must carry exactly one symbol: a sprite with none, or with two, fails here
    /// before anything is compared.
    /// </summary>
    private static string Cue(string sprite) => Assert.Single(Cues(sprite));

    private static string[] Each(string format, IEnumerable<int> numbers) => numbers.Select(n => Cue(string.Format(format, n))).ToArray();

    [Fact]
    public void The_butterflys_tall_bars_name_the_books_to_raise_by_symbol()
    {
        var books = Each("Sprites/Props/Book{0}", Enumerable.Range(1, 8));
        Assert.Equal(8, books.Distinct().Count());
        var wings = "Inventory Items/ButterflyZoomBig";
        // Compared as a sequence, so the order of the cue ids in the wings' file matters, not just
        // their presence.
        Assert.Equal(books, Cues(wings)); // bar k is book k's
        // the tall bars, read from the picture, are the books the walkthrough raises: 1, 3, 4, 7
        var bars = Regex.Matches(File.ReadAllText(Path.Combine(TestContent.Root, wings + ".svg")), "<rect x=\"[\\d.]+\" y=\"[\\d.]+\" width=\"40.0\" height=\"([\\d.]+)\"")
            .Select(m => float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Bars count from 0 and books from 1, hence the i + 1: tall bars at indexes 0, 2, 3 and 6
        // give books 1, 3, 4 and 7. The pattern fixes the width at 40.0, so a bar redrawn at
        // another width would drop out and shift the indexes.
        var tall = Enumerable.Range(0, 8).Where(i => bars[i] > 100).Select(i => i + 1);
        Assert.Equal(new[] { 1, 3, 4, 7 }, tall);
    }

    [Fact]
    public void The_computers_strip_shows_the_keys_symbols_in_the_order_they_are_pressed()
    {
        var keys = Each("Sprites/Props/Key{0}", Enumerable.Range(1, 9));
        Assert.Equal(9, keys.Distinct().Count());
        // KeyOrder numbers the keys from 1 while the array starts at 0, so key 1 is keys[0].
        Assert.Equal(MacPassword.KeyOrder.Select(n => keys[n - 1]), Cues("Sprites/Wall9"));
    }

    [Fact]
    public void The_podiums_code_is_the_symbols_of_cars_2_1_and_3()
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load("Room");
        var password = g.Get<PlaceWinPassword>("PodiumLock").Password;
        var wheels = Each("Sprites/ColorAutoNumber/c{0}", Enumerable.Range(0, 8));
        var cars = Each("Sprites/Props/Car{0}", Enumerable.Range(1, 8));
        Assert.Equal(8, wheels.Distinct().Count());
        Assert.Equal(8, cars.Distinct().Count());
        // Each password character is a digit that picks a wheel sprite, so '3' becomes index 3 and
        // c3. The cars are numbered from 1, so indexes 1, 0, 2 are cars 2, 1 and 3.
        Assert.Equal(new[] { cars[1], cars[0], cars[2] }, password.Select(d => wheels[d - '0']));
    }

    [Fact]
    public void Each_fuse_carries_the_symbol_of_its_socket_and_lights_of_two_states_differ()
    {
        // The order in the file counts here: the red socket's cue must come before the blue one's.
        var sockets = Cues("Sprites/FuseBox");
        Assert.Equal(new[] { Cue("Inventory Items/FuseRed"), Cue("Inventory Items/FuseBlue") }, sockets);
        Assert.Equal(Cue("Inventory Items/FuseRed"), Cue("Sprites/Props/FuseInSocketRed"));
        Assert.Equal(Cue("Inventory Items/FuseBlue"), Cue("Sprites/Props/FuseInSocketBlue"));
        Assert.NotEqual(sockets[0], sockets[1]);
        Assert.NotEqual(Cue("Sprites/Props/LedRed"), Cue("Sprites/Props/LedGreen"));
        Assert.NotEqual(Cue("Part_2_Resources/Sprites/Props/CD_LedRed"), Cue("Part_2_Resources/Sprites/Props/CD_LedGreen"));
    }

    /// <summary>A light that changes only its tint (the keypad's, the belt clips) shows the symbol of its state.</summary>
    [Fact]
    public void A_tinted_light_shows_the_symbol_of_the_tint_it_has()
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load("Room");
        var light = g.Scene.CreateObject("Light");
        var image = light.AddComponent<Image>();
        var cue = light.AddComponent<FourWalls.View.TintCue>();
        Color red = new(255, 0, 0, 1), green = new(0, 255, 0, 1);
        cue.Tints.AddRange(new[] { red, green });
        // Symbols pair with Tints by position: red goes with "Locked", green with "Done".
        cue.Symbols.AddRange(new[] { g.Scene.CreateObject("Locked", light), g.Scene.CreateObject("Done", light) });
        // Joins every active child, so two symbols lit together would read "Locked,Done" and fail.
        string Shown() => string.Join(",", light.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        // White is in neither tint entry and comes last, after "Done" was lit, so it proves that
        // an unknown tint also puts the previous symbol out.
        foreach (var (tint, shown) in new[] { (red, "Locked"), (green, "Done"), (Color.White, "") })
        {
            image.Color = tint;
            g.Step();
            Assert.Equal(shown, Shown());
        }
    }

    [Fact]
    public void The_keypads_light_and_the_belt_clips_follow_their_tints_with_symbols()
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load("Room");
        var keypad = g.Get<FourWalls.View.TintCue>("StatusLight");
        Assert.Equal(new[] { "Locked", "Waiting", "Done" }, keypad.Symbols.Select(s => s.Name));
        // Same order as the symbol names above: red is Locked, blue is Waiting, green is Done.
        Assert.Equal(new Color[] { new(255, 0, 0, 1), new(0, 0, 255, 1), new(0, 255, 0, 1) }, keypad.Tints);
        g.Load("Car");
        foreach (var clip in new[] { "RemenBlockLeft", "RemenBlock" })
            Assert.Equal(new Color[] { new(255, 0, 0, 1) }, g.Get<FourWalls.View.TintCue>(clip).Tints);
    }

    [Fact]
    public void Colour_assistance_writes_the_colours_names_and_a_podium_wheels_name_follows_its_colour()
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load("Room");
        g.Step(2);
        Text Label(string piece) => g.Scene.FindAny(piece)!.FindChild("ColourName")!.GetComponent<Text>()!;
        Assert.False(Label("Book1").Enabled);
        g.Host.Services.Player.Set("colourAssist", "true");
        g.Step();
        Assert.Equal(("red", true), (Label("Book1").Value, Label("Book1").Enabled));
        Assert.Equal("blue", Label("KeypadKey6").Value);
        Assert.Equal("purple", Label("Car2").Value);
        FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>.TurnTo(g, 2);
        g.Tap("PosterAndPodium"); g.Step();
        Assert.Equal("red", Label("PodiumWheel0").Value);
        g.Tap("PodiumWheel0"); g.Step(2);
        Assert.Equal("orange", Label("PodiumWheel0").Value);
        // No frame is stepped before the next assert, so switching the setting off must hide the
        // label at once.
        g.Host.Services.Player.Set("colourAssist", "false");
        Assert.False(Label("Book1").Enabled);
    }
}
