/*
 * Checks the motion layer by comparing items in the host's draw list with how the same sprites
 * were drawn at rest. HighHidden prepares most entrance tests: it records the resting picture,
 * hides High, attaches an Appear and draws a frame without it, so that a later SetActive(true)
 * shows the piece in a view already on screen. Expected works out independently where a moving
 * point should be drawn. Frames last 1/60 s, so the step counts in the tests follow from the
 * durations given to the effects.
 */
namespace FourWalls.Tests.Platform;

/// <summary>The motion layer's pieces, shakes and crossfades: drawing only, eased on the game's fixed clock, over
/// in their time, and nothing at all with reduced motion or for a piece that comes with its view.</summary>
public class MotionTests
{
    /// <summary>
    /// Returns the first item with that sprite name, or null when none is in the list; tests use
    /// the null to prove that something is not drawn.
    /// </summary>
    private static DrawItem? Drawn(HeadlessGame g, string sprite)
    {
        foreach (var d in g.Host.DrawList.Items)
            if (d.Sprite?.Name == sprite) return d;
        return null;
    }

    /// <summary>
    /// For sprites that must be there: a missing one fails with its name.
    /// </summary>
    private static DrawItem Of(HeadlessGame g, string sprite) => Drawn(g, sprite) ?? throw new InvalidOperationException($"{sprite} not drawn");

    /// <summary>The order scene with "High" (4x4 at x -1, its child "HighChild" 1x1 at its centre) hidden, and how
    /// both were drawn before.</summary>
    private static (HeadlessGame G, DrawItem High, DrawItem Child) HighHidden(Appear? appear = null, bool reduced = false)
    {
        // Ownership of the game passes to the caller, which has to dispose it.
        var g = PlatformContent.Play("Order");
        g.Step();
        var rest = (Of(g, "High"), Of(g, "HighChild"));
        if (reduced) Assert.True(g.Host.Services.Player.Set("reducedMotion", "true"));
        var high = g.Get("High");
        high.SetActive(false);
        // Added only after High is off: a piece that has an Appear when it is switched off in view
        // starts a fade, which would disturb the tests.
        if (appear != null) high.AddComponent(appear);
        // Draws a frame without the piece, so that showing it next is a change within a running
        // view.
        g.Step();
        return (g, rest.Item1, rest.Item2);
    }

    /// <summary>
    /// Pivot is a fraction of the piece's size from its centre, so -0.5 in x is the left edge and
    /// 0.5 in y the top. The linear cases are at 0.5 at half time; the one that leaves Ease at its
    /// default is at 0.875, which is 1 - 0.5 cubed. The flip goes from -1 to 1 in height, so it is
    /// exactly flat halfway.
    /// </summary>
    public static TheoryData<string, Appear, float> Entrances() => new()
    {
        // what it starts as, and how far along its curve it is at half time
        { "slide", new Appear { From = new Vector2(0, 2), Seconds = 0.5f, Ease = Ease.Linear }, 0.5f },
        { "swing on the left edge", new Appear { Scale = new Vector2(0.2f, 1), Pivot = new Vector2(-0.5f, 0), Seconds = 0.5f, Ease = Ease.Linear }, 0.5f },
        { "drop from the top edge, eased", new Appear { Scale = new Vector2(1, 0.5f), Pivot = new Vector2(0, 0.5f), Seconds = 0.5f }, 0.875f },
        { "flip through edge-on", new Appear { Scale = new Vector2(1, -1), Pivot = new Vector2(0, 0.5f), Seconds = 0.5f, Ease = Ease.Linear }, 0.5f },
        { "turn", new Appear { Turn = 90, Pivot = new Vector2(-0.5f, -0.5f), Seconds = 0.5f, Ease = Ease.Linear }, 0.5f },
    };

    /// <summary>Where a point of the piece is drawn at eased progress t: scaled and turned about the pivot, offset.</summary>
    private static Vector2 Expected(Vector2 rest, Vector2 pivot, Appear a, float t, float k)
    {
        // Scale is applied before the turn, relative to the pivot, so the pivot itself moves only
        // by the offset.
        var scale = Vector2.Lerp(a.Scale, Vector2.One, t);
        var rel = (rest - pivot) * scale;
        // What remains of the turn, in radians: 90 degrees at t 0.5 leaves 45.
        float turn = a.Turn * (1 - t) * MathF.PI / 180f;
        rel = new Vector2(rel.X * MathF.Cos(turn) - rel.Y * MathF.Sin(turn), rel.X * MathF.Sin(turn) + rel.Y * MathF.Cos(turn));
        // From is in world units and k converts it to drawn ones: an offset of (0, 2) at t 0.5
        // leaves the point k above its place.
        return pivot + rel + a.From * k * (1 - t);
    }

    [Theory]
    [MemberData(nameof(Entrances))]
    public void A_shown_piece_eases_from_its_entrance_to_its_place_with_its_children(string how, Appear appear, float half)
    {
        var (g, high, child) = HighHidden(appear);
        using var _ = g;
        float k = g.Scene.MainCamera!.PixelsPerUnit;
        var pivot = high.Center + appear.Pivot * high.Size;
        g.Get("High").SetActive(true); // as a tap's handler does in a frame step
        Assert.Equal(1, g.Scene.Motion.PieceCount);

        // Frames add up across the loop: the first is drawn at t 0, and 15 more are 0.25 s, half
        // of the 0.5 s entrance. The 15 after the loop finish it.
        foreach (var (frames, t) in new[] { (1, 0f), (15, half) }) // the clock starts with the first frame drawn
        {
            g.Step(frames);
            var h = Of(g, "High");
            var c = Of(g, "HighChild");
            var scale = Vector2.Lerp(appear.Scale, Vector2.One, t);
            Assert.True(Vector2.Distance(Expected(high.Center, pivot, appear, t, k), h.Center) < 0.01f, $"{how}: the piece at {t}");
            // The child is measured about its parent's pivot, not its own, since the two move as
            // one body.
            Assert.True(Vector2.Distance(Expected(child.Center, pivot, appear, t, k), c.Center) < 0.01f, $"{how}: its child at {t}");
            Assert.True(Vector2.Distance(high.Size * scale, h.Size) < 0.01f, how);
            Assert.Equal(high.Rotation + appear.Turn * (1 - t) * MathF.PI / 180f, h.Rotation, 4);
        }
        g.Step(15);
        Assert.Equal(0, g.Scene.Motion.PieceCount);
        // Compared without tolerance: once the motion is over, no remainder of it may stay in the
        // picture.
        Assert.Equal((high.Center, high.Size, high.Rotation), (Of(g, "High").Center, Of(g, "High").Size, Of(g, "High").Rotation));
    }

    [Fact]
    public void A_piece_that_only_brings_its_children_into_view_leaves_them_where_they_are()
    {
        var (g, high, child) = HighHidden(new Appear { From = new Vector2(0, 2), WithChildren = false });
        using var _g = g;
        g.Get("High").SetActive(true);
        g.Step();
        // At the first frame the piece stands at its full offset, so the difference from the
        // child, which stays put, is plain.
        Assert.NotEqual(high.Center, Of(g, "High").Center);
        Assert.Equal(child.Center, Of(g, "HighChild").Center);
    }

    [Fact]
    public void A_piece_fading_in_is_not_drawn_at_first_and_is_at_full_strength_at_its_end()
    {
        var (g, _, _) = HighHidden(new Appear { Alpha = 0f, Seconds = 0.5f, Ease = Ease.Linear });
        using var _g = g;
        g.Get("High").SetActive(true);
        g.Step();
        // At zero alpha the item is left out of the list altogether, not listed as transparent.
        Assert.Null(Drawn(g, "High"));
        g.Step(15);
        Assert.Equal(0.5f, Of(g, "High").Color.A, 3);
        g.Step(15);
        Assert.Equal(1f, Of(g, "High").Color.A);
    }

    /// <summary>The motion is drawing only: the piece is where it is for presses the moment it is shown.</summary>
    [Fact]
    public void A_press_on_a_piece_still_sliding_in_lands_on_it()
    {
        var (g, _, _) = HighHidden(new Appear { From = new Vector2(0, 3), Seconds = 1f });
        using var _g = g;
        g.Get("High").SetActive(true);
        g.Step();
        g.ClearLog();
        g.PressAt(g.Screen(-1.5f, 1.5f));
        Assert.Contains("click 2", g.Log);
        // Still one piece in motion, which proves the press landed during the slide and not after
        // it.
        Assert.Equal(1, g.Scene.Motion.PieceCount);
    }

    public static TheoryData<string> QuietShows() => new() { "reduced motion", "shown with its parent", "no Appear" };

    [Theory]
    [MemberData(nameof(QuietShows))]
    public void A_piece_shows_at_once_with_reduced_motion_or_when_its_view_brings_it(string why)
    {
        var (g, high, _) = HighHidden(why == "no Appear" ? null : new Appear { From = new Vector2(0, 2) }, reduced: why == "reduced motion");
        using var _g = g;
        // High is switched on while World is off, so it comes into view only with World; that
        // counts as the view's arrival and not as an entrance.
        if (why == "shown with its parent")
        {
            g.Get("World").SetActive(false);
            g.Get("High").SetActive(true);
            g.Get("World").SetActive(true);
        }
        else g.Get("High").SetActive(true);
        g.Step();
        Assert.Equal(0, g.Scene.Motion.PieceCount);
        Assert.Equal(high.Center, Of(g, "High").Center);
    }

    [Theory]
    [InlineData("in view", true)]
    [InlineData("with its view", false)]
    [InlineData("without an Appear", false)]
    public void A_piece_switched_off_in_view_fades_where_it_was(string how, bool fades)
    {
        using var g = PlatformContent.Play("Order");
        g.Step();
        if (how != "without an Appear") g.Get("High").AddComponent(new Appear { Seconds = 0.4f });
        // World goes first, so High is already out of view when its own switch is turned off and
        // has nothing to fade from.
        if (how == "with its view") g.Get("World").SetActive(false);
        g.Get("High").SetActive(false);
        g.Step();
        Assert.Equal(fades, g.Scene.Motion.CrossfadeRunning);
        Assert.Equal(fades, Drawn(g, "High") is { Color.A: > 0f });
        // The fade is over by now although the Appear lasts 0.4 s, so leaving takes less time than
        // entering.
        g.StepSeconds(0.2f);
        Assert.Null(Drawn(g, "High"));
    }

    [Fact]
    public void A_shake_swings_both_ways_within_its_reach_and_comes_to_rest()
    {
        using var g = PlatformContent.Play("Order");
        g.Step();
        var rest = Of(g, "Low").Center;
        float k = g.Scene.MainCamera!.PixelsPerUnit;
        // The reach is in world units and horizontal only, which is why the loop can demand an
        // unchanged Y.
        Assert.True(g.Scene.Motion.Shake(g.Get("Low"), new Vector2(0.2f, 0), 0.5f));
        var xs = new List<float>();
        // 0.5 s is 30 frames, all of which are sampled; the next one must show the piece at rest.
        for (int i = 0; i < 30; i++)
        {
            g.Step();
            var at = Of(g, "Low").Center;
            Assert.Equal(rest.Y, at.Y);
            xs.Add(at.X - rest.X);
        }
        // A quarter of the reach on both sides is enough to show a swing, without tying the test
        // to the exact curve.
        Assert.True(xs.Max() > 0.05f * k && xs.Min() < -0.05f * k, "it swings to both sides");
        // The extra 0.01 allows for rounding only.
        Assert.True(xs.All(x => MathF.Abs(x) <= 0.2f * k + 0.01f));
        g.Step();
        Assert.Equal(rest, Of(g, "Low").Center);
        Assert.Equal(0, g.Scene.Motion.PieceCount);
    }

    /// <summary>What the world last drew and draws no more is drawn over the new one, beneath the overlays, fading out.</summary>
    [Fact]
    public void A_crossfade_draws_what_went_from_the_world_fading_over_the_new_picture()
    {
        using var g = PlatformContent.Play("Order");
        g.Step();
        g.Get("Low").SetActive(false);
        // High moves but is still drawn, so the crossfade must not add its old picture.
        g.Get("High").Transform.Position += new Vector3(0.5f, 0, 0);
        // Asked for after the changes but before the next frame, so the last picture drawn still
        // has Low in it.
        Assert.True(g.Scene.Motion.Crossfade(0.2f));
        g.Step();
        var names = g.Drawn();
        // only what went: a picture drawn in both frames, moved or not, is not doubled; the overlays over it, once
        Assert.Equal(new[] { "High", "HighChild", "FarRight", "Low", "Under", "Cover", "Behind", "Ghost", "Top" }, names);
        // what went is one layer for the renderer: exactly its items, undimmed within it, the same layer throughout
        var layer = g.Host.DrawList.Faded;
        // Low is item 3 in the list above, after the three world items and before the overlays.
        Assert.Equal((3, 1), (layer.Start, layer.Count));
        var alphas = new List<float> { Of(g, "Low").Color.A };
        // 0.2 s is 12 frames: one drawn above and 11 here. The step after the loop must find the
        // layer gone.
        for (int i = 0; i < 11; i++)
        {
            g.Step();
            alphas.Add(Drawn(g, "Low")?.Color.A ?? 0f);
            var now = g.Host.DrawList.Faded;
            Assert.Equal((layer.Start, layer.Count, layer.Generation), (now.Start, now.Count, now.Generation));
            // The item's alpha equals the layer's because Low is opaque itself; Undimmed takes the
            // layer's share out again and gives 1.
            Assert.Equal(alphas[^1], now.Alpha, 5);
            Assert.Equal(1f, now.Undimmed(g.Host.DrawList.Items[now.Start].Color).A, 4);
        }
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second < p.First), "the last picture fades steadily");
        Assert.InRange(alphas[0], 0.9f, 1f);
        g.Step();
        Assert.Null(Drawn(g, "Low"));
        Assert.False(g.Scene.Motion.CrossfadeRunning);
        Assert.Equal(0, g.Host.DrawList.Faded.Count);
        // the next crossfade is another layer, to be drawn anew
        g.Get("High").SetActive(false);
        g.Scene.Motion.Crossfade(0.2f);
        g.Step();
        // The generation must differ even if start and count happen to match, since it is what
        // tells one layer from the next.
        Assert.NotEqual(layer.Generation, g.Host.DrawList.Faded.Generation);
        Assert.Equal("High", g.Host.DrawList.Items[g.Host.DrawList.Faded.Start].Sprite?.Name);
    }

    [Fact]
    public void Drawing_frames_with_pieces_shakes_and_a_crossfade_running_allocates_nothing()
    {
        var (g, _, _) = HighHidden(new Appear { From = new Vector2(0, 2), Seconds = 1f });
        using var _g = g;
        g.Get("High").SetActive(true);
        g.Scene.Motion.Shake(g.Get("Low"), new Vector2(0.2f, 0), 1f);
        g.Scene.Motion.Crossfade(1f);
        // Switched off after the crossfade is requested, so that the fading layer has something to
        // draw.
        g.Get("FarRight").SetActive(false);
        g.Step(2);
        // One build before the count starts keeps first-use allocations, such as a growing buffer,
        // out of the measurement.
        g.Host.DrawList.Build(g.Scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) g.Host.DrawList.Build(g.Scene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the measurement: had the effects already ended, zero bytes would prove nothing.
        // The two pieces are High's entrance and Low's shake.
        Assert.True(g.Scene.Motion.CrossfadeRunning);
        Assert.Equal(2, g.Scene.Motion.PieceCount);
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_it_for_play()
    {
        // Not a number becomes 0.3 s, the pivot is held within half the size either way, alpha
        // stops at 1 and a negative delay becomes 0. An offset with one infinite part is dropped
        // whole, so its valid Y of 1 goes too.
        var e = new Appear { Seconds = float.NaN, Pivot = new Vector2(3, -3), Alpha = 4f, From = new Vector2(float.PositiveInfinity, 1), Delay = -1 }.Entrance;
        Assert.Equal((0.3f, new Vector2(0.5f, -0.5f), 1f, Vector2.Zero, 0f), (e.Seconds, e.Pivot, e.Alpha, e.Offset, e.Delay));
        Assert.Equal(Appear.LongestSeconds, new Appear { Seconds = 60f }.Entrance.Seconds);
    }
}
