using FourWalls.Shell;
using FourWalls.Tests.Items;
using FourWalls.View;

namespace FourWalls.Tests.View;

/// <summary>Openings and turns in the real stages move as drawing only: the open piece is there, and takes presses,
/// in the frame it always was while its picture eases in; with reduced motion the same change is a cut.</summary>
public class OpeningMotionTests
{
    private static HeadlessGame Stage(string stage, bool reduced)
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load(stage);
        g.Step(2);
        if (reduced) Assert.True(g.Host.Services.Player.Set("reducedMotion", "true"));
        return g;
    }

    /// <summary>A stage started from the menu draws its first frame as its components made it, the first wall with
    /// that wall's pieces: drawn as read, it showed every close-up's pieces and the hint panel over the wall, which
    /// then faded out with the wall's crossfade.</summary>
    [Theory]
    [InlineData("RoomStage", "Room")]
    [InlineData("CarStage", "Car")]
    public void A_stage_s_first_frame_shows_only_what_its_first_wall_shows(string card, string stage)
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load("Menu");
        g.Tap("StartButton");
        g.Tap(card);
        Assert.True(g.StepUntil(() => g.Scene.Name == stage, 2000));
        var first = Drawn(g);
        g.StepSeconds(1f); // past any crossfade
        Assert.Empty(first.Except(Drawn(g)));
        Assert.Contains(first, o => o.Name == "Wall1");
    }

    private static HashSet<GameObject> Drawn(HeadlessGame g)
    {
        var drawn = new HashSet<GameObject>();
        foreach (var d in g.Host.DrawList.Items)
            if (d.Source?.GameObject is { } o) drawn.Add(o.Parent is { Name: "Wall1" } wall ? wall : o);
        return drawn;
    }

    [Theory]
    [InlineData("Room", "NightStand TumbaClose_Open2", "TumbaOpen2", "Magnifier", "Magnifier", false)]
    [InlineData("Room", "NightStand TumbaClose_Open2", "TumbaOpen2", "Magnifier", "Magnifier", true)]
    [InlineData("Room", "ArrowRight DeskPedestal PencilCaseClosed KeySmall slot DrawerClosed", "DeskDrawerFront", "KeyYellow", "KeyYellow", false)]
    [InlineData("Car", "VisorButton", "openSun", "TagHalfLeft", "tagHalfLeft", false)]
    [InlineData("Car", "CompartmentButton", "GlassesTray", "Glasses", "glasses", false)]
    [InlineData("Car", "CompartmentButton", "GlassesTray", "Glasses", "glasses", true)]
    public void An_opening_moves_while_what_it_holds_can_be_taken_at_once(string stage, string taps, string piece, string inside, string item, bool reduced)
    {
        using var g = Stage(stage, reduced);
        foreach (var tap in taps.Split(' ')) g.Tap(tap);
        var open = g.Get(piece);
        Assert.True(open.ActiveSelf);
        Assert.Equal(!reduced, g.Scene.Motion.IsMoving(open));
        g.Tap(inside); // the next frame: the piece is still on its way in
        Assert.Equal(item, g.ItemIn(0));
        if (!reduced) Assert.True(g.Scene.Motion.IsMoving(open));
        g.StepSeconds(0.5f);
        Assert.False(g.Scene.Motion.IsMoving(open));
    }

    /// <summary>The night-stand's open picture is swapped whole, but its drawer's front and inside come with it on
    /// their own: drawn first where the closed front was (higher, narrower), they slide down to where they rest.</summary>
    [Fact]
    public void A_drawer_slides_out_from_its_closed_place_as_its_open_picture_comes()
    {
        using var g = Stage("Room", false);
        g.Tap("NightStand");
        g.StepSeconds(0.5f);
        g.Tap("TumbaClose_Open2");
        Assert.True(g.Scene.Motion.IsMoving(g.Get("TumbaFront2")));
        Assert.True(g.Scene.Motion.IsMoving(g.Get("TumbaTin2")));
        var start = Drawn(g, "TumbaFront2");
        float tin = Drawn(g, "TumbaTin2").Size.Y;
        g.StepSeconds(0.5f);
        var rest = Drawn(g, "TumbaFront2");
        Assert.True(start.Center.Y - rest.Center.Y > 20f, $"{start.Center} -> {rest.Center}");
        Assert.InRange(start.Size.X / rest.Size.X, 0.93f, 0.96f); // the closed front's width
        Assert.True(tin < 0.2f * Drawn(g, "TumbaTin2").Size.Y); // the inside hidden behind the front at first
        Assert.False(g.Scene.Motion.IsMoving(g.Get("TumbaFront2")));
    }

    private static DrawItem Drawn(HeadlessGame g, string sprite) =>
        g.Host.DrawList.Items.ToArray().Single(d => d.InWorld && d.Sprite?.Name == sprite);

    /// <summary>A zoom draws the same pictures at another scale: the whole wall as it was fades into the closer
    /// look, and back out of it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zoom_and_its_return_crossfade_the_whole_picture_unless_motion_is_reduced(bool reduced)
    {
        using var g = Stage("Room", reduced);
        var cam = g.Scene.MainCamera!;
        float size = cam.OrthographicSize;
        int before = g.Host.DrawList.Items.ToArray().Count(d => d.InWorld);
        g.Tap("WallClock");
        Assert.Equal(size / 2, cam.OrthographicSize); // zoomed in the frame it always was
        Assert.Equal(!reduced, g.Scene.Motion.CrossfadeRunning);
        int drawn = g.Host.DrawList.Items.ToArray().Count(d => d.InWorld);
        Assert.Equal(reduced ? before : 2 * before, drawn);
        g.StepSeconds(StageView.CrossfadeSeconds);
        Assert.False(g.Scene.Motion.CrossfadeRunning);
        g.Tap("ReturnButton");
        Assert.Equal(size, cam.OrthographicSize);
        Assert.Equal(!reduced, g.Scene.Motion.CrossfadeRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turn_of_the_view_crossfades_from_the_wall_before_unless_motion_is_reduced(bool reduced)
    {
        using var g = Stage("Room", reduced);
        var view = g.Find<DisplayImage>();
        var before = view.ViewSpriteName;
        g.Tap("ArrowRight");
        Assert.NotEqual(before, view.ViewSpriteName); // the wall changed in the frame it always did
        Assert.Equal(!reduced, g.Scene.Motion.CrossfadeRunning);
        g.Step();
        // the wall before, drawn over the new one and already fading
        if (!reduced) Assert.Contains(g.Host.DrawList.Items.ToArray(), d => d.InWorld && d.Sprite?.Name == before && d.Color.A is > 0f and < 1f);
        g.StepSeconds(StageView.CrossfadeSeconds);
        Assert.False(g.Scene.Motion.CrossfadeRunning);
        Assert.DoesNotContain(g.Host.DrawList.Items.ToArray(), d => d.Sprite?.Name == before);
    }

    /// <summary>Turns pressed as fast as a fade lasts: each fade carries what is left of the one before, not the
    /// walls seen before that, which would stay in every frame at no visible strength, their pictures held.</summary>
    [Fact]
    public void Quick_turns_fade_from_the_last_walls_only()
    {
        using var g = Stage("Room", reduced: false);
        var view = g.Find<DisplayImage>();
        var seen = new List<string> { view.ViewSpriteName };
        for (int turn = 0; turn < 4; turn++)
        {
            g.Tap("ArrowRight");
            seen.Add(view.ViewSpriteName);
            g.StepSeconds(StageView.CrossfadeSeconds - g.FrameTime);
        }
        var drawn = g.Host.DrawList.Items.ToArray().Where(d => d.InWorld).Select(d => d.Sprite?.Name).ToArray();
        Assert.Equal(seen[0], seen[4]);
        Assert.DoesNotContain(seen[1], drawn);
        Assert.Contains(seen[3], drawn);
    }
}
