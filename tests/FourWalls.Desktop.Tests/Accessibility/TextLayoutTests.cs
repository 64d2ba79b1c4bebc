/*
 * Runs scenes headlessly with enlarged text and fails when a laid-out text leaves the picture
 * behind it. Stage prepares a game, a test then opens a panel by tapping or by activating its
 * object, and Laid turns the host's draw list into entries that carry a text's box, its panel and
 * whether the box is inside. Because the check reads the draw list and not the scene, a frame has
 * to be stepped after a change before Laid is called. The last test overfills two texts on
 * purpose, which shows that the check can fail.
 */
using FourWalls.Harness;

namespace FourWalls.Desktop.Tests.Accessibility;

/// <summary>At the 150 % text size every panel, opened through the real input path, keeps its texts on the
/// picture they are written on, laid out with the game's font (the window's own check, --text-report, does the
/// same with the renderer's layout).</summary>
public sealed class TextLayoutTests
{
    private static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Both settings are written before the scene loads, so the scene starts with them already in
    /// force. The caller owns the returned game and disposes it.
    /// </summary>
    private static HeadlessGame Stage(string scene)
    {
        var g = new HeadlessGame(Root, new[] { FourWalls.GameAssembly.Assembly });
        g.Host.Services.Player.Set("textSize", "150");
        g.Host.Services.Player.Set("reducedMotion", "true");
        g.Load(scene);
        g.Step(2);
        return g;
    }

    /// <summary>
    /// Expect is the path of a text that must turn up once Open has run. Rows that tap twice step a
    /// frame in between, so that the first tap takes effect before the second one looks for its
    /// target.
    /// </summary>
    private static readonly (string Scene, string Expect, Action<HeadlessGame> Open)[] Panels =
    {
        ("Room", "/Help/Panel/Frame/Body", g => g.Tap("HelpButton")),
        ("Room", "/Hints/Card/Frame/Body", g => g.Tap("HintBulb")),
        ("Room", "/Hints/Caption/Line", g => { g.Tap("HintBulb"); g.Step(); g.Tap("More"); }),
        ("Car", "/Feedback/Band/Line", g => { g.Tap("FuseCover"); g.Step(3); }),
        ("Car", "/Pause/PausePanel/Frame/PauseQuit/Label", g => g.Tap("PauseButton")),
        ("Car", "/Pause/SettingsPanel/Frame/Keys", g => { g.Tap("PauseButton"); g.Step(); g.Tap("PauseSettings"); }),
        ("Car", "/Exit/ExitPanel/Frame/Body", g => g.Scene.FindByPath("/Exit/ExitPanel")!.SetActive(true)),
        ("Room", "/Escape/GreatEscapeText/Subtitle", g =>
        {
            g.Scene.FindByPath("/Escape/blakWitheFon")!.SetActive(true);
            g.Scene.FindByPath("/Escape/GreatEscapeText")!.SetActive(true);
        }),
        ("Menu", "/Canvas/RunPanels/ConfirmPanel/Body", g => g.Scene.FindByPath("/Canvas/RunPanels/ConfirmPanel")!.SetActive(true)),
        ("Menu", "/Canvas/RateTextPanel/Body", g => g.Scene.FindByPath("/Canvas/RateTextPanel")!.SetActive(true)),
    };

    private static List<TextLayoutReport.Entry> Laid(HeadlessGame g, TextAudit audit) =>
        TextLayoutReport.Check(g.Host.DrawList.Items, d => audit.Box(d, descend: true));

    [Fact]
    public void At_150_every_panel_keeps_its_texts_on_the_picture_they_are_written_on()
    {
        using var audit = new TextAudit(Path.Combine(Root, "Fonts"));
        foreach (var (scene, expect, open) in Panels)
        {
            using var g = Stage(scene);
            open(g);
            g.Step(2);
            var laid = Laid(g, audit);
            // Without this check a panel that failed to open would pass, since a text that is not
            // laid out cannot be outside anything.
            Assert.Contains(laid, e => e.Path == expect);
            var outside = laid.Where(e => !e.Inside).Select(e => $"{e.Path} {e.Box} off {e.Panel} {e.PanelRect}").ToList();
            Assert.True(outside.Count == 0, $"{scene}, {expect}:\n" + string.Join('\n', outside));
        }
    }

    /// <summary>
    /// Works only for objects that carry an Image; a wrong path or a missing Image ends in a null
    /// reference, not in a readable failure.
    /// </summary>
    private static RectF RectOf(HeadlessGame g, string path) =>
        g.Scene.FindByPath(path)!.GetComponent<Image>()!.Rect;

    /// <summary>Every step of the stage's hint table, wrapped as the hint book wraps it: its longer card text and
    /// its pointer on the caption line stay on their pictures, and the card's text never runs into its heading
    /// or its buttons.</summary>
    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    public void At_150_every_hint_of_the_stage_fits_its_card_and_its_line(string scene)
    {
        using var audit = new TextAudit(Path.Combine(Root, "Fonts"));
        using var g = Stage(scene);
        var book = g.Scene.FindObjectOfType<FourWalls.Hints.HintBook>()!;
        g.Tap("HintBulb");
        g.Step(2);
        // In play the caption follows a tap on More. Activating it here puts the card and the
        // caption line into the same report.
        g.Scene.FindByPath("/Hints/Caption")!.SetActive(true);
        foreach (var step in book.Loaded!.Steps)
        {
            book.Heading!.Value = step.Name;
            // Answer and nudge share one body text, so only the longer is tried; at equal length
            // the nudge is used.
            book.Body!.Value = FourWalls.Hints.HintBook.Wrap(step.Answer.Length > step.Nudge.Length ? step.Answer : step.Nudge, 42);
            book.CaptionText!.Value = FourWalls.Hints.HintBook.Wrap(step.Pointer, 64);
            g.Step();
            var laid = Laid(g, audit);
            var wrong = laid.Where(e => !e.Inside).Select(e => $"{e.Path} off {e.Panel}: {e.Value}").ToList();
            // Single throws when the text is missing or listed twice, so a body that was not laid
            // out cannot slip through the overlap checks.
            var body = laid.Single(e => e.Path == "/Hints/Card/Frame/Body").Box;
            var heading = laid.Single(e => e.Path == "/Hints/Card/Frame/Heading").Box;
            if (body.Overlaps(heading)) wrong.Add($"the body runs into the heading: {step.Name}");
            foreach (var button in new[] { "/Hints/Card/Frame/More", "/Hints/Card/Frame/GotIt" })
                if (body.Overlaps(RectOf(g, button))) wrong.Add($"the body runs into {button}: {step.Name}");
            Assert.True(wrong.Count == 0, string.Join('\n', wrong));
        }
    }

    [Fact]
    public void A_line_too_long_for_its_panel_or_its_button_is_reported()
    {
        using var audit = new TextAudit(Path.Combine(Root, "Fonts"));
        using var g = Stage("Room");
        g.Tap("HelpButton");
        g.Step();
        g.Scene.FindByPath("/Help/Panel/Frame/Body")!.GetComponent<Text>()!.Value = new string('m', 60);
        g.Scene.FindByPath("/Help/Panel/Frame/HintButton/Label")!.GetComponent<Text>()!.Value = "Hint, please, now";
        g.Step();
        var outside = Laid(g, audit).Where(e => !e.Inside).ToDictionary(e => e.Path, e => e.Panel);
        // The label is charged to its button and not to the frame around both: a text is measured
        // against the picture it is written on.
        Assert.Equal("/Help/Panel/Frame", outside["/Help/Panel/Frame/Body"]);
        Assert.Equal("/Help/Panel/Frame/HintButton", outside["/Help/Panel/Frame/HintButton/Label"]);
        // Exactly two means that the untouched texts still fit and are not reported along with the
        // overfilled ones.
        Assert.Equal(2, outside.Count);
    }
}
