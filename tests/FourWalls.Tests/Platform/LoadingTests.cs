/*
 * Checks how a scene is replaced while another is playing. LoadSceneAsync returns an operation
 * whose progress, completion and error the tests poll while stepping frames; LoadScene takes a
 * name and is judged only by the scene and the host's error. A good load swaps the scene at the
 * end of a frame, and a failed one leaves the current scene running with the error reported.
 */
namespace FourWalls.Tests.Platform;

/// <summary>Scene loads in the background: progress, held activation, the swap at the end of a frame, and broken scenes.</summary>
public class LoadingTests
{
    private static int Index(HeadlessGame g, string scene) => g.Scene.SceneManager.IndexOf(scene);

    [Fact]
    public void Progress_rises_to_exactly_0_9_and_holds_there_while_activation_is_held_back()
    {
        using var g = PlatformContent.Play("Stage");
        var stage = g.Scene;
        var op = g.Scene.SceneManager.LoadSceneAsync(Index(g, "Second"));
        // Set before any frame is stepped, so the load cannot reach activation first.
        op.AllowSceneActivation = false;
        var seen = new List<float> { op.Progress };
        Assert.True(g.StepUntil(() =>
        {
            // The condition runs again as frames pass, so it also serves as the recorder of
            // progress.
            seen.Add(op.Progress);
            Assert.False(op.IsDone);
            return op.Progress >= SceneManager.LoadedProgress;
        }));
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // Pairs each value with its successor; equal neighbours are allowed, since progress may
        // stand still for a frame.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), string.Join(", ", seen));

        g.Step(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Same(stage, g.Scene);
        Assert.Null(op.Error);
    }

    [Fact]
    public void Allowing_activation_swaps_the_scene_at_the_end_of_that_frame_and_the_new_one_steps_before_it_is_drawn()
    {
        using var g = PlatformContent.Play("Stage");
        var old = g.Get<LifeProbe>("Child");
        var op = g.Scene.SceneManager.LoadSceneAsync(Index(g, "Second"));
        op.AllowSceneActivation = false;
        Assert.True(g.StepUntil(() => op.Progress == 0.9f));

        op.AllowSceneActivation = true;
        g.Step();
        long frame = g.Host.Time.FrameCount;
        Assert.Equal("Second", g.Scene.Name);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(frame, old.LastUpdateFrame); // the old scene played this frame out
        var newcomer = g.Get<LifeProbe>("Newcomer");
        // woken at its end, then started and stepped once, with no time passing, so its first drawn frame is
        // what its components made of it and not the scene as read
        Assert.Equal((frame, frame, 1), (newcomer.AwakeFrame, newcomer.StartFrame, newcomer.Updates));
        // No time passes in the step at arrival, so no FixedUpdate appears here.
        Assert.Equal(new[] { "Awake", "Start", "Update" }, newcomer.Firsts);

        g.Step(2);
        // One update from the arrival plus one for each of the two frames.
        Assert.Equal(3, newcomer.Updates);
        Assert.Equal(frame, old.LastUpdateFrame); // the old scene runs no more
    }

    [Fact]
    public void A_broken_scene_reports_its_error_and_the_current_scene_plays_on()
    {
        using var g = PlatformContent.Play("Stage");
        var stage = g.Scene;
        var child = g.Get<LifeProbe>("Child");
        g.ClearLog();
        var op = g.Scene.SceneManager.LoadSceneAsync(Index(g, "Broken"));
        Assert.True(g.StepUntil(() => op.Error != null));
        Assert.EndsWith("Broken.json", op.Error!.File);
        // The error names the object and field that failed to bind, so the content can be found
        // and mended.
        Assert.Equal(("/Shelf/Jar", "BindProbe.Target"), (op.Error.ObjectPath, op.Error.Field));
        Assert.Contains("/Shelf/Lid", op.Error.Detail);
        Assert.False(op.IsDone);
        Assert.Contains(g.Log, l => l.Contains("Content error") && l.Contains("BindProbe.Target"));
        // The host shows the same message, passed through ShortPaths.
        Assert.Equal(g.Host.ShortPaths(op.Error.Message), g.Host.Error);

        // The old scene must lose no frame: five steps give exactly five more updates.
        int updates = child.Updates;
        g.Step(5);
        Assert.Same(stage, g.Scene);
        Assert.Equal(updates + 5, child.Updates);
    }

    [Fact]
    public void A_broken_scene_loaded_at_once_also_leaves_the_current_scene()
    {
        using var g = PlatformContent.Play("Stage");
        var stage = g.Scene;
        // No operation is returned here, so the failure can be seen only through the host.
        g.Scene.SceneManager.LoadScene("Broken");
        g.Step(2);
        Assert.Same(stage, g.Scene);
        Assert.Contains("BindProbe.Target", g.Host.Error);

        g.Scene.SceneManager.LoadScene("Second"); // a good load afterwards clears the message
        g.Step();
        Assert.Equal("Second", g.Scene.Name);
        Assert.Null(g.Host.Error);
    }
}
