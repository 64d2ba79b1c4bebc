/*
 * Checks what the launcher reports when its content is damaged. Each test works on a private
 * temporary copy of the content, lets Break apply one named damage to it, and calls Run, which
 * hands the arguments and that folder to Launcher.BeforeWindow and collects the exit code and both
 * text streams in memory. Breaks pairs the damage names with a piece of the expected line, so a
 * name used there needs a case in Break. Dispose removes the copy afterwards.
 */
using System.Text;

namespace FourWalls.Desktop.Tests;

/// <summary>A copy of the real content broken in one way at a time: --validate names the file (and field) of
/// each problem once, on one line without a trace, and exits 1; starting the game either goes on or ends with
/// the exit code the README gives.</summary>
public class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, and the GUID gives each its own folder, so
    /// damage done by one case cannot reach another, even when test classes run in parallel.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fw-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenContentTests() => Copy(Path.Combine(AppContext.BaseDirectory, "content"), _root);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Folders are created before the files because File.Copy does not create a missing target
    /// folder. The relative path carries the tree over, so a file at Scenes/Room/Wall2.json under
    /// the source lands at the same place under the target.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    private string At(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// If the change finds nothing to replace, the file is written back with the same text and
    /// nothing is broken. The search texts in Break therefore have to match the content files
    /// character for character, spaces included.
    /// </summary>
    private void Edit(string relative, Func<string, string> change) => File.WriteAllText(At(relative), change(File.ReadAllText(At(relative))));

    // The first value of an attribute of the root <svg> replaced.
    private void SetSvgAttribute(string relative, string attribute, string value) =>
        Edit(relative, s => System.Text.RegularExpressions.Regex.Replace(s, $"(<svg[^>]*?\\s{attribute}=\")[^\"]*\"", m => m.Groups[1].Value + value + "\"", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1)));

    /// <summary>
    /// Builds just the start of a PNG: 8 signature bytes, then the IHDR chunk with 4 bytes of
    /// length (13), 4 of type, 13 of data and 4 of checksum, 33 in all. Width and height are
    /// big-endian at offsets 16 and 20. There is no pixel data, so a huge size can be claimed by a
    /// tiny file.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        // Bit depth 8 and colour type 6 (RGBA) follow the two sizes; the remaining data bytes and
        // the checksum stay zero.
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>
    /// Applies exactly one damage to the copy. The case labels are the keys the tests pass in, and
    /// an unknown one throws, so a misspelt name cannot run against intact content.
    /// </summary>
    private void Break(string how)
    {
        switch (how)
        {
            case "empty svg": File.WriteAllBytes(At("Sprites/Wall1.svg"), Array.Empty<byte>()); break;
            case "random svg": File.WriteAllBytes(At("Sprites/Wall1.svg"), RandomBytes(3000)); break;
            case "svg without its end": Edit("Sprites/Wall1.svg", s => s.Replace("</svg>", "")); break;
            case "svg entity bomb":
                // The entities nest: a is 10 characters, b is ten times a and c ten times b, so
                // the title would expand to 1000 characters. The expected line names the DOCTYPE
                // itself, which means the refusal must not depend on how large the expansion gets.
                // The raw string drops the indentation of its closing quotes, so the XML
                // declaration stands at the very start of the file, where XML requires it.
                File.WriteAllText(At("Sprites/Wall1.svg"), """
                    <?xml version="1.0"?>
                    <!DOCTYPE svg [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">]>
                    <svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080"><title>&c;</title></svg>
                    """);
                break;
            case "svg width NaN": SetSvgAttribute("Sprites/Wall1.svg", "width", "NaN"); break;
            // Unlike NaN, 1e30 is a readable number, so this case reaches the range message (0 to
            // 16384) and not the one about an unreadable size.
            case "svg height 1e30": SetSvgAttribute("Sprites/Wall1.svg", "height", "1e30"); break;
            case "png claiming 20000x20000":
                // The SVG goes first, so that the PNG is the only picture left under the name
                // Wall1.
                File.Delete(At("Sprites/Wall1.svg"));
                File.WriteAllBytes(At("Sprites/Wall1.png"), PngHeader(20000, 20000));
                break;
            case "puzzle piece deleted": File.Delete(At("Templates/PuzzlePiece.json")); break;
            case "combined item deleted": File.Delete(At("Combined Item/ButterflyLens.json")); break;
            // The renamed file is intact, but references still ask for 'Combined
            // Item/ButterflyLens', so the problem is expected at the object that refers to it.
            case "combined item misnamed": File.Move(At("Combined Item/ButterflyLens.json"), At("Combined Item/ButterflyLense.json")); break;
            case "font corrupt":
            {
                var font = File.ReadAllBytes(At("Fonts/Comfortaa-Regular.ttf"));
                // XOR with a non-zero value changes each of the 64 bytes for certain, which
                // overwriting with a constant would not. The start of the file stays as it was, so
                // the font is still recognised and the damage shows up in a table, expected to be
                // 'glyf'. Another font file could have a different table at one third of its
                // length.
                for (int i = font.Length / 3; i < font.Length / 3 + 64; i++) font[i] ^= 0x5A;
                File.WriteAllBytes(At("Fonts/Comfortaa-Regular.ttf"), font);
                break;
            }
            case "font random": File.WriteAllBytes(At("Fonts/Comfortaa-Bold.ttf"), RandomBytes(40000)); break;
            case "fonts folder missing": Directory.Delete(At("Fonts"), recursive: true); break;
            case "scenes only the menu": Edit("settings.json", s => s.Replace("\"scenes\": [\"Menu\", \"Room\", \"Car\"]", "\"scenes\": [\"Menu\"]")); break;
            case "scenes a number": Edit("settings.json", s => s.Replace("\"scenes\": [\"Menu\", \"Room\", \"Car\"]", "\"scenes\": 5")); break;
            case "menu deleted": File.Delete(At("Scenes/Menu.json")); break;
            case "scenes folder missing": Directory.Delete(At("Scenes"), recursive: true); break;
            case "ad list deleted": File.Delete(At("Ads/catalog.json")); break;
            case "ad list syntax error": Edit("Ads/catalog.json", s => s.Replace("\"ads\":", "\"ads\"")); break;
            case "unknown setting": Edit("settings.json", s => s.Replace("\"adsEnabled\":", "\"adsEnable\":")); break;
            case "feedback table syntax error": Edit("Scenes/Room/Feedback.json", s => s.Replace("\"lines\":", "\"lines\" ")); break;
            case "feedback table a list": File.WriteAllText(At("Scenes/Room/Feedback.json"), "[]"); break;
            // The two newlines in front push the error further down the file than its text alone
            // would. Every "name" key loses its colon, yet the tests still expect a single line
            // for this file.
            case "scene syntax error": Edit("Scenes/Room/Wall2.json", s => "\n\n" + s.Replace("\"name\":", "\"name\" ")); break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The length doubles as the seed, so a given n yields the same bytes on each run and a failure
    /// can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(n).NextBytes(b);
        return b;
    }

    /// <summary>How each break is reported: a piece of the one line that names it.</summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "empty svg", "content/Sprites/Wall1.svg: <svg>: not well-formed XML" },
        { "random svg", "content/Sprites/Wall1.svg: <svg>: not well-formed XML" },
        { "svg without its end", "content/Sprites/Wall1.svg: <svg>: not well-formed XML" },
        { "svg entity bomb", "content/Sprites/Wall1.svg: <svg>: a DOCTYPE is not allowed" },
        { "svg width NaN", "content/Sprites/Wall1.svg: <svg>: width: 'NaN' is not a size in pixels" },
        { "svg height 1e30", "content/Sprites/Wall1.svg: <svg>: height: 1E+30 is outside 0 to 16384 pixels" },
        { "png claiming 20000x20000", "content/Sprites/Wall1.png: <png>: width/height: 20000x20000 is outside 1 to 4096 pixels a side" },
        { "combined item deleted", "content/Scenes/Room/Tumba.json: /Tumba/TumbaOpen2/Magnifier: PickUpItem.CombinationItem: no template at 'Combined Item/ButterflyLens'" },
        { "puzzle piece deleted", "content/Scenes/Room/Puzzle.json: /Puzzle/PuzzleBoard: GameBoard.m_puzzlePiece: no template at 'Templates/PuzzlePiece'" },
        { "combined item misnamed", "/Desk/Butterfly: PickUpBatterfly.CombinationItem: no template at 'Combined Item/ButterflyLens'" },
        { "font corrupt", "content/Fonts/Comfortaa-Regular.ttf: not a usable TrueType font: table 'glyf' is damaged" },
        { "font random", "content/Fonts/Comfortaa-Bold.ttf: not a usable TrueType font: no TrueType header" },
        { "fonts folder missing", "content/Fonts: folder not found; the game cannot draw text" },
        { "scenes only the menu", "content/Scenes/Menu.json: /Menu: MenuScript.StartGameRoom: loads build index 1, but the setting 'scenes' lists only 1 (Menu)" },
        { "scenes a number", "content/settings.json: setting 'scenes': expected a list of names" },
        { "menu deleted", "content/settings.json: scenes: no scene file Scenes/Menu.json" },
        { "scenes folder missing", "content/Scenes: folder not found" },
        { "ad list deleted", "content/Ads/catalog.json: advertisement list not found" },
        { "ad list syntax error", "content/Ads/catalog.json: line " },
        { "unknown setting", "content/settings.json: 'adsEnable' is not a setting (did you mean 'adsEnabled'?)" },
        { "scene syntax error", "content/Scenes/Room/Wall2.json: line " },
        { "feedback table syntax error", "content/Scenes/Room/Feedback.json: line " },
        { "feedback table a list", "content/Scenes/Room/Feedback.json: /: a feedback table is one JSON object" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Validate_names_each_problem_once_and_fails(string how, string expected)
    {
        Break(how);
        var (code, output, errors) = Run("--validate");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 1, $"exit {code}:\n{output}{errors}");
        // Other lines may appear beside the expected one, but only one may contain it. The deleted
        // and the misnamed combined item, for instance, look for the same missing template at two
        // different objects.
        Assert.Single(lines, l => l.Contains(expected));
        Assert.Equal(lines.Length, lines.Distinct().Count());
        Assert.DoesNotContain("content OK", output);
        Assert.DoesNotContain("   at ", output + errors); // no trace
        // Problems are named relative to the content folder, so the path of the temporary copy
        // must not lead a line.
        Assert.All(lines, l => Assert.StartsWith("content/", l));
    }

    [Fact]
    public void A_json_error_gives_one_line_number_counted_from_one()
    {
        Break("scene syntax error");
        var (_, output, _) = Run("--validate");
        var line = Assert.Single(output.Split('\n'), l => l.Contains("Wall2.json"));
        // Messages of System.Text.Json end in a tail like '| LineNumber: 0', counted from zero.
        // Forbidding '|' up to the end of the line, and the word LineNumber below, keeps such a
        // second position out of the report.
        Assert.Matches(@"Wall2\.json: line \d+, column \d+: not valid JSON: [^|]*$", line);
        Assert.DoesNotContain("LineNumber", line);
    }

    [Theory]
    [InlineData("menu deleted", 1, "content/Scenes/Menu.json: scene file not found")]
    [InlineData("scenes folder missing", 1, "content/Scenes/Menu.json: scene file not found")]
    [InlineData("scenes a number", 0, "")] // reported as a warning; the default list is used
    public void Starting_without_a_scene_option_is_never_a_bad_command_line(string how, int code, string message)
    {
        Break(how);
        var (exit, _, errors) = Run();
        // A null code means that starting goes on, and it is counted as 0 here so that it fits the
        // same table as the real exit codes. The second half of the pair requires that no usage
        // text is printed.
        Assert.Equal((code, false), (exit ?? 0, errors.Contains("usage:")));
        Assert.Contains(message, errors);
    }

    [Fact]
    public void An_unknown_setting_on_the_command_line_is_named_with_the_nearest_known_one()
    {
        // The content is left intact, so the exit code 1 can come only from the unknown key given
        // on the command line.
        var (code, output, _) = Run("--validate", "--set", "adsEnable=false");
        Assert.Equal(1, code);
        Assert.Contains("--set 'adsEnable' is not a setting (did you mean 'adsEnabled'?)", output);
    }

    [Fact]
    public void The_shipped_copy_passes()
    {
        // Serves as the baseline for the broken cases: if the intact copy failed too, their exit
        // code 1 would prove nothing. The comparison is exact, so an additional line of output
        // also fails it.
        var (code, output, _) = Run("--validate");
        Assert.Equal((0, "content OK\n"), (code, output));
    }

    /// <summary>
    /// Parsing happens before the launcher is called, so a bad option leaves this method as an
    /// OptionException and not as an exit code. The fixed "\n" keeps exact comparisons of the
    /// output the same on each platform.
    /// </summary>
    private (int? Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        int? code = Launcher.BeforeWindow(CommandLine.Parse(args), _root, output, errors, out _, out _);
        return (code, output.ToString(), errors.ToString());
    }
}
