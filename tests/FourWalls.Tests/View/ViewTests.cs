/*
 * Plays the "View" fixture scene headlessly and checks what the player sees and what a tap
 * reaches: wall turning, close-ups, zoom, the groups shown with each wall, and the arrow and
 * return buttons. Each test gets its own game from Play, presses objects by name or by pixel,
 * steps frames where the result needs them, then reads the display, the camera or the log.
 * TapProbe and Revealer are components for that scene; the probe's log lines are how the tests
 * learn where a tap landed.
 */
using FourWalls.View;

namespace FourWalls.Tests.View;

/// <summary>Logs each tap it receives, so tests can see which tappable object a press reached.</summary>
public sealed class TapProbe : Component, IIneractable
{
    /// <summary>
    /// The tests search the log for the "tap " prefix and the object's name, so this text must
    /// change together with them.
    /// </summary>
    public void Interact(DisplayImage currentDisplay) => Log("tap " + GameObject.Name);
}

/// <summary>A world-space button that shows an object lying under it, like a cupboard door.</summary>
public sealed class Revealer : Component
{
    /// <summary>
    /// May stay null, in which case Reveal does nothing.
    /// </summary>
    public GameObject? Target;
    public void Reveal() => Target?.SetActive(true);
}

public class ViewTests
{
    /// <summary>
    /// Passes this test assembly along with the game's, as TapProbe and Revealer live here and not
    /// in the game. One frame is run before the game is handed over, so tests start from a scene
    /// that has already updated once. The caller disposes the game.
    /// </summary>
    private static HeadlessGame Play()
    {
        var g = new HeadlessGame(Path.Combine(TestContent.Fixtures, "View"), new[] { GameAssembly.Assembly, typeof(TapProbe).Assembly });
        g.Load("View");
        g.Step();
        return g;
    }

    private static DisplayImage View(HeadlessGame g) => g.Get<DisplayImage>("displayImage");
    /// <summary>
    /// The name of the sprite on display is the tests' measure of which wall or close-up is shown.
    /// </summary>
    private static string Shown(HeadlessGame g) => View(g).ViewSpriteName;

    [Theory]
    [InlineData(5, 1)]
    [InlineData(0, 4)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(-1, -1)]
    public void CurrentWall_setter_wraps_only_five_and_zero(int set, int stored)
    {
        // The setter is no modulo: 5 becomes 1 and 0 becomes 4, one step past either end, while 7
        // and -1 are stored as they are.
        using var g = Play();
        View(g).CurrentWall = set;
        Assert.Equal(stored, View(g).CurrentWall);
    }

    [Fact]
    public void Arrows_turn_through_the_four_walls_and_wrap()
    {
        using var g = Play();
        Assert.Equal("Wall1", Shown(g));
        var seen = new List<string>();
        // Starting on Wall1, the fourth tap is the one that steps past 4 and has to land on Wall1
        // again. The single left tap afterwards tests the wrap at the other end.
        for (int i = 0; i < 4; i++) { g.Tap("ArrowRight"); g.Step(); seen.Add(Shown(g)); }
        Assert.Equal(new[] { "Wall2", "Wall3", "Wall4", "Wall1" }, seen);
        g.Tap("ArrowLeft"); g.Step();
        Assert.Equal("Wall4", Shown(g));
    }

    [Fact]
    public void First_frame_shows_the_arrows_and_hides_the_return_button()
    {
        using var g = Play();
        Assert.Equal(1f, g.Get<Image>("ArrowRight").Color.A);
        Assert.True(g.Get<Button>("ArrowRight").Enabled);
        Assert.Equal(0f, g.Get<Image>("ReturnButton").Color.A);
        Assert.False(g.Get<Button>("ReturnButton").Enabled);
        // Being invisible and disabled is not enough: the hidden button must also be the first
        // sibling, beneath the others.
        Assert.Equal(0, g.Get("ReturnButton").GetSiblingIndex());
    }

    [Fact]
    public void Close_up_replaces_the_wall_and_the_return_button_brings_back_the_wall_faced()
    {
        using var g = Play();
        g.Tap("ArrowRight"); g.Step();
        g.Tap("ArrowLeft"); g.Step(); // back on wall 1, via both arrows
        g.Tap("OpenCloseA"); g.Step();
        Assert.Equal("CloseA", Shown(g));
        Assert.Equal(StageView.State.ChangedView, View(g).CurrentState);
        Assert.False(g.Get<Button>("ArrowRight").Enabled);
        Assert.True(g.Get<Button>("ReturnButton").Enabled);
        Assert.True(g.Get("ArrowLeft").GetSiblingIndex() < g.Get("ReturnButton").GetSiblingIndex()); // hidden ones go beneath

        // The way back is one level deep: return must lead to Wall1, the wall last faced, and not
        // to CloseA.
        g.Tap("OpenCloseB"); g.Step(); // a close-up from within a close-up
        Assert.Equal("CloseB", Shown(g));
        g.Tap("ReturnButton"); g.Step();
        Assert.Equal("Wall1", Shown(g));
        Assert.Equal(StageView.State.normal, View(g).CurrentState);
        Assert.True(g.Get<Button>("ArrowRight").Enabled);
        Assert.Equal(1f, g.Get<Image>("ArrowRight").Color.A);
        Assert.Equal(0, g.Get("ReturnButton").GetSiblingIndex());
    }

    [Fact]
    public void Groups_follow_the_sprite_name_exactly()
    {
        using var g = Play();
        Assert.True(g.Get("Wall1").ActiveSelf);
        Assert.False(g.Get("Wall2").ActiveSelf);
        // Two frames are run after a tap before the groups are read, where the sprite checks in
        // the other tests run one.
        g.Tap("ArrowRight"); g.Step(2);
        Assert.False(g.Get("Wall1").ActiveSelf);
        Assert.True(g.Get("Wall2").ActiveSelf);
        g.Tap("ArrowLeft"); g.Step(2);
        g.Tap("OpenCloseA"); g.Step(2);
        Assert.True(g.Get("CloseA").ActiveSelf);
        Assert.False(g.Get("closeA").ActiveSelf); // differs only in case
        Assert.False(g.Get("Wall1").ActiveSelf);
        g.Get("Wall3").SetActive(true); // another component's switch is overruled
        // One frame without any change of view has to be enough to switch Wall3 off again, so the
        // groups cannot be updated only when the sprite changes.
        g.Step();
        Assert.False(g.Get("Wall3").ActiveSelf);
    }

    [Theory]
    [InlineData("UnderProbe", "tap UnderProbe")] // the layer-2 collider above it is skipped
    [InlineData("UntaggedProbe", null)]
    [InlineData("WrongCaseProbe", null)]
    public void Taps_reach_only_tagged_objects_off_layer_two(string pressed, string? logged)
    {
        using var g = Play();
        g.ClearLog();
        g.Tap(pressed);
        // The whole list of taps is compared, so a press that reached a second probe as well would
        // fail, as would one that should reach none.
        var taps = g.Log.Where(l => l.StartsWith("tap ")).ToList();
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, taps);
    }

    [Fact]
    public void Inactive_and_hidden_group_objects_are_never_tapped()
    {
        using var g = Play();
        // Turns scene units into pixels: a view 10.8 units high on 720 pixels gives 66.67 pixels a
        // unit, measured from the centre at (640, 360). This point is (773.33, 160), the next one
        // (440, 360).
        var inactive = new Vector2(640 + 2 * 66.666664f, 360 - 3 * 66.666664f);
        g.ClearLog();
        g.PressAt(inactive);
        var closeAProbe = new Vector2(640 - 3 * 66.666664f, 360); // lives in the CloseA group, not shown now
        g.PressAt(closeAProbe);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("tap "));
    }

    [Fact]
    public void Zoom_halves_the_view_centred_on_the_object_and_return_restores_the_scene_start_camera()
    {
        using var g = Play();
        var cam = g.Scene.MainCamera!;
        g.Tap("Zoomy"); g.Step();
        // The scene starts at size 5.4, so half of it is 2.7.
        Assert.Equal(2.7f, cam.OrthographicSize, 4);
        Assert.Equal(Vector3.Zero with { Z = -10 }, cam.Transform.Position);
        // Layer 2 is the one taps pass through, so the zoomed object stops taking them until
        // return puts it back on layer 0.
        Assert.Equal(2, g.Get("Zoomy").Layer);
        Assert.Equal(StageView.State.zoom, View(g).CurrentState);
        Assert.Equal("Wall1", Shown(g));

        g.Tap("ReturnButton"); g.Step();
        Assert.Equal(5.4f, cam.OrthographicSize);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);
        Assert.Equal(0, g.Get("Zoomy").Layer);
        Assert.Equal("Wall1", Shown(g));
        Assert.Equal(StageView.State.normal, View(g).CurrentState);
    }

    [Fact]
    public void Zoom_is_kept_inside_the_bounds()
    {
        using var g = Play();
        var cam = g.Scene.MainCamera!;
        g.Tap("ZoomRight");
        // right edge on the bounds' right edge: 9.6 - 2.7 * 16/9
        Assert.Equal(9.6f - 4.8f, cam.Transform.Position.X, 4);
        Assert.Equal(0f, cam.Transform.Position.Y, 4);
        // Brings the start camera back, so the second zoom does not begin from the first one's
        // position.
        g.Tap("ReturnButton");

        g.Tap("ZoomWide"); // ratio 1.5: wider and taller than the bounds
        // Half the height is 8.1 and half the width 14.4, against bounds of 5.4 and 9.6. Such a
        // view cannot fit, so the left and bottom edges decide: the camera lands at x 4.8, y 2.7.
        float h = 5.4f * 1.5f, w = h * 16f / 9f;
        Assert.Equal(-9.6f + w, cam.Transform.Position.X, 4); // left edges aligned
        Assert.Equal(-5.4f + h, cam.Transform.Position.Y, 4); // bottom edges aligned
    }

    [Fact]
    public void A_zoomed_object_takes_no_second_tap()
    {
        using var g = Play();
        var cam = g.Scene.MainCamera!;
        g.Tap("Zoomy");
        float size = cam.OrthographicSize;
        // The zoom has centred the view on Zoomy, so the middle pixel lies on it.
        g.PressAt(640, 360);
        Assert.Equal(size, cam.OrthographicSize);
    }

    [Fact]
    public void Return_from_a_close_up_opened_while_zoomed_also_restores_the_camera()
    {
        using var g = Play();
        var cam = g.Scene.MainCamera!;
        g.Tap("Zoomy");
        // Called directly instead of through a tap, which puts a close-up on top of a zoom that is
        // still in force.
        View(g).ShowCloseUp("CloseA");
        g.Step();
        g.Tap("ReturnButton"); g.Step();
        Assert.Equal(5.4f, cam.OrthographicSize);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);
        Assert.Equal(0, g.Get("Zoomy").Layer);
        Assert.Equal("Wall1", Shown(g));
    }

    [Fact]
    public void A_quick_click_on_a_door_does_not_also_tap_what_the_door_reveals()
    {
        using var g = Play();
        g.ClearLog();
        // The door shows its object during this very press, so the object is active by the end of
        // it and still must not receive it.
        g.Tap("RevealButton"); // press and release inside one frame
        Assert.True(g.Get("Revealed").ActiveSelf);
        Assert.DoesNotContain("tap Revealed", g.Log);
        g.Tap("Revealed"); // the next press reaches it
        Assert.Contains("tap Revealed", g.Log);
    }

    [Fact]
    public void A_press_on_a_screen_button_stays_with_the_button_when_the_zoom_puts_the_wall_under_it()
    {
        using var g = Play();
        g.Tap("Zoomy");
        g.ClearLog();
        // The button's own action undoes the zoom. The press must count for the button alone,
        // although the probe lies at the same pixel while the zoom lasts.
        g.Tap("ReturnButton"); // zoomed, UnderReturnProbe lies right under the return button
        Assert.DoesNotContain("tap UnderReturnProbe", g.Log);
        Assert.Equal(StageView.State.normal, View(g).CurrentState);
        Assert.Equal(5.4f, g.Scene.MainCamera!.OrthographicSize);
    }
}
