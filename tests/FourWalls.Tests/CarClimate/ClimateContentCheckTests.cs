/*
 * Runs the content validator over the climate fixture and compares its findings for two scene
 * files: none may name Controls.json, and those for Short.json must match the expected list
 * exactly.
 */
using static FourWalls.Tests.CarClimate.ClimateStage;

namespace FourWalls.Tests.CarClimate;

public class ClimateContentCheckTests
{
    [Fact]
    public void Short_lists_unreachable_targets_and_a_button_without_an_led_are_reported_and_a_sound_scene_is_not()
    {
        using var g = Load();
        var problems = ContentValidator.Validate(g.Host);
        Assert.DoesNotContain(problems, p => p.Contains("Controls.json"));
        // Cuts each message down to the part from "/Logic" on, dropping what stands before it, and
        // sorts by ordinal so the order of reporting does not matter. A message without "/Logic"
        // would throw here, failing the test.
        var shortScene = problems.Where(p => p.Contains("Short.json")).Select(p => p[(p.IndexOf("/Logic", StringComparison.Ordinal))..]).OrderBy(p => p, StringComparer.Ordinal).ToList();
        Assert.Equal(new[]
        {
            "/Logic: P2MirrorMaster.leftPositions: needs 3 entries, one per position, has 2",
            "/Logic: P2RemenMaster.Left: 9 is no mark from 1 to 8: the belt can never lock",
            "/Logic: P2RemenMaster.blockTransforms: needs 8 marks, has 7",
            "/Logic: P2TemperaturMaster.greenIndicators: has no LED for the index 4 that /Climate/TempButton_4 passes",
            "/Logic: P2VentilatorMaster.Ventilators: needs 5 pictures, one per mark, has 4",
            "/Logic: P2ZapoteloeWindowMaster.zapoteloeOknoCode: names no code to show",
        }, shortScene);
    }
}
