/*
 * Tests the tween arithmetic by itself first, through Evaluate, Parse and DeltaAngle, and then
 * whole turns in a headless game. RotateTo takes an owner component and a target object; the turn
 * advances as the game steps, and IsDone tells when it has ended. WaitProbe serves only as the
 * owner here, with no routine given to it.
 */
namespace FourWalls.Tests.Platform;

/// <summary>The eased turn: it lands exactly on its target after its time, and goes the shorter way round.</summary>
public class TweenTests
{
    /// <summary>
    /// The middle values can be worked by hand. At 0.5 the ease-outs give 1 - 0.5² = 0.75 and 1 -
    /// 0.5³ = 0.875; at 0.25 the in-out curves give 2 × 0.25² = 0.125 and 4 × 0.25³ = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseOutQuint, 0f, 0f)]
    [InlineData(Ease.EaseOutQuint, 1f, 1f)]
    [InlineData(Ease.EaseOutElastic, 0f, 0f)]
    [InlineData(Ease.EaseOutElastic, 1f, 1f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.EaseOutQuint, -0.5f, 0f)] // outside the range: held at the ends
    [InlineData(Ease.EaseOutElastic, 1.5f, 1f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.EaseInOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutCubic, 0.25f, 0.0625f)]
    public void Curves_start_at_zero_and_end_at_one_exactly(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Tween.Evaluate(ease, t), 5);

    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeOutQuad", Ease.EaseOutQuad)]
    [InlineData("easeOutCubic", Ease.EaseOutCubic)]
    [InlineData("easeOutQuint", Ease.EaseOutQuint)]
    [InlineData("easeInOutQuad", Ease.EaseInOutQuad)]
    [InlineData("easeInOutCubic", Ease.EaseInOutCubic)]
    [InlineData("easeOutBack", Ease.EaseOutBack)]
    [InlineData("easeOutElastic", Ease.EaseOutElastic)]
    public void Every_curve_is_named_and_lands_exactly_on_its_ends(string name, Ease ease)
    {
        Assert.Equal(ease, Tween.Parse(name));
        // Tuples are compared without the tolerance used above, so a curve that ends at 0.99999
        // fails here. The next line asks the same of times outside the range.
        Assert.Equal((0f, 1f), (Tween.Evaluate(ease, 0f), Tween.Evaluate(ease, 1f)));
        Assert.Equal((0f, 1f), (Tween.Evaluate(ease, -1f), Tween.Evaluate(ease, 2f)));
    }

    [Fact]
    public void The_back_curve_overshoots_once_and_the_plain_ones_never_leave_the_range()
    {
        // Samples every hundredth, both ends included, since 100 / 100f is exactly 1.
        var back = Enumerable.Range(0, 101).Select(i => Tween.Evaluate(Ease.EaseOutBack, i / 100f)).ToArray();
        Assert.InRange(back.Max(), 1.05f, 1.15f);
        foreach (var ease in new[] { Ease.Linear, Ease.EaseOutQuad, Ease.EaseOutCubic, Ease.EaseInOutQuad, Ease.EaseInOutCubic })
        {
            var curve = Enumerable.Range(0, 101).Select(i => Tween.Evaluate(ease, i / 100f)).ToArray();
            // Zip pairs each sample with the one after it. Equal neighbours are allowed, so a
            // curve may level off but not fall. The message names the curve because one loop
            // checks them all.
            Assert.True(curve.Zip(curve.Skip(1)).All(p => p.First <= p.Second && p.Second <= 1f), $"{ease} rises steadily");
        }
    }

    [Fact]
    public void The_quintic_curve_rises_steadily_and_the_elastic_one_overshoots_then_settles()
    {
        var quint = Enumerable.Range(0, 101).Select(i => Tween.Evaluate(Ease.EaseOutQuint, i / 100f)).ToArray();
        Assert.True(quint.Zip(quint.Skip(1)).All(p => p.First <= p.Second));
        // A quintic ease-out is at 1 - 0.5⁵ = 0.96875 by half time.
        Assert.True(quint[50] > 0.9f); // an ease-out: most of the way by half time
        var elastic = Enumerable.Range(0, 101).Select(i => Tween.Evaluate(Ease.EaseOutElastic, i / 100f)).ToArray();
        Assert.True(elastic.Max() > 1.2f);
        // With a tenth of the time left the swing must already be within a hundredth of the
        // target.
        Assert.InRange(elastic[90], 0.99f, 1.01f);
    }

    /// <summary>
    /// Whole turns are taken off until the difference lies above -180 and at most 180. From 350 to
    /// 10 is -340, which becomes 20; from 30 to 750 is two full turns, which become 0; and -180
    /// becomes 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(0f, -90f, -90f)]
    [InlineData(30f, 750f, 0f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)] // a half turn either way is taken one way only
    public void The_turn_is_the_shorter_way_round(float from, float to, float delta) =>
        Assert.Equal(delta, Tween.DeltaAngle(from, to));

    [Theory]
    [InlineData(1f / 60, 1f, 60, Ease.EaseOutQuint)]
    [InlineData(1f / 60, 0.3f, 18, Ease.EaseOutElastic)]
    [InlineData(1f / 60, 0.5f, 30, Ease.Linear)]
    [InlineData(1f / 50, 0.3f, 15, Ease.EaseOutQuint)] // frame times whose sum falls a hair short in binary
    [InlineData(1f / 50, 1f, 50, Ease.Linear)]
    [InlineData(1f / 30, 0.5f, 15, Ease.EaseOutElastic)]
    public void A_turn_lands_exactly_on_its_target_when_its_time_is_up(float frameTime, float seconds, int frames, Ease ease)
    {
        using var g = PlatformContent.Play("Empty");
        g.FrameTime = frameTime;
        var owner = g.Spawn<WaitProbe>("Owner");
        var target = g.Scene.CreateObject("Dial");
        target.Transform.LocalEulerAngles = new Vector3(0, 0, 330);
        g.Step();
        var turn = Tween.RotateTo(owner, target, 60f, seconds, ease);
        // The turn was started between steps, so the next step is already its first frame and it
        // must land in step number frames, neither sooner nor later.
        g.Step(frames - 1);
        Assert.False(turn.IsDone);
        g.Step();
        Assert.True(turn.IsDone);
        // From 330 the short way is 90 degrees up through zero, yet the angle must read 60 and not
        // 420. No tolerance is given, so rounding left over from the steps would fail.
        Assert.Equal(60f, target.Transform.EulerAngles.Z);
    }

    [Fact]
    public void A_turn_across_zero_passes_through_zero_not_the_long_way()
    {
        using var g = PlatformContent.Play("Empty");
        var owner = g.Spawn<WaitProbe>("Owner");
        var target = g.Scene.CreateObject("Dial");
        target.Transform.LocalEulerAngles = new Vector3(0, 0, 340);
        g.Step();
        Tween.RotateTo(owner, target, -340f, 0.5f, Ease.Linear); // 20 as seen; 40 degrees the short way
        var seen = new List<float>();
        for (int i = 0; i < 30; i++) { g.Step(); seen.Add(target.Transform.EulerAngles.Z); }
        Assert.All(seen, z => Assert.True(z >= 340f || z <= 20f, $"went through {z}"));
        // Index 14 is the fifteenth of thirty steps. Half of the 40 degrees added to 340 makes
        // 360, which reads as 0.
        Assert.Equal(0f, seen[14], 3); // half way at half time
        Assert.Equal(20f, seen[^1], 3);
    }

    [Fact]
    public void A_turn_keeps_the_other_angles_and_stops_with_its_owner()
    {
        using var g = PlatformContent.Play("Empty");
        var owner = g.Spawn<WaitProbe>("Owner");
        var target = g.Scene.CreateObject("Dial");
        // The X and Y angles are not zero, so a turn that overwrote them would be noticed.
        target.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
        g.Step();
        var turn = Tween.RotateTo(owner, target, 90f, 1f, Ease.EaseOutQuint);
        g.Step(10);
        var z = target.Transform.EulerAngles.Z;
        Assert.Equal((10f, 20f), (target.Transform.EulerAngles.X, target.Transform.EulerAngles.Y));
        // Only the owner goes; the target stays in the scene, so its angle can still be read. The
        // turn must count as done although it never reached 90.
        g.Scene.Destroy(owner.GameObject);
        // Gives a turn that had outlived its owner time to move the target away from the saved
        // angle.
        g.Step(60);
        Assert.True(turn.IsDone);
        Assert.Equal(z, target.Transform.EulerAngles.Z);
    }
}
