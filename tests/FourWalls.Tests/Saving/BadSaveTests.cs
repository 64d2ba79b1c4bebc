/*
 * Checks what the game does with saves it cannot use, saves it can use only in part, and runs that
 * are replaced, interrupted or finished. Most tests write a Room.json into a temporary folder
 * before NewGame opens a game on it, then go through the stage menu as a player would. The bad
 * files are made from a real save, so each differs from a good one in a single respect, apart from
 * a few written by hand. NewGame also resets the progress flags, so a second game in a test knows
 * the first only through the folder.
 */
using FourWalls.Tests.Items;
using System.Text.Json.Nodes;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;
using static FourWalls.Tests.Saving.SaveKit;

namespace FourWalls.Tests.Saving;

/// <summary>Saves that cannot be used, or not wholly: the game goes on, says so in one line, and loses nothing.</summary>
public class BadSaveTests
{
    private static readonly Stage Room = Stage.Room;

    /// <summary>A real save of the room two steps in.</summary>
    private static byte[] RealSave()
    {
        using var saves = new TempFolder();
        // The inner block ends the game before the file is read, because disposing the game is
        // what writes the run.
        using (var g = NewGame(saves, Room))
        {
            Room.NewRun(g);
            foreach (var step in Room.Walkthrough.Take(2)) step.Play(g);
        }
        return File.ReadAllBytes(saves.File("Room.json"));
    }

    /// <summary>
    /// Returns a changed copy of the save as UTF-8; the bytes passed in stay as they were, so one
    /// real save can serve several cases.
    /// </summary>
    private static byte[] Edited(byte[] save, Action<JsonObject> edit)
    {
        var doc = JsonNode.Parse(save)!.AsObject();
        edit(doc);
        return System.Text.Encoding.UTF8.GetBytes(doc.ToJsonString());
    }

    public static TheoryData<string, string> Broken()
    {
        var real = RealSave();
        var data = new TheoryData<string, string>();
        // Bytes and expected message travel in one string because the theory takes two strings.
        // Base64 has no '|' character, so the first one marks the boundary.
        void Add(string what, byte[] bytes, string says) => data.Add(what, Convert.ToBase64String(bytes) + "|" + says);
        Add("cut short", real[..(real.Length / 2)], "not readable");
        Add("empty", Array.Empty<byte>(), "not readable");
        Add("not JSON", "a shopping list"u8.ToArray(), "not readable");
        Add("another program's", "{\"format\": \"something else\", \"version\": 1}"u8.ToArray(), "not a saved run of this game");
        // 2 counts as newer and 0 as older, so these two cases must move if the save version
        // changes from 1.
        Add("newer version", Edited(real, d => d["version"] = 2), "made by a newer version of the game");
        Add("older version", Edited(real, d => d["version"] = 0), "made by an older version of the game");
        Add("edited out of shape", Edited(real, d => d["objects"] = new JsonArray()), "\"objects\" is not an object");
        // The content is sound but sits in Room.json, so the stage named inside has to be checked
        // as well as the file name.
        Add("another stage's", Edited(real, d => d["stage"] = "Car"), "it is a save of 'Car'");
        return data;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_save_that_cannot_be_used_is_kept_aside_named_in_one_line_and_the_card_starts_a_new_game(string what, string file)
    {
        var parts = file.Split('|', 2);
        var bytes = Convert.FromBase64String(parts[0]);
        using var saves = new TempFolder();
        File.WriteAllBytes(saves.File("Room.json"), bytes);
        using var g = NewGame(saves, Room);
        OpenStageMenu(g);

        Assert.Equal("Not started", CardStatus(g, Room));
        var notice = g.Get<Text>("SaveNotice").Value;
        // Only the start is compared, so the expected text may be just the beginning of the reason
        // given in the brackets.
        Assert.StartsWith("The saved run in The Room could not be used (" + parts[1], notice);
        Assert.DoesNotContain('\n', notice);
        Assert.False(File.Exists(saves.File("Room.json")), what);
        // The file is renamed aside with a varying part in its name, so it is found by pattern;
        // exactly one may exist, with its bytes unchanged.
        var kept = Assert.Single(Directory.GetFiles(saves.Path, "Room.unreadable-*.json"));
        Assert.Contains(Path.GetFileName(kept), notice);
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        g.Tap(Room.Card);
        Assert.True(g.StepUntil(() => g.Scene.Name == "Room", 2000));
        // A new run has the placeholder emptyItem in every slot, so this shows that nothing leaked
        // in from the bad file.
        Assert.All(g.Items(), item => Assert.Equal("emptyItem", item));
    }

    /// <summary>An object renamed in content since the save, and a value of the wrong kind: everything else comes
    /// back, and what did not is reported by name.</summary>
    [Fact]
    public void A_save_that_no_longer_matches_the_stage_puts_back_what_it_can_and_names_what_it_could_not()
    {
        var save = Edited(RealSave(), d =>
        {
            var objects = d["objects"]!.AsObject();
            var drawer = objects.First(o => o.Key.EndsWith("/TumbaOpen2", StringComparison.Ordinal));
            objects.Remove(drawer.Key);
            // Only the last part of the path changes, so the entry keeps its data but names an
            // object the stage does not have.
            objects[drawer.Key.Replace("TumbaOpen2", "TumbaRenamed")] = drawer.Value!.DeepClone();
            var inventory = objects.First(o => o.Value!["components"]?["Inventory"] != null).Value!;
            // A number where the component's slot field cannot take one: the entry's object is
            // found, but this one value has to be refused.
            inventory["components"]!["Inventory"]!["currentSelectedSlot"] = 42;
        });
        using var saves = new TempFolder();
        File.WriteAllBytes(saves.File("Room.json"), save);
        using var g = NewGame(saves, Room);
        ContinueFromTheMenu(g, Room);

        // The two items come from the two walkthrough steps in RealSave. They sit in the same
        // inventory whose selected slot was spoiled, so one bad field must not cost the component
        // its other values.
        Assert.Equal(new[] { "Magnifier", "KeySmall" }, g.Items().Take(2)); // the rest is back
        Assert.Contains("could not be put back", g.Host.Notice);
        Assert.Contains(g.Log, l => l.StartsWith("Save: Room: not restored: ", StringComparison.Ordinal) && l.Contains("/TumbaRenamed"));
        Assert.Contains(g.Log, l => l.Contains("Inventory.currentSelectedSlot") && l.Contains("42"));

        // Leaves for the menu to check that the notice outlives the stage and is shown again
        // beside the cards.
        g.Tap("HelpButton"); g.Step();
        g.Tap("MainMenu");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Menu", 2000));
        g.Step();
        g.Tap("StartButton"); g.Step();
        Assert.Contains("could not be put back", g.Get<Text>("SaveNotice").Value);
    }

    [Fact]
    public void New_game_asks_first_keeps_the_run_on_cancel_and_throws_it_away_once_confirmed()
    {
        using var saves = new TempFolder();
        File.WriteAllBytes(saves.File("Room.json"), RealSave());
        using var g = NewGame(saves, Room);
        OpenStageMenu(g);
        // With a saved run the card opens RunPanel instead of loading the stage, so the file is
        // still untouched here.
        g.Tap(Room.Card); g.Step();
        g.Tap("NewGameButton"); g.Step();
        Assert.True(g.Get("ConfirmPanel").ActiveInHierarchy);
        // Cancel must close only the confirmation and return to RunPanel, with the save still on
        // disk.
        g.Tap("CancelNewGame"); g.Step();
        Assert.False(g.Get("ConfirmPanel").ActiveInHierarchy);
        Assert.True(g.Get("RunPanel").ActiveInHierarchy);
        Assert.True(File.Exists(saves.File("Room.json")));

        g.Tap("NewGameButton"); g.Step();
        g.Tap("ConfirmNewGame");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Room", 2000));
        Assert.False(File.Exists(saves.File("Room.json")));
        Assert.All(g.Items(), item => Assert.Equal("emptyItem", item));
    }

    /// <summary>The safe opens a second after its code: a game ended in that second opens it a second after
    /// Continue, not at once and not never.</summary>
    [Fact]
    public void A_timed_opening_under_way_when_the_game_ends_finishes_after_Continue()
    {
        using var saves = new TempFolder();
        using (var g = NewGame(saves, Room))
        {
            Room.NewRun(g);
            foreach (var step in Room.Walkthrough.Take(10)) step.Play(g);
            TurnTo(g, 4);
            g.Tap("SafeInWardrobe"); g.Step();
            Dial(g, "SafeWheel", "2301");
            // Half of the one-second wait passes before the game ends, so the save holds a timer
            // under way.
            g.StepSeconds(0.5f);
            Assert.False(Active(g, "SafeOpen"));
        }
        using var again = NewGame(saves, Room);
        ContinueFromTheMenu(again, Room);
        Assert.Equal("Safe", Shown(again));
        // The wait resumes where it stopped: 0.5 + 0.3 = 0.8 seconds is still closed, and the next
        // 0.4 brings it to 1.2, past the second. Starting the wait over would leave the safe
        // closed at the last check.
        again.StepSeconds(0.3f);
        Assert.False(Active(again, "SafeOpen"));
        again.StepSeconds(0.4f);
        Assert.True(Active(again, "SafeOpen"));
    }

    [Fact]
    public void An_escaped_stage_shows_so_on_its_card_and_the_card_starts_a_new_run_at_once()
    {
        using var saves = new TempFolder();
        using (var g = NewGame(saves, Room))
        {
            Room.NewRun(g);
            // The whole walkthrough is played, so the saved run is a finished one and there is
            // nothing to continue.
            foreach (var step in Room.Walkthrough) step.Play(g);
        }
        using var again = NewGame(saves, Room);
        OpenStageMenu(again);
        Assert.Equal("Escaped!", CardStatus(again, Room));
        // No RunPanel and no confirmation come between: this single tap must lead to the room with
        // empty slots.
        again.Tap(Room.Card);
        Assert.True(again.StepUntil(() => again.Scene.Name == "Room", 2000));
        Assert.All(again.Items(), item => Assert.Equal("emptyItem", item));
    }
}
