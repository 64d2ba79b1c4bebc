namespace FourWalls.Tests.Props;

public class ClockTests
{
    private static float Angle(HeadlessGame g, string hand) => g.Get(hand).Transform.LocalEulerAngles.Z;

    private static (float Second, float Minute, float Hour) Hands(HeadlessGame g) =>
        (Angle(g, "ClockSecond"), Angle(g, "ClockMinute"), Angle(g, "ClockHour"));

    private static HeadlessGame At(FixedClock clock)
    {
        var g = PropsStage.Play(clock: clock);
        g.StepSeconds(1.1f); // the turns that started on the first frame are over
        return g;
    }

    /// <summary>Local time, offset from UTC in minutes, and the angles each hand turns to.</summary>
    [Theory]
    [InlineData("09:59:30", 120, -180f, -354f, 299.5f)]
    [InlineData("09:59:30", -300, -180f, -354f, 299.5f)]
    [InlineData("12:00:00", 0, 0f, 0f, 360f)]         // "hh" is 12: 360 to 390, the same as 0 to 30
    [InlineData("12:45:10", 60, -60f, -270f, 382.5f)]
    [InlineData("00:30:00", 0, 0f, -180f, 375f)]      // half past midnight reads 12 on the hour hand too
    [InlineData("15:00:59", 0, -354f, 0f, 90f)]       // afternoon: the 12-hour clock
    [InlineData("10:15:00", 330, 0f, -90f, 307.5f)]   // half-hour zone: the local minutes, so the clock reads 10:15
    [InlineData("10:15:00", -210, 0f, -90f, 307.5f)]
    [InlineData("10:15:00", 345, 0f, -90f, 307.5f)]
    public void The_hands_turn_to_the_local_time(string local, int offsetMinutes, float second, float minute, float hour)
    {
        var t = DateTime.Parse("2026-03-14T" + local, System.Globalization.CultureInfo.InvariantCulture);
        using var g = At(new FixedClock(t, TimeSpan.FromMinutes(offsetMinutes)));
        var (s, m, h) = Hands(g);
        Assert.Equal(second, s, 3);
        Assert.Equal(minute, m, 3);
        Assert.Equal(hour, h, 3);
    }

    [Fact]
    public void A_turn_starts_on_the_first_frame_and_takes_one_second()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 14, 9, 59, 30), TimeSpan.Zero);
        using var g = PropsStage.Play(clock: clock);
        Assert.Equal(3, g.Scene.Sequences.Count); // started in the first frame
        g.Step();
        var (s, _, h) = Hands(g);
        Assert.NotEqual(0f, s);
        Assert.NotEqual(0f, h);
        g.StepSeconds(0.5f);
        Assert.NotEqual(-180f, Angle(g, "ClockSecond"));
        g.StepSeconds(0.5f);
        Assert.Equal(-180f, Angle(g, "ClockSecond"), 3);
        Assert.Equal(0, g.Scene.Sequences.Count);
    }

    [Fact]
    public void With_reduced_motion_the_hands_step_straight_to_the_time()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 14, 9, 59, 30), TimeSpan.Zero);
        using var g = TestContent.Game(clock: clock, root: Path.Combine(TestContent.Fixtures, "Props"));
        Assert.True(g.Host.Services.Player.Set("reducedMotion", "true"));
        g.Load("Props");
        Assert.Equal((-180f, -354f, 299.5f), Hands(g));
        Assert.Equal(0, g.Scene.Sequences.Count);
        clock.Advance(TimeSpan.FromSeconds(1));
        g.Step();
        Assert.Equal(-186f, Angle(g, "ClockSecond"), 3);
        Assert.Equal(0, g.Scene.Sequences.Count);
    }

    [Fact]
    public void Frames_within_one_second_start_no_new_turn()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 14, 9, 59, 30), TimeSpan.Zero);
        using var g = At(clock);
        // moved by hand: only a new turn would bring it back
        g.Get("ClockSecond").Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        clock.Advance(TimeSpan.FromSeconds(0.9));
        g.StepSeconds(1.1f);
        Assert.Equal(45f, Angle(g, "ClockSecond"));
        Assert.Equal(0, g.Scene.Sequences.Count);

        clock.Advance(TimeSpan.FromSeconds(0.2)); // 09:59:31.1
        g.Step();
        Assert.Equal(3, g.Scene.Sequences.Count);
        clock.Advance(TimeSpan.FromSeconds(5)); // a long pause is still one turn
        g.StepSeconds(1.1f);
        Assert.Equal(-216f, Angle(g, "ClockSecond"), 3);
        Assert.Equal(0, g.Scene.Sequences.Count);
    }

    [Fact]
    public void A_turn_under_way_gives_way_to_the_next_second()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 14, 9, 59, 30), TimeSpan.Zero);
        using var g = PropsStage.Play(clock: clock);
        g.StepSeconds(0.5f);
        clock.Advance(TimeSpan.FromSeconds(1));
        g.StepSeconds(0.7f); // the first turn's time is up: it must not pull the hand back to -180
        Assert.Equal(3, g.Scene.Sequences.Count);
        g.StepSeconds(0.4f);
        Assert.Equal(-186f, Angle(g, "ClockSecond"), 3);
    }

    /// <summary>Where a hand points on the screen: its sprite's up direction as drawn (mirrored and turned).</summary>
    private static Vector2 Pointing(DrawItem d) =>
        new(-MathF.Sin(d.Rotation) * MathF.Sign(d.Size.Y), MathF.Cos(d.Rotation) * MathF.Sign(d.Size.Y));

    [Theory]
    [InlineData(3, 0, 1f, 0f, 0f, 1f)]    // 3:00: hour hand right, minute hand up
    [InlineData(9, 15, -1f, 0f, 1f, 0f)]  // 9:15: hour hand left (a quarter of the way on), minute hand right
    [InlineData(6, 45, 0f, -1f, -1f, 0f)] // 6:45: hour hand down, minute hand left
    public void The_mirrored_hour_hand_is_drawn_turning_clockwise_like_the_others(int hour, int minute, float hx, float hy, float mx, float my)
    {
        using var g = At(new FixedClock(new DateTime(2026, 3, 14, hour, minute, 0), TimeSpan.Zero));
        var hands = g.Host.DrawList.Items.ToArray().Where(d => d.Sprite?.Name == "Hand").ToArray();
        Assert.Equal(3, hands.Length); // second, minute, hour in drawing order
        var (h, m) = (Pointing(hands[2]), Pointing(hands[1]));
        Assert.InRange(h.X - hx, -0.4f, 0.4f);
        Assert.InRange(h.Y - hy, -0.4f, 0.4f);
        Assert.InRange(m.X - mx, -0.01f, 0.01f);
        Assert.InRange(m.Y - my, -0.01f, 0.01f);
    }

    /// <summary>In the room, zoomed onto the wall clock: each new second is heard as a tick; back from the zoom, the
    /// clock goes on turning in silence.</summary>
    [Fact]
    public void The_room_s_clock_ticks_aloud_only_while_the_camera_is_zoomed_on_it()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 14, 9, 59, 30), TimeSpan.Zero);
        using var g = TestContent.Game(clock: clock);
        g.Load("Room");
        int Ticks() => g.Audio.Voices.Count(v => v.Sound == "Sounds/Effects/clock-tick");
        void NextSecond() { clock.Advance(TimeSpan.FromSeconds(1)); g.StepSeconds(1f); }

        NextSecond();
        Assert.Equal(0, Ticks());
        g.Tap("WallClock"); g.Step();
        NextSecond();
        NextSecond();
        Assert.Equal(2, Ticks());
        g.Tap("ReturnButton"); g.Step();
        NextSecond();
        Assert.Equal(2, Ticks());
    }
}
