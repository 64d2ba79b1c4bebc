/*
 * Plays presses in a headless game and compares the text on the Feedback object with the sentence
 * expected for that press, or with an empty string when the press took effect. The played tests
 * get their scene from Stage, step a few frames after a press, then read the line through Said.
 * The last test plays nothing: it hands a faulty table to the content check and looks for a
 * message about each fault.
 */
using FourWalls.Hints;
using FourWalls.Shell;
using FourWalls.Tests.Items;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Hints;

/// <summary>The line that says why a press did nothing, and what a held item is, played through the real input path.</summary>
public class FeedbackLineTests
{
    /// <summary>
    /// The progress flags are static and outlive a game, so they are cleared before the scene
    /// loads; otherwise a test could start with another one's progress.
    /// </summary>
    private static HeadlessGame Stage(string name)
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load(name);
        g.Step(3);
        return g;
    }

    private static string Said(HeadlessGame g) => g.Get<FeedbackLines>("Feedback").Shown;

    [Fact]
    public void A_press_that_changes_nothing_says_why_and_the_line_goes_after_two_seconds()
    {
        using var g = Stage("Car");
        g.Tap("FuseCover"); g.Step(3);
        Assert.Equal("It's taped shut.", Said(g));
        g.StepSeconds(2.1f);
        Assert.Equal("", Said(g));

        // without power the CD player's slot says so; a press that opens something says nothing
        g.Tap("CDPlayerPanel"); g.Step(3);
        // The line was already empty, so this shows that opening the panel wrote nothing and that
        // the next text comes from the slot.
        Assert.Equal("", Said(g));
        g.Tap("DiskSlot"); g.Step(3);
        Assert.Equal("No power.", Said(g));
        ProgressFlags.ResetAll();
    }

    [Fact]
    public void A_press_that_does_something_says_nothing()
    {
        using var g = Stage("Car");
        g.Tap("VisorButton"); g.Step(3);
        // Proves that the tap landed, so the empty line below cannot come from a missed press.
        Assert.True(g.Get("openSun").ActiveSelf);
        Assert.Equal("", Said(g));
        ProgressFlags.ResetAll();
    }

    [Fact]
    public void An_item_used_where_it_fits_nothing_says_so()
    {
        using var g = Stage("Room");
        TurnTo(g, 2);
        g.Tap("DeskPedestal"); g.Step();
        g.Tap("PencilCaseClosed"); g.Step();
        g.Tap("KeySmall"); g.Step();
        // The key is the first pickup, so it lies in slot 0.
        Select(g, 0, "KeySmall");
        g.Tap("PencilCaseOpen"); g.Step(3);
        Assert.Equal("That doesn't work here.", Said(g));
    }

    [Fact]
    public void Holding_an_items_slot_tells_what_the_item_is()
    {
        using var g = Stage("Room");
        g.Tap("NightStand"); g.Step();
        g.Tap("TumbaClose_Open2"); g.Step();
        g.Tap("Magnifier"); g.Step();
        g.PressAndRelease("slot", heldFrames: 45);
        Assert.Equal("A brass magnifier: small things look big through it.", Said(g));
    }

    [Fact]
    public void The_content_check_names_each_broken_line_of_the_table()
    {
        var problems = TestContent.ProblemsWith("Scenes/Car/Feedback.json", """
            { "wrongItem": "",
              "lines": [
                { "on": "NoSuchThing", "say": "Hm." },
                { "on": "FuseCover", "say": " " },
                { "on": "Mailer", "when": {"flag": "P2AddDisk.Nope"}, "say": "Taped." }
              ],
              "items": { "nothing": "Not an item." } }
            """);
        Assert.Contains(problems, p => p.Contains("wrongItem: needs the line"));
        Assert.Contains(problems, p => p.Contains("lines[0].on: no object named 'NoSuchThing'"));
        // A lone space counts as no text.
        Assert.Contains(problems, p => p.Contains("lines[1].say: needs a text"));
        Assert.Contains(problems, p => p.Contains("lines[2].when.flag: P2AddDisk has no public static member 'Nope'"));
        Assert.Contains(problems, p => p.Contains("items.nothing: no item picture at 'Part_2_Resources/Inventory Items/nothing'"));
    }
}
