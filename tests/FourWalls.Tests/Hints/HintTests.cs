/*
 * Drives the hint book from asking to answering in a headless Room scene, then checks the tables
 * behind it without playing. The played tests start from Room, ask through the help panel, the H
 * key or the bulb, and compare the card and ring with the loaded table, so rewording a nudge or an
 * answer does not break them. The table tests feed JSON to HintTable.Parse for faults within the
 * table itself, and to the content check for names that must resolve in the scene or in the game's
 * classes.
 */
using System.Text.RegularExpressions;
using FourWalls.Hints;
using FourWalls.Shell;
using FourWalls.Tests.Items;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Hints;

/// <summary>The hint card played through the real input path: nudge, ring, answer; steps taken in another order
/// than the walkthrough's; and the tables checked against the plans and for broken entries.</summary>
public class HintTests
{
    /// <summary>
    /// Flags are static, so they are cleared before the scene loads; a step left done by another
    /// test would change which hint comes first.
    /// </summary>
    private static HeadlessGame Room()
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load("Room");
        g.Step(3);
        return g;
    }

    private static HintBook Book(HeadlessGame g) => g.Get<HintBook>("Hints");

    /// <summary>
    /// Counts as one ask and leaves the card open for the caller to inspect. A test must close the
    /// card before it taps anything in the room.
    /// </summary>
    private static void OpenHintFromHelp(HeadlessGame g)
    {
        g.Tap("HelpButton"); g.Step();
        g.Tap("HintButton"); g.Step();
    }

    [Fact]
    public void Three_asks_give_the_nudge_then_a_ring_on_the_spot_of_the_right_wall_then_the_answer()
    {
        using var g = Room();
        var book = Book(g);
        TurnTo(g, 3); // the first step is on wall 1

        OpenHintFromHelp(g);
        Assert.True(Active(g, "Card"));
        Assert.Equal("The night-stand", book.Heading!.Value);
        // The card shows its text wrapped, so the table's text goes through the same Wrap before
        // the two are compared.
        Assert.Equal(HintBook.Wrap(book.Loaded!.Steps[0].Nudge, 42), book.Body!.Value);
        Assert.False(Active(g, "Ring"));

        // "Show me": the card goes, the view turns to wall 1 and the ring sits on the night-stand
        g.Tap("More"); g.Step(2);
        Assert.False(Active(g, "Card"));
        Assert.Equal("Wall1", Shown(g));
        Assert.True(Active(g, "Ring"));
        Assert.True(Active(g, "Caption"));
        // The expected place is computed from where the object is drawn, so moving the night-stand
        // in the scene keeps the test valid.
        var spot = g.Host.ScreenRectOf(g.Get("NightStand"))!.Value.Center;
        Assert.Equal(new Vector3(spot, 0), g.Get("Ring").Transform.LocalPosition);

        // in the close-up the ring moves to the drawer that holds the magnifier
        g.Tap("NightStand"); g.Step(2);
        // No new ask is made here: the ring follows the view by itself, and the count of 3 below
        // confirms that this move was free.
        var drawer = g.Host.ScreenRectOf(g.Get("TumbaClose_Open2"))!.Value.Center;
        Assert.Equal(new Vector3(drawer, 0), g.Get("Ring").Transform.LocalPosition);

        // "Tell me": the answer
        g.Tap("Answer"); g.Step();
        Assert.True(Active(g, "Card"));
        Assert.Equal(HintBook.Wrap(book.Loaded.Steps[0].Answer, 42), book.Body.Value);
        Assert.False(Active(g, "More"));
        g.Tap("HintClose"); g.Step();
        // Nudge, ring and answer count one each: 1 + 1 + 1 = 3.
        Assert.Equal(3, book.HintsUsed);

        // doing the step takes the ring away, and the next ask starts the next step at its nudge
        g.Tap("TumbaClose_Open2"); g.Step();
        g.Tap("Magnifier"); g.Step(2);
        Assert.False(Active(g, "Ring"));
        OpenHintFromHelp(g);
        Assert.Equal("The pencil case", book.Heading.Value);
        Assert.Equal(HintBook.Wrap(book.Loaded.Steps[1].Nudge, 42), book.Body.Value);
        // The count runs on across steps: 3 for the night-stand plus this nudge.
        Assert.Equal(4, book.HintsUsed);
    }

    [Fact]
    public void The_H_key_and_the_HUD_bulb_ask_for_a_hint_as_the_help_panel_does()
    {
        using var g = Room();
        g.PressKey(Key.H);
        Assert.True(Active(g, "Card"));
        Assert.Equal("The night-stand", Book(g).Heading!.Value);
        // Closing the card does not reset the step's progress, so the bulb goes on to the ring
        // instead of repeating the nudge.
        g.Tap("GotIt"); g.Step();
        g.Tap("HintBulb"); g.Step();
        Assert.False(Active(g, "Card")); // the second ask is the ring
        Assert.True(Active(g, "Ring"));
        Assert.Equal(2, Book(g).HintsUsed);
    }

    [Fact]
    public void The_card_takes_every_press_on_it_and_the_room_beneath_sees_none()
    {
        using var g = Room();
        OpenHintFromHelp(g);
        g.Tap("NightStand", step: false); g.Step(); // under the card's backdrop
        Assert.Equal("Wall1", Shown(g));
        g.Tap("GotIt"); g.Step();
        Assert.False(Active(g, "Card"));
        // The same tap now opens the close-up, which shows that the earlier one was stopped by the
        // card and did not just miss.
        g.Tap("NightStand"); g.Step();
        Assert.Equal("Tumba", Shown(g));
    }

    /// <summary>Steps done before the walkthrough reaches them are never hinted; an earlier open step comes first.</summary>
    [Fact]
    public void Steps_taken_out_of_order_are_skipped_and_the_first_open_one_is_hinted()
    {
        using var g = Room();
        var book = Book(g);
        // the time box first (step 6), then the pencil case (step 2), leaving the night-stand (step 1)
        TurnTo(g, 3);
        g.Tap("TimeBoxOnTable"); g.Step();
        // Dial taps wheel 0 no times, wheel 1 seven times, wheel 2 once and wheel 3 five times,
        // which relies on the wheels starting at 0.
        Dial(g, "TimeWheel", "0715");
        g.Tap("Cassette"); g.Step();
        Return(g, "Wall3");
        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        g.Tap("PencilCaseClosed"); g.Step();
        g.Tap("KeySmall"); g.Step();
        Return(g, "Wall2");
        // Steps 6 and 2 are done, yet the current step is the lowest open one, not the one after
        // the latest done.
        Assert.Equal(1, book.Current()!.Number);

        TurnTo(g, 1);
        g.Tap("NightStand"); g.Step();
        g.Tap("TumbaClose_Open2"); g.Step();
        g.Tap("Magnifier"); g.Step();
        Return(g, "Wall1");
        OpenHintFromHelp(g);
        Assert.Equal("The locked drawer", book.Heading!.Value); // 2 is done already

        // the drawer, the cars and the podium: the next open step is 7, the time box's 6 being done
        g.Tap("HintClose"); g.Step();
        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        // The cassette was picked up first and took slot 0, so the key is in slot 1.
        Select(g, 1, "KeySmall");
        g.Tap("DrawerClosed"); g.Step();
        g.Tap("CatWalk"); g.Step();
        // The pickup went into the selected slot and put up its big picture. That picture takes
        // the next press, so without closing it the tap on KeyYellow would be lost.
        CloseBigPicture(g);
        g.Tap("KeyYellow"); g.Step();
        Return(g, "Wall2");
        g.Tap("PosterAndPodium"); g.Step();
        // Entry k is the number of taps for car k + 1: Car1 gets one, Car3 three, and Car6 none.
        int[] road = { 1, 2, 3, 2, 1, 0, 1, 2 };
        for (int k = 0; k < 8; k++) Press(g, "Car" + (k + 1), road[k]);
        Dial(g, "PodiumWheel", "631");
        g.Tap("Spyglass"); g.Step();
        Assert.Equal(7, book.Current()!.Number);
    }

    /// <summary>
    /// Counts the numbered lines of the plan's walkthrough section, from the first "Walkthrough"
    /// that ends a line up to the next second-level heading, or to the end of the text if none
    /// follows. Only numbers at the very start of a line count, so "12. " does and an indented "1.
    /// " does not. A plan without the section throws instead of giving 0.
    /// </summary>
    private static int WalkthroughSteps(string plan)
    {
        var text = File.ReadAllText(Path.Combine(RepoRoot(), "docs", plan));
        var section = text[text.IndexOf("Walkthrough\n", StringComparison.Ordinal)..];
        int end = section.IndexOf("\n## ", 5, StringComparison.Ordinal);
        if (end > 0) section = section[..end];
        return Regex.Matches(section, @"^\d+\. ", RegexOptions.Multiline).Count;
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file. Going past
    /// the drive's root makes dir null, which ends the loop and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "FourWalls.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [Theory]
    [InlineData("Room", "room.md")]
    [InlineData("Car", "car.md")]
    public void Every_walkthrough_step_of_the_plan_has_a_hint(string stage, string plan)
    {
        var file = Path.Combine(TestContent.Root, "Scenes", stage, "Hints.json");
        var table = HintTable.Parse(file, File.ReadAllText(file));
        // Only the number of steps is compared; a step renamed or reordered in the plan alone
        // passes.
        Assert.Equal(WalkthroughSteps(plan), table.Steps.Count);
    }

    /// <summary>
    /// Pairs a faulty table with a fragment of the message it must give. The middle four are valid
    /// JSON with one bad field each, such as a first entry numbered 2 or a wall 7 where there are
    /// four; the last is not valid JSON, so its message gives a line instead of a field.
    /// </summary>
    public static TheoryData<string, string> BrokenTables => new()
    {
        { """{ "steps": [ ] }""", "/: steps: the list is empty" },
        { """{ "steps": [ { "step": 2, "name": "A", "done": {"shown": "X"}, "point": ["X"], "nudge": "n", "pointer": "p", "answer": "a" } ] }""", "steps[0]: step: is 2" },
        { """{ "steps": [ { "step": 1, "name": "A", "done": {"shown": "X"}, "point": ["X"], "nudge": " ", "pointer": "p", "answer": "a" } ] }""", "steps[0]: nudge: needs a text" },
        { """{ "steps": [ { "step": 1, "name": "A", "done": {"lit": "X"}, "point": ["X"], "nudge": "n", "pointer": "p", "answer": "a" } ] }""", "steps[0].done.lit: unknown condition" },
        { """{ "steps": [ { "step": 1, "name": "A", "done": {"shown": "X"}, "point": [{"object": "X", "wall": 7}], "nudge": "n", "pointer": "p", "answer": "a" } ] }""", "steps[0].point[0]: wall: is a wall number" },
        { """{ "steps": [ { "step": 1, "name": "A", "done": {"shown": "X"}, "point": ["X"], "nudge": "n", "pointer": "p", "answer": "a", } ] """, "hints.json: /: line" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_a_content_error_naming_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => HintTable.Parse("hints.json", json));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("hints.json: ", e.Message);
    }

    /// <summary>Names the scene does not have are found by the content check, each with its place in the table.</summary>
    [Fact]
    public void The_content_check_reports_every_state_reference_that_does_not_resolve()
    {
        // Step 1 holds two bad names inside one "all", so both messages appear only if the check
        // carries on after the first.
        var problems = TestContent.ProblemsWith("Scenes/Room/Hints.json", """
            { "steps": [
              { "step": 1, "name": "A", "done": {"all": [{"taken": "NoSuchThing"}, {"flag": "MacPassword.Nope"}]},
                "point": ["NightStand"], "nudge": "n", "pointer": "p", "answer": "a" },
              { "step": 2, "name": "B", "done": {"field": "CodeLock.Open", "on": "NightStand"},
                "point": ["Elsewhere"], "nudge": "n", "pointer": "p", "answer": "a" },
              { "step": 3, "name": "C", "done": {"flag": "NoClass.Ready"},
                "point": ["NightStand"], "nudge": "n", "pointer": "p", "answer": "a" }
            ] }
            """);
        Assert.Contains(problems, p => p.Contains("steps[0].done.all[0].taken: no object named 'NoSuchThing'"));
        Assert.Contains(problems, p => p.Contains("steps[0].done.all[1].flag: MacPassword has no public static member 'Nope'"));
        // The table says just NightStand; the message gives the full path of the object it
        // resolved to.
        Assert.Contains(problems, p => p.Contains("steps[1].done.field: '/Wall1/NightStand' has no component CodeLock"));
        Assert.Contains(problems, p => p.Contains("steps[1].point[0]: no object named 'Elsewhere'"));
        Assert.Contains(problems, p => p.Contains("steps[2].done.flag: no game class named 'NoClass'"));
        // Problems are reported under the scene and the component field that uses the table. As
        // this covers the whole list, it also shows that the rest of the content adds no problem.
        Assert.All(problems, p => Assert.StartsWith("content/Scenes/Room.json: /Hints: HintBook.Table: ", p));
    }

    /// <summary>
    /// Hours appear only when needed, and the minutes are then padded: 3725.5 s is 3600 + 2 × 60 +
    /// 5.5, shown as 1:02:05 with the half second dropped. Zero hints and one hint have wordings of
    /// their own.
    /// </summary>
    [Theory]
    [InlineData(0, 65f, "Out in 1:05, without a single hint.")]
    [InlineData(1, 600f, "Out in 10:00, with 1 hint.")]
    [InlineData(12, 3725.5f, "Out in 1:02:05, with 12 hints.")]
    public void The_ending_line_tells_the_time_and_the_hints(int hints, float seconds, string expected) =>
        Assert.Equal(expected, HintBook.Summary(hints, seconds));
}
