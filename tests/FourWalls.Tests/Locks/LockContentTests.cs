/*
 * Checks how locks behave, and what the content check reports, when their sprites, code or wheels
 * do not fit together. Faults loads a scene of the fixture folder, and each test either validates
 * the content or plays the faulty lock. The game must keep running on such content: a bad lock
 * stays closed or keeps its picture.
 */
using FourWalls.Locks;

namespace FourWalls.Tests.Locks;

/// <summary>Locks authored wrong (fixture "Locks": a sprite folder of three sprites n0, n1, n10).</summary>
public class LockContentTests
{
    private static HeadlessGame Faults(string scene)
    {
        var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "Locks"));
        g.Load(scene);
        return g;
    }

    [Fact]
    public void The_content_check_reports_a_short_folder_unequal_names_a_short_code_unknown_symbols_and_a_missing_wheel()
    {
        using var g = Faults("Faults");
        // Only the problems of this scene are kept, since the fixture folder holds another scene
        // as well.
        var problems = ContentValidator.Validate(g.Host).Where(p => p.Contains("Faults.json")).ToList();
        string[] expected =
        {
            "/Lock: NumberLock.numberSprites: 'Sprites/unnamed' holds 3 sprites, fewer than the 10 positions of a wheel",
            "/Lock: NumberLock.numberSprites: the sprite names of 'Sprites/unnamed' differ in length (n0, n1, n10)",
            "/Lock: NumberLock.Password: '5x' is shorter than the 4 wheels",
            "/Lock: NumberLock.Password: no sprite of 'Sprites/unnamed' ends in the symbol '5'",
            "/Lock: NumberLock.Password: no sprite of 'Sprites/unnamed' ends in the symbol 'x'",
            "/ThreeWheels: NumberLock.wheels: child 3 is not a wheel: the lock has 4 wheels as its first children",
        };
        // Matching the end of each message leaves the file part before it free, and further
        // problems do not fail the test.
        foreach (var e in expected) Assert.Contains(problems, p => p.EndsWith(e, StringComparison.Ordinal));
        // Names are matched by their last character: n0 and n10 supply '0', n1 supplies '1'.
        Assert.DoesNotContain(problems, p => p.Contains("symbol '0'") || p.Contains("symbol '1'"));
    }

    [Fact]
    public void A_tap_onto_a_position_without_a_sprite_advances_it_and_keeps_the_picture()
    {
        using var g = Faults("Faults");
        var positions = g.Get<NumberLock>("Lock").currentIndividualIndex;
        // In ordinal order the sprites n0, n1, n10 belong to positions 0, 1 and 2, so two taps
        // reach the last picture. The third tap goes to position 3, which has none.
        g.Tap("W0"); g.Tap("W0");
        Assert.Equal("n10", g.Get<Image>("W0").Sprite?.Name);
        g.Tap("W0");
        Assert.Equal(3, positions[0]);
        Assert.Equal("n10", g.Get<Image>("W0").Sprite?.Name);
    }

    [Fact]
    public void A_lock_short_of_a_wheel_never_opens()
    {
        using var g = Faults("Faults");
        g.Step(3);
        Assert.False(g.Get<NumberLock>("ThreeWheels").IsOpen); // its three wheels show 0 1 0 of "0101"
    }

    [Fact]
    public void Each_wheel_is_read_at_the_last_index_of_the_second_wheels_name()
    {
        using var g = Faults("ShortNames");
        // The second wheel's name sets the index for all: a two-character name such as n1 gives
        // index 1, where n10 has '1' and not its final '0'.
        Assert.True(g.Get<NumberLock>("Ones").IsOpen);       // n10 read at index 1: '1'
        Assert.False(g.Get<NumberLock>("ZeroFirst").IsOpen); // not by its own last character '0'
    }
}
