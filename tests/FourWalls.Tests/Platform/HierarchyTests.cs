/*
 * Checks when components wake, start, step and are torn down as objects and components are
 * switched on and off. The tests drive a headless game frame by frame and read counters kept by
 * LifeProbe components; for example, Firsts gives the order in which callbacks first arrived.
 * Observe gathers one second of such counts into a Seen record, so the same scene can be compared
 * before, during and after its parents are off. SetActive, Spawn and Destroy act between frames
 * here, so an assertion placed before the next Step checks an immediate effect, and one placed
 * after it checks what the frame did.
 */
namespace FourWalls.Tests.Platform;

public class HierarchyTests
{
    /// <summary>
    /// Being a record, it compares by value, so one Assert.Equal checks the whole observation, and
    /// an earlier one can be reused as the expected result.
    /// </summary>
    private sealed record Seen(int Updates, int Fixed, int Steps, bool Drawn, bool Hit, int MouseDowns, int Clicks);

    /// <summary>Plays one second, pressing the child and the button once in it; reports what reached them.</summary>
    private static Seen Observe(HeadlessGame g)
    {
        var child = g.Get<LifeProbe>("Child");
        var button = g.Get<LifeProbe>("PanelButton");
        // The counters run on from earlier play, so only differences from this snapshot are
        // reported.
        var before = (child.Updates, child.FixedUpdates, child.SequenceSteps, child.MouseDowns, button.Clicks);
        // Each PressAt below plays a frame of its own, so 58 + 1 + 1 makes the 60 updates the test
        // expects; at 50 fixed steps a second that gives 50.
        g.Step(58);
        bool hit = Physics2D.Raycast(g.Scene, new Vector2(3, 0), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers) != null;
        bool drawn = g.Drawn().Contains("Child");
        g.PressAt(g.Screen(3, 0));
        g.PressAt(200, 600);
        return new Seen(child.Updates - before.Updates, child.FixedUpdates - before.FixedUpdates, child.SequenceSteps - before.SequenceSteps,
            drawn, hit, child.MouseDowns - before.MouseDowns, button.Clicks - before.Clicks);
    }

    [Fact]
    public void An_inactive_parent_stops_hides_and_unhits_its_children_until_it_is_active_again()
    {
        using var g = PlatformContent.Play("Stage");
        var running = Observe(g);
        Assert.Equal(new Seen(60, 50, 60, true, true, 1, 1), running);

        g.Get("Parent").SetActive(false);
        g.Get("Panel").SetActive(false);
        Assert.Equal(new Seen(0, 0, 0, false, false, 0, 0), Observe(g));
        Assert.True(g.Get("Child").ActiveSelf); // only the parents were switched off

        g.Get("Parent").SetActive(true);
        g.Get("Panel").SetActive(true);
        Assert.Equal(running, Observe(g));
    }

    [Fact]
    public void Teardown_comes_once_to_each_woken_component_when_its_object_goes_or_the_scene_ends()
    {
        using var g = PlatformContent.Game();
        g.Load("Stage");
        var parent = g.Spawn<LifeProbe>("Gone");
        var child = g.Spawn<LifeProbe>("GoneChild", parent.GameObject);
        var sleeper = g.Scene.CreateObject("Sleeper", parent.GameObject);
        // Switched off before the component is added; in the other order the probe would wake at
        // once and be owed a teardown.
        sleeper.SetActive(false);
        var neverWoke = sleeper.AddComponent<LifeProbe>();
        g.Step(1);
        g.Scene.Destroy(parent.GameObject);
        // The repeated call must not tear anything down again. No frame is stepped before the
        // counts are read, so the teardown has to happen inside Destroy.
        g.Scene.Destroy(parent.GameObject);
        Assert.Equal((1, 1, 0), (parent.Teardowns, child.Teardowns, neverWoke.Teardowns));
        Assert.True(parent.SequencesEndedAtTeardown);

        var stays = g.Spawn<LifeProbe>("Stays");
        g.Step(1);
        g.Load("Second");
        Assert.Equal(1, stays.Teardowns);
    }

    [Fact]
    public void Awake_comes_once_when_first_active_and_Start_before_the_first_steps()
    {
        using var g = PlatformContent.Play("Stage");
        var sleeper = g.Get<LifeProbe>("Sleeper");
        var inner = g.Get<LifeProbe>("SleeperChild");
        Assert.Equal(0, sleeper.Awakes); // inactive at load: not woken
        Assert.Equal(new[] { "Awake", "Start", "Update" }, g.Get<LifeProbe>("Child").Firsts); // the first frame had no fixed step

        g.Get("SleeperChild").SetActive(false);
        g.Get("Sleeper").SetActive(true);
        Assert.Equal(g.Host.Time.FrameCount, sleeper.AwakeFrame); // woken at once, between frames
        Assert.Equal(0, inner.Awakes); // its own switch is still off

        g.Step();
        // Two frames of 1/60 s add up to 0.033 s, past the 0.02 s of a fixed step, so this frame
        // has one and it comes before Update.
        Assert.Equal(new[] { "Awake", "Start", "FixedUpdate", "Update" }, sleeper.Firsts);
        Assert.Equal(sleeper.AwakeFrame + 1, sleeper.StartFrame);

        g.Get("SleeperChild").SetActive(true);
        // The child has woken but not started when its parent goes off and on again; it must still
        // get one Awake and one Start.
        g.Get("Sleeper").SetActive(false);
        g.Get("Sleeper").SetActive(true);
        g.Step(3);
        Assert.Equal((1, 1), (sleeper.Awakes, sleeper.Starts));
        Assert.Equal((1, 1), (inner.Awakes, inner.Starts));
    }

    [Fact]
    public void A_component_added_in_play_wakes_at_once_and_starts_in_the_next_frame()
    {
        using var g = PlatformContent.Play("Stage");
        g.Step();
        var probe = g.Spawn<LifeProbe>("Late");
        Assert.Equal(1, probe.Awakes);
        Assert.Equal(0, probe.Starts);
        long added = g.Host.Time.FrameCount;
        g.Step(2);
        Assert.Equal(added + 1, probe.StartFrame);
        Assert.Equal("Start", probe.Firsts[1]);

        var off = g.Scene.CreateObject("Off");
        off.SetActive(false);
        var later = off.AddComponent<LifeProbe>();
        g.Step();
        Assert.Equal((0, 0), (later.Awakes, later.Starts));
    }

    [Fact]
    public void An_object_switched_on_in_a_fixed_step_starts_before_its_first_frame_step()
    {
        using var g = PlatformContent.Play("Stage");
        g.Get<LifeProbe>("Child").WakeInFixedStep = g.Get("Sleeper");
        var sleeper = g.Get<LifeProbe>("Sleeper");
        // Early frames may hold no fixed step, so the test waits up to five frames for the one
        // that wakes the sleeper.
        Assert.True(g.StepUntil(() => sleeper.Awakes > 0, 5));
        Assert.Equal(0, sleeper.Updates); // not in the frame it woke in: it has not started yet
        g.Step();
        Assert.Equal(new[] { "Awake", "Start" }, sleeper.Firsts.Take(2));
        Assert.Equal(1, sleeper.Updates);
    }

    [Fact]
    public void A_disabled_component_runs_nothing_and_wakes_when_enabled()
    {
        using var g = PlatformContent.Play("Stage");
        var off = g.Scene.CreateObject("Switched");
        off.SetActive(false);
        var probe = off.AddComponent<LifeProbe>();
        probe.Enabled = false;
        off.SetActive(true);
        g.Step(3);
        Assert.Equal((0, 0), (probe.Starts, probe.Updates)); // woken with its object, but never started
        probe.Enabled = true;
        g.Step();
        // Awakes is read only here, so what is pinned is one Awake in total, while Start and
        // Update both come in the first frame after enabling.
        Assert.Equal((1, 1, 1), (probe.Awakes, probe.Starts, probe.Updates));
    }
}
