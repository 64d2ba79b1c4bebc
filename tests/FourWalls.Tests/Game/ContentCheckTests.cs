/*
 * Checks ContentValidator from both sides: the shipped content must give an empty problem list,
 * and a small broken content folder written to the temp directory must give the expected messages.
 * Both tests build a headless game through TestContent.Game and hand its Host to the validator.
 */
namespace FourWalls.Tests.Game;

public class ContentCheckTests
{
    /// <summary>The shipped content: every scene and template loads and everything named by path exists.</summary>
    [Fact]
    public void Shipped_content_has_no_problems()
    {
        using var g = TestContent.Game();
        var problems = ContentValidator.Validate(g.Host);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Problems_name_file_object_and_field_and_all_are_reported()
    {
        // The GUID gives each run a folder of its own, so runs side by side cannot overwrite or
        // delete each other's content.
        var root = Path.Combine(Path.GetTempPath(), "fw-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // Broken has a scene file below and Missing has none, so one list covers both a bad file
        // and an absent one.
        File.WriteAllText(Path.Combine(root, "settings.json"), "{ \"scenes\": [\"Broken\", \"Missing\"] }");
        File.WriteAllText(Path.Combine(root, "Scenes", "Broken.json"), """
            { "objects": [
              { "name": "View", "components": [ { "type": "Image" }, { "type": "DisplayImage" } ] },
              { "name": "A", "components": [ { "type": "Image", "Sprite": "Sprites/Nope", "Colour": [1, 1, 1] } ] },
              { "name": "B", "components": [ { "type": "NoSuchThing" }, { "type": "ChangeView", "SpriteName": "CloseUp" } ] },
              { "name": "C", "components": [ { "type": "Button", "OnClick": [ { "target": "/A", "component": "Image", "method": "Nope" } ] } ] }
            ] }
            """);
        try
        {
            // The game is disposed on leaving the try block, before the finally deletes the folder
            // it was built on.
            using var g = TestContent.Game(root: root);
            var problems = ContentValidator.Validate(g.Host);
            // Matching by fragment leaves order and further problems open; what counts is that one
            // mistake does not hide the next.
            Assert.Contains(problems, p => p.Contains("scenes: no scene file Scenes/Missing.json"));
            Assert.Contains(problems, p => p.Contains("Broken.json: /A: Image.Sprite: no sprite at 'Sprites/Nope'"));
            Assert.Contains(problems, p => p.Contains("Broken.json: /A: Image.Colour: Image has no public field 'Colour'"));
            Assert.Contains(problems, p => p.Contains("Broken.json: /B: NoSuchThing: no component class named 'NoSuchThing'"));
            // SpriteName holds a bare name and is reported with the Sprites/ prefix, while
            // Image.Sprite above is written with its whole path.
            Assert.Contains(problems, p => p.Contains("/B: ChangeView.SpriteName: no sprite at 'Sprites/CloseUp'"));
            Assert.Contains(problems, p => p.Contains("/C: Button.OnClick[0]: Image has no public method Nope()"));
            // The JSON gives DisplayImage no walls, so this path does not come from the scene
            // file.
            Assert.Contains(problems, p => p.Contains("/View: DisplayImage.walls: no sprite at 'Sprites/Wall1'"));
        }
        finally { Directory.Delete(root, true); }
    }
}
