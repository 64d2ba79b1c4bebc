using FourWalls.Shell;
using FourWalls.Tests.Game;

namespace FourWalls.Tests.Platform;

/// <summary>The desktop game reads the other scenes while one plays: a stage taken from that read plays as a
/// fresh one does, and a broken scene read ahead fails at its load as it would have anyway.</summary>
public class ReadAheadTests
{
    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    public void A_stage_read_ahead_on_the_menu_plays_through_from_it(string stage)
    {
        ProgressFlags.ResetAll();
        // each walkthrough reads the clock its stage's puzzles expect
        var at = stage == "Room" ? new DateTime(2026, 3, 14, 23, 20, 0) : new DateTime(2026, 3, 14, 21, 45, 0);
        using var g = new HeadlessGame(TestContent.Root, new[] { GameAssembly.Assembly }, clock: new FixedClock(at, TimeSpan.Zero), readAhead: true);
        g.Load("Menu");
        g.Step(5);
        if (stage == "Room") RoomPlaythroughTests.PlayThrough(g);
        else CarPlaythroughTests.PlayThrough(g, mailerFirst: false);
    }

    [Fact]
    public void A_broken_stage_read_ahead_gives_the_same_error_at_its_load()
    {
        var root = Path.Combine(Path.GetTempPath(), "fw-readahead-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestContent.CopyTree(TestContent.Root, root);
            File.WriteAllText(Path.Combine(root, "Scenes", "Car.json"), "{ \"roots\": [ ");
            string ErrorOnLoad(bool readAhead)
            {
                using var g = new HeadlessGame(root, new[] { GameAssembly.Assembly }, readAhead: readAhead);
                g.Load("Menu");
                g.Step(5);
                return Assert.Throws<ContentException>(() => g.Host.Start("Car")).Message;
            }
            var fresh = ErrorOnLoad(readAhead: false);
            Assert.Contains("Car.json", fresh);
            Assert.Equal(fresh, ErrorOnLoad(readAhead: true));
        }
        finally { Directory.Delete(root, true); }
    }
}
