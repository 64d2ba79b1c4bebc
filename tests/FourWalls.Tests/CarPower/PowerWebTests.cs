/*
 * Tests the web of turning pieces that powers the car, and the content check for scenes built
 * around it. A press adds a quarter turn to a piece, and the web is complete once all pieces have
 * a world quaternion z of exactly 0. The tests press pieces through PowerStage, then read the
 * static flags, the log and the shown objects. Those flags outlive a scene, so Play resets them
 * before loading and Dispose resets them afterwards.
 */
using FourWalls.Car;
using FourWalls.Shell;

namespace FourWalls.Tests.CarPower;

public class PowerWebTests : IDisposable
{
    /// <summary>The flags this class sets outlive its scenes: later tests start from a fresh process.</summary>
    public void Dispose() => ProgressFlags.ResetAll();

    /// <summary>
    /// The z of a turn about one axis is the sine of half the angle: two presses make 180 degrees
    /// and a z of size 1, four make 360 degrees and 0, six make 540 degrees and size 1 again.
    /// </summary>
    public static TheoryData<int, bool> PressesFromHome => new()
    {
        { 1, false }, { 2, false }, { 3, false }, { 4, true }, { 5, false }, { 6, false }, { 8, true }, { 12, true },
    };

    [Theory]
    [MemberData(nameof(PressesFromHome))]
    public void Only_whole_turns_give_a_z_of_exactly_zero(int presses, bool home)
    {
        using var g = PowerStage.Play(); // Piece_0 stays at a half turn, so the web never completes here
        g.Press("Piece_5", presses);
        // The angle is not wrapped at 360: twelve presses read 1080.
        Assert.Equal(90f * presses, g.Get("Piece_5").Transform.LocalEulerAngles.Z); // each press adds a quarter turn
        Assert.Equal(home, g.Z("Piece_5") == 0f);
        Assert.False(P2EnergyMaster.connect);
    }

    [Fact]
    public void With_one_piece_at_a_half_turn_there_is_no_power_and_each_frame_says_so()
    {
        using var g = PowerStage.Play();
        g.Press("Piece_23"); // 270 + 90: a full turn, home with an exact 0
        Assert.Equal(0f, g.Z("Piece_23"));
        // The sign of z depends on the direction of the turn, so only its size is compared.
        Assert.Equal(1f, Math.Abs(g.Z("Piece_0"))); // the half turn: 23 pieces home are not enough
        g.ClearLog();
        g.Step(3);
        Assert.Equal(new[] { "No electrik", "No electrik", "No electrik" }, g.Log);
        Assert.False(P2EnergyMaster.connect);
        Assert.False(P2EnergyMaster.EnergyReady);
        Assert.False(P2CDMaster.PlayReady);
        Assert.False(g.Shown("Lamp") || g.Shown("Glow") || g.Shown("carDoor") || g.Shown("Attetion"));
    }

    [Fact]
    public void A_piece_turned_four_times_passes_again_and_the_last_piece_home_powers_the_car_in_that_frame()
    {
        using var g = PowerStage.Play();
        g.Press("Piece_5", 4);
        g.Press("Piece_0", 2);
        Assert.False(P2EnergyMaster.EnergyReady);
        Assert.False(g.Shown("carDoor"));

        g.ClearLog();
        // A tap runs one frame, so the single log line proves that the press and the power check
        // fall in the same frame.
        g.Press("Piece_23");
        Assert.Equal(new[] { "electrik enable" }, g.Log);
        Assert.True(P2EnergyMaster.connect);
        Assert.True(P2EnergyMaster.EnergyReady);
        Assert.True(P2CDMaster.PlayReady);
        Assert.True(g.Shown("Lamp") && g.Shown("Glow") && g.Shown("carDoor") && g.Shown("Attetion"));
        g.Step(2);
        // The log was not cleared after the press: its one line plus two stepped frames make
        // three.
        Assert.Equal(new[] { "electrik enable", "electrik enable", "electrik enable" }, g.Log);
    }

    [Fact]
    public void Once_complete_the_pieces_no_longer_turn_and_the_power_stays()
    {
        using var g = PowerStage.Play();
        g.CompleteWeb();
        g.Press("Piece_7", 3);
        g.Press("Piece_23");
        Assert.Equal(0f, g.Get("Piece_7").Transform.LocalEulerAngles.Z);
        // Piece_23 started at 270 and its completing press made 360; had the later press counted,
        // this would read 450.
        Assert.Equal(360f, g.Get("Piece_23").Transform.LocalEulerAngles.Z);
        g.Step();
        Assert.True(P2EnergyMaster.EnergyReady);
        Assert.True(P2CDMaster.PlayReady);
    }
}

public class PowerContentTests
{
    [Fact]
    public void The_content_check_reports_a_web_and_a_switch_that_cannot_work()
    {
        // No scene is loaded: the validator works from the host's content, so the sound and the
        // broken scene are checked together.
        using var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "CarPower"));
        var problems = ContentValidator.Validate(g.Host);
        Assert.DoesNotContain(problems, p => p.Contains("Power.json"));
        string[] expected =
        {
            "Broken.json: /Logic: P2EnergyMaster.picturesWeb: holds 23 pieces, the web has 24",
            "Broken.json: /Logic: P2EnergyMaster.picturesWeb: entry 22 repeats '/Web/Piece_0'",
            "Broken.json: /Logic: P2EnergyMaster.picturesWeb: '/Web/Piece_3' starts at 45 degrees: quarter turns never bring it home",
            "Broken.json: /Logic: P2EnergyMaster.picturesWeb: '/Web/Piece_4' has no P2TouchRotate and collider to turn it",
            "Broken.json: /Logic: P2LightMaster.lightPositionImage: holds 2 pictures, the switch has 3 positions",
            "Broken.json: /Logic: P2LightMaster.fari: is not set",
        };
        Assert.All(expected, e => Assert.Contains(problems, p => p.EndsWith(e)));
        // The exact total of 31 makes an additional, unexpected report fail the test too.
        Assert.Equal(6 + 25, problems.Count); // and the other 25 unset pictures of the switch
    }
}
