/*
 * Holds content/README.md to the code in two ways. One test asks ContentManual which generated
 * parts are out of date. The other cuts the JSON blocks out of the worked example, applies them to
 * a temporary copy of the shipped content, validates the result and then plays the new close-up
 * until its lock opens. The blocks are used by position, so their order in the manual is part of
 * the contract.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FourWalls.Shell;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Game;

/// <summary>content/README.md is the designer's manual: its component reference matches the code, and its worked
/// example, followed to the letter on a copy of the shipped content, gives a close-up whose lock opens in play.</summary>
public class ContentManualTests
{
    private static string Repo => ContentManual.FindRepoRoot(AppContext.BaseDirectory);

    [Fact]
    public void The_generated_parts_of_the_manual_and_the_architecture_map_match_the_code()
    {
        var stale = ContentManual.Update(Repo, write: false);
        Assert.True(stale.Count == 0, $"out of date: {string.Join(", ", stale)}; run: dotnet run --project tools/ContentManual");
    }

    [Fact]
    public void The_worked_example_adds_a_close_up_whose_lock_opens_in_play()
    {
        var readme = File.ReadAllText(Path.Combine(Repo, "content", "README.md"));
        // A missing heading makes IndexOf return -1 and the slice throw, which fails the test; the
        // next line likewise needs another "## " section after this one.
        var section = readme[readme.IndexOf("## Worked example", StringComparison.Ordinal)..];
        section = section[..section.IndexOf("\n## ", 4, StringComparison.Ordinal)];
        // Singleline lets the dot cross line ends, and the lazy group stops at the first closing
        // fence, so neighbouring blocks are not merged into one.
        var blocks = Regex.Matches(section, "```json\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(4, blocks.Length); // the close-up file, its include, its group path, the hotspot

        var root = Path.Combine(Path.GetTempPath(), "fw-manual-" + Guid.NewGuid().ToString("N"));
        try
        {
            Copy(TestContent.Root, root);
            // step 1: the art
            const string Picture = """<svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080"><rect width="1920" height="1080" fill="#634"/></svg>""";
            File.WriteAllText(Path.Combine(root, "Sprites", "JewelBox.svg"), Picture);
            File.WriteAllText(Path.Combine(root, "Sprites", "Props", "JewelBoxOpen.svg"), Picture);
            // step 2: the close-up's file
            File.WriteAllText(Path.Combine(root, "Scenes", "Room", "JewelBox.json"), blocks[0]);
            // step 3: into the room and its object manager
            Edit(Path.Combine(root, "Scenes", "Room.json"), room =>
            {
                // JsonNode.Parse makes a fresh node without a parent; a node that already sits in
                // a tree cannot be added to another.
                room["objects"]!.AsArray().Add(JsonNode.Parse(blocks[1]));
                // Some entries, such as includes, may have no name, hence the null-conditional;
                // Single throws unless there is exactly one Managers object with one
                // ObjectManager.
                var manager = room["objects"]!.AsArray().Single(o => o!["name"]?.GetValue<string>() == "Managers")!["components"]!.AsArray()
                    .Single(c => c!["type"]!.GetValue<string>() == "ObjectManager")!;
                manager["ObjectToMange"]!.AsArray().Add(JsonNode.Parse(blocks[2]));
            });
            // step 4: the hotspot on the wall
            Edit(Path.Combine(root, "Scenes", "Room", "Wall2.json"), wall => wall["children"]!.AsArray().Add(JsonNode.Parse(blocks[3])));

            using var g = TestContent.Game(root: root);
            // Validating before playing turns a wrong path in the manual into a readable message
            // instead of a failed tap later.
            var problems = ContentValidator.Validate(g.Host);
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            // The flags are static and outlive a game, so what an earlier test left behind is
            // cleared before the room loads.
            ProgressFlags.ResetAll();
            g.Load("Room");
            g.Step();
            TurnTo(g, 2);
            g.Tap("JewelBoxOnShelf"); g.Step();
            Assert.Equal("JewelBox", Shown(g));
            // ActiveSelf shows that the open box's own switch is off before dialling;
            // ActiveInHierarchy afterwards also requires its parents to be active.
            Assert.False(g.Get("JewelBoxOpen").ActiveSelf);
            Dial(g, "JewelWheel", "2718");
            Assert.True(g.Get("JewelBoxOpen").ActiveInHierarchy);
            Return(g, "Wall2");
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// The callback changes the parsed tree in place, and the whole file is then rewritten from it.
    /// </summary>
    private static void Edit(string file, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(File.ReadAllText(file))!;
        change(node);
        File.WriteAllText(file, node.ToJsonString());
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them; creating a subfolder also
        // creates the root above it.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
