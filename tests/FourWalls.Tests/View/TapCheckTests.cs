/*
 * Builds a throwaway content folder holding one deliberately faulty scene, loads it into a game
 * and compares what ContentValidator reports with a fixed list. The scene text is the real test
 * data: its faulty objects each break one tap rule, and its sound ones sit close to a rule without
 * breaking it. The comparison covers the complete list, so a missing report and a needless one
 * both fail. A new rule therefore needs an object in the scene and, if that object is faulty, its
 * line in the expected list.
 */
namespace FourWalls.Tests.View;

using FourWalls.Tests.Platform;

/// <summary>The content check for taps: each way a tap can silently do nothing is reported with file and object path.</summary>
public class TapCheckTests
{
    /// <summary>
    /// Positions carry meaning here. Good and Neighbour are 1 wide at x 0 and 1, so they only touch
    /// at 0.5, which must not count as an overlap. First spans x 1 to 3 and Second 1.5 to 3.5, so
    /// those two do overlap. Hidden lies on both but is inactive and must stay unreported.
    /// UnderArrow at x -9 falls near pixel 40 on a 1280 wide view, inside the arrow's 7 to 67.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5.4 } ] },
          { "name": "Managers", "components": [ { "type": "ButtonHandler" }, { "type": "Interact" } ] },
          { "name": "displayImage", "components": [ { "type": "Image", "Size": [19.2, 10.8] }, { "type": "DisplayImage" } ] },
          { "name": "Wall1", "children": [
            { "name": "Good", "tag": "interactable", "position": [0, -3], "components": [ { "type": "BoxCollider2D", "Size": [1, 1] }, { "type": "ChangeView" } ] },
            { "name": "Neighbour", "tag": "interactable", "position": [1, -3], "components": [ { "type": "BoxCollider2D", "Size": [1, 1] }, { "type": "ChangeView" } ] },
            { "name": "Untagged", "position": [3, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "ChangeView" } ] },
            { "name": "PassThrough", "tag": "interactable", "layer": 2, "position": [4.5, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "ChangeView" } ] },
            { "name": "NoCollider", "tag": "interactable", "position": [-3, 0], "components": [ { "type": "ChangeView" } ] },
            { "name": "Orphan", "tag": "interactable", "position": [-1, 2], "components": [ { "type": "BoxCollider2D" } ] },
            { "name": "CarPiece", "tag": "interactable", "position": [-4, 3], "components": [ { "type": "BoxCollider2D" }, { "type": "P2ChangeViewe" } ] },
            { "name": "UnderArrow", "tag": "interactable", "position": [-9, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "ChangeView" } ] },
            { "name": "First", "tag": "interactable", "position": [2, 2], "components": [ { "type": "BoxCollider2D", "Size": [2, 2] }, { "type": "ChangeView" } ] },
            { "name": "Second", "tag": "interactable", "position": [2.5, 2], "components": [ { "type": "BoxCollider2D", "Size": [2, 2] }, { "type": "ChangeView" } ] },
            { "include": "Pieces/Spot", "name": "Spot", "position": [-2, -2], "with": { "size": [0.5, 0.5] } },
            { "name": "Hidden", "active": false, "tag": "interactable", "position": [2, 2], "components": [ { "type": "BoxCollider2D" }, { "type": "ChangeView" } ] }
          ] },
          { "name": "HUD", "components": [ { "type": "Canvas", "SortOrder": 10 } ], "children": [
            { "name": "ArrowLeft", "position": [37, 360], "components": [
              { "type": "Image", "Size": [60, 60] },
              { "type": "Button", "OnClick": [ { "target": "/Managers", "component": "ButtonHandler", "method": "OnLeftClickArrow" } ] },
              { "type": "ButtonBehavior", "ThisButtonId": "roomChangeButton" } ] }
          ] }
        ] }
        """;

    [Fact]
    public void Each_tap_fault_is_reported_with_file_and_object_path_and_sound_objects_are_not()
    {
        // The content is declared before the game, so it is disposed after it and the folder
        // outlives the game that reads it. Spot takes its collider size through the "size"
        // parameter, which the scene fills with 0.5 by 0.5.
        using var content = new TempContent().Write("settings.json", """{ "scenes": ["Broken"] }""").Write("Scenes/Broken.json", Scene)
            .Write("Pieces/Spot.json", """{ "params": { "size": null }, "name": "Spot", "tag": "interactable", "components": [ { "type": "BoxCollider2D", "Size": "$size" } ] }""");
        using var g = TestContent.Game(root: content.Root);
        // the fixture's pictures are left out: only the tap rules are under test
        var problems = ContentValidator.Validate(g.Host).Where(p => !p.Contains("no sprite at")).ToList();
        // Good, Neighbour and Hidden are missing on purpose: a report on one of them makes the
        // lists unequal.
        var expected = new[]
        {
            "/Wall1/Untagged: ChangeView takes taps but the object is not tagged \"interactable\"",
            "/Wall1/PassThrough: ChangeView takes taps but the object is on layer 2, which taps pass through",
            "/Wall1/NoCollider: ChangeView takes taps but the object has no enabled BoxCollider2D",
            "/Wall1/Orphan: tagged \"interactable\" but no component on it takes taps",
            "/Wall1/Spot: tagged \"interactable\" but no component on it takes taps", // named at the use, not in the included file
            "/Wall1/CarPiece: P2ChangeViewe is a car component, in the room stage",
            "/Wall1/UnderArrow: lies under /HUD/ArrowLeft of the HUD, which takes the taps meant for it",
            "/Wall1/Second: its collider overlaps that of /Wall1/First: a tap on the overlap reaches only one",
        };
        // Both sides are sorted, so the order in which the validator finds problems does not
        // matter, while wording, path and number of reports do.
        Assert.Equal(expected.Select(e => "content/Scenes/Broken.json: " + e).Order(), problems.Order());
    }
}
