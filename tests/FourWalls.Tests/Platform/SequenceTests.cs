/*
 * Runs coroutines in a headless game one frame at a time and checks the frame in which each wait
 * resumes. The timing tests put a routine in WaitProbe.Next; the probe's Update starts it in the
 * following step, the routine marks the frame count around its waits, and Gaps turns the marks
 * into distances. The tests of ending and pausing use LifeProbe components and look at the scene's
 * count of sequences instead.
 */
using System.Collections;

namespace FourWalls.Tests.Platform;

/// <summary>Timed sequences: when waits resume, and that a sequence lives and pauses with its component.</summary>
public class SequenceTests
{
    /// <summary>
    /// Hands the game over undisposed, so a caller has to take it with a using of its own. One step
    /// has already run with Next still null, so a routine set afterwards starts in the caller's
    /// first step.
    /// </summary>
    private static (HeadlessGame Game, WaitProbe Probe) Setup(float frameTime = 1f / 60)
    {
        var g = PlatformContent.Play("Empty");
        g.FrameTime = frameTime;
        var probe = g.Spawn<WaitProbe>("Waiter");
        g.Step();
        return (g, probe);
    }

    /// <summary>Marks the frame, then after each wait marks the frame again.</summary>
    private static IEnumerator MarkAround(WaitProbe p, params object?[] waits)
    {
        // An iterator's body does not run until it is first advanced, so this marks the frame the
        // sequence starts in, not the one it was created in. With n finished waits there are n + 1
        // marks.
        p.Mark();
        foreach (var w in waits)
        {
            yield return w;
            p.Mark();
        }
    }

    /// <summary>
    /// Marks at frames 5, 6 and 8 give 1 and 2; a single mark gives an empty array.
    /// </summary>
    private static long[] Gaps(WaitProbe p) => p.Marks.Zip(p.Marks.Skip(1), (a, b) => b - a).ToArray();

    [Theory]
    [InlineData(1f / 60, 1f, 60)]
    [InlineData(1f / 60, 0.1f, 6)]
    [InlineData(1f / 50, 1f, 50)] // 50 frames of 1/50 s add up to a hair under 1 in binary
    [InlineData(1f / 30, 0.5f, 15)]
    [InlineData(1f / 60, 0.01f, 1)] // less than a frame: the next frame
    public void Waiting_seconds_resumes_in_the_first_frame_that_much_game_time_later(float frameTime, float seconds, int frames)
    {
        var (g, probe) = Setup(frameTime);
        using var _ = g;
        probe.Next = p => MarkAround(p, new WaitForSeconds(seconds));
        // The first of these steps starts the sequence and makes the first mark, so only frames -
        // 1 frames of waiting have passed when they end. For 60 frames the mark comes in step 1
        // and the wait resumes in step 61, the extra step below.
        g.Step(frames);
        Assert.Single(probe.Marks); // not a frame early
        g.Step();
        Assert.Equal(new long[] { frames }, Gaps(probe));
    }

    [Fact]
    public void A_zero_wait_and_a_null_each_resume_in_the_next_frame_never_the_same_one()
    {
        var (g, probe) = Setup();
        using var _ = g;
        // The negative wait is held to the same rule as zero. Five waits make six marks, and a
        // wait that resumed at once would show as a gap of 0.
        probe.Next = p => MarkAround(p, new WaitForSeconds(0), null, new WaitForSeconds(-1), null, null);
        g.Step(10);
        Assert.Equal(new long[] { 1, 1, 1, 1, 1 }, Gaps(probe));
    }

    [Theory]
    [InlineData(1)] // a number of seconds written without WaitForSeconds
    [InlineData("1s")]
    public void Yielding_anything_but_a_supported_wait_is_an_error_naming_the_component(object wait)
    {
        var (g, probe) = Setup();
        using var _ = g;
        probe.Next = p => MarkAround(p, wait);
        // The probe starts the sequence inside this step, so the unsupported value surfaces as an
        // exception from the step itself.
        var e = Assert.Throws<InvalidOperationException>(() => g.Step());
        Assert.Contains("/Waiter:WaitProbe: a timed sequence yielded", e.Message);
    }

    [Fact]
    public void A_sequence_started_from_a_sequence_first_resumes_in_the_next_frame()
    {
        var (g, probe) = Setup();
        using var _ = g;
        IEnumerator Outer(WaitProbe p)
        {
            // Yielding first moves the inner start out of the probe's Update and into a resumed
            // sequence. If the new sequence were advanced again in that same frame, its first gap
            // would be 0.
            yield return null;
            p.StartCoroutine(MarkAround(p, new WaitForSeconds(0), null));
        }
        probe.Next = Outer;
        g.Step(6);
        Assert.Equal(new long[] { 1, 1 }, Gaps(probe));
    }

    [Fact]
    public void A_sequence_ends_when_its_component_is_destroyed_with_its_object_or_an_ancestor()
    {
        using var g = PlatformContent.Play("Empty");
        var parent = g.Scene.CreateObject("Parent");
        var own = g.Spawn<LifeProbe>("Own");
        var child = g.Spawn<LifeProbe>("Child", parent);
        var sequences = new[] { own, child }.Select(p => p.StartCoroutine(Forever())).ToArray();
        g.Step(2);
        Assert.Equal(2, g.Scene.Sequences.Count);

        g.Scene.Destroy(own.GameObject);
        // Child sits under this object, so its sequence has to end although only the ancestor is
        // named; Own covers destruction of the component's own object.
        g.Scene.Destroy(parent);
        g.Step();
        Assert.All(sequences, s => Assert.True(s.IsDone));
        Assert.Equal(0, g.Scene.Sequences.Count);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_sequence_pauses_while_its_object_is_inactive_and_goes_on_where_it_was()
    {
        using var g = PlatformContent.Play("Stage");
        var child = g.Get<LifeProbe>("Child");
        g.Step(5);
        int steps = child.SequenceSteps;
        g.Get("Parent").SetActive(false);
        g.Step(30);
        Assert.Equal(steps, child.SequenceSteps);
        g.Get("Parent").SetActive(true);
        g.Step(4);
        // Exactly four more: the thirty inactive frames are not made up for, and the first step
        // after waking already counts.
        Assert.Equal(steps + 4, child.SequenceSteps);
        Assert.Equal(1, g.Scene.Sequences.Count); // the same sequence, not a second one
    }

    [Fact]
    public void Stopping_a_component_s_sequences_leaves_the_others_running()
    {
        var (g, probe) = Setup();
        using var _ = g;
        var other = g.Spawn<WaitProbe>("Other");
        probe.Next = p => MarkAround(p, null, null, null);
        other.Next = p => MarkAround(p, null, null, null);
        // Two steps give each probe two marks, one at the start and one after the first null. Once
        // stopped, the first probe stays at two, while the other finishes its three waits with
        // four.
        g.Step(2);
        probe.StopAllCoroutines();
        g.Step(5);
        Assert.Equal(2, probe.Marks.Count);
        Assert.Equal(4, other.Marks.Count);
    }
}
