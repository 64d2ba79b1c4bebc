/*
 * Tests what the CD player's display makes of power, disk, the chosen track and the time. Each
 * test begins with Player, which resets the static flags, sets PlayReady and DiskReady as asked
 * and loads a scene on a controllable clock. From there a test taps track buttons, flips the flags
 * or advances the clock, and steps a frame so that the display can follow. The helpers fold the
 * labels and lights into short strings, which lets one comparison cover several objects.
 */
using FourWalls.Car;
using FourWalls.Shell;

namespace FourWalls.Tests.CdPlayer;

/// <summary>The CD player on a bare fixture (fixture "CdPlayer": labels, LEDs, backlight and six track
/// buttons; the player's lists hold T1..T7 and S1..S7). The power flag is set by hand, as the power web
/// would set it every frame.</summary>
public class CdPlayerTests
{
    private static readonly DateTime Morning = new(2026, 3, 14, 9, 7, 0);

    private static HeadlessGame Player(string scene = "Player", FixedClock? clock = null, bool power = false, bool disk = false)
    {
        // The reset must come first, or it would undo the two flags set below; both are in place
        // before the load, so the scene's first frame already sees them.
        ProgressFlags.ResetAll();
        P2CDMaster.PlayReady = power;
        P2CDMaster.DiskReady = disk;
        var g = TestContent.Game(clock: clock ?? new FixedClock(Morning, TimeSpan.Zero), root: Path.Combine(TestContent.Fixtures, "CdPlayer"));
        g.Load(scene);
        return g;
    }

    private static string Label(HeadlessGame g, string name) => g.Get<Text>(name).Value;

    /// <summary>
    /// A bare "/" means that both the band and the song label are empty.
    /// </summary>
    private static string TrackLine(HeadlessGame g) => Label(g, "TeamName") + "/" + Label(g, "PlaySong");

    /// <summary>
    /// The names come out in the array's order, and a light that is off is simply left out, so a
    /// comparison checks all three lights at once.
    /// </summary>
    private static string Lit(HeadlessGame g) =>
        string.Join(" ", new[] { "topInterface", "indicatorRed", "indicatorGreen" }.Where(n => g.Get(n).ActiveSelf));

    /// <summary>Power, disk: the track line, what is lit, the clock and the disk line.</summary>
    [Theory]
    [InlineData(false, false, "/", "", "", "no disk")]
    [InlineData(true, false, "/", "topInterface indicatorRed", "09:07", "no disk")]
    [InlineData(false, true, "/", "indicatorGreen", "", "CD ready")]
    [InlineData(true, true, "T1/S1", "topInterface indicatorRed indicatorGreen", "09:07", "CD ready")]
    public void The_display_follows_power_and_disk_from_the_first_frame(bool power, bool disk, string track, string lit, string clock, string cd)
    {
        using var g = Player(power: power, disk: disk);
        Assert.Equal(track, TrackLine(g));
        Assert.Equal(lit, Lit(g));
        Assert.Equal(clock, Label(g, "clockText"));
        Assert.Equal(cd, Label(g, "CdText"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_track_button_shows_its_band_and_song_and_the_choice_stays(int track)
    {
        using var g = Player(power: true, disk: true);
        g.Tap("Track" + track);
        Assert.Equal($"T{track}/S{track}", TrackLine(g));
        // Five idle frames show that the per-frame update keeps the choice and does not fall back
        // to track 1.
        g.Step(5);
        Assert.Equal($"T{track}/S{track}", TrackLine(g));
    }

    [Fact]
    public void Track_buttons_pressed_without_power_or_disk_decide_what_plays_once_both_are_there()
    {
        // Both flags are off, so the taps can only be remembered; the line stays empty until power
        // and disk are both there.
        using var g = Player();
        g.Tap("Track3");
        g.Tap("Track5"); // the last press counts
        Assert.Equal("/", TrackLine(g));

        P2CDMaster.PlayReady = true;
        g.Step();
        Assert.Equal("/", TrackLine(g)); // power, no disk: still empty
        P2CDMaster.DiskReady = true;
        g.Step();
        Assert.Equal("T5/S5", TrackLine(g));
        g.Tap("Track2");
        // No step is needed after the tap: the frame that takes the press also updates the line.
        Assert.Equal("T2/S2", TrackLine(g));
    }

    [Fact]
    public void Losing_power_empties_the_track_line_and_dims_the_display_but_leaves_both_leds_and_the_clock()
    {
        var clock = new FixedClock(Morning, TimeSpan.Zero);
        using var g = Player(clock: clock, power: true, disk: true);
        g.Tap("Track4");
        P2CDMaster.PlayReady = false;
        // Time moves on while the power is off. The label keeps 09:07 through the next frame and
        // jumps to 09:10 once power is back, so the clock catches up with the real time instead of
        // resuming where it stopped.
        clock.Advance(TimeSpan.FromMinutes(3));
        g.Step();
        Assert.Equal("/", TrackLine(g));
        Assert.Equal("indicatorRed indicatorGreen", Lit(g));
        Assert.Equal("09:07", Label(g, "clockText")); // stopped at its last text
        Assert.Equal("CD ready", Label(g, "CdText"));

        P2CDMaster.PlayReady = true;
        g.Step();
        // Losing power emptied the labels but not the choice: track 4 returns without another tap.
        Assert.Equal("T4/S4", TrackLine(g));
        Assert.Equal("09:10", Label(g, "clockText"));
        Assert.Equal("topInterface indicatorRed indicatorGreen", Lit(g));
    }

    /// <summary>Local time, offset from UTC in minutes, and the clock's text: 12-hour, no AM or PM mark.</summary>
    [Theory]
    [InlineData("14:05:00", 0, "02:05")]
    [InlineData("00:30:59", 0, "12:30")]
    [InlineData("12:00:00", 0, "12:00")]
    [InlineData("23:59:30", 0, "11:59")]
    [InlineData("09:07:00", 330, "09:07")]  // the local time, not UTC (03:37)
    [InlineData("09:07:00", -300, "09:07")]
    public void The_clock_shows_the_local_time_on_a_twelve_hour_face(string local, int offsetMinutes, string shown)
    {
        // The invariant culture keeps the parsing independent of the machine's regional settings.
        var t = DateTime.Parse("2026-03-14T" + local, System.Globalization.CultureInfo.InvariantCulture);
        // The clock is given the local time together with its offset. With -300 minutes, 09:07
        // local is 14:07 UTC, so a display built from UTC would read 02:07 and fail.
        using var g = Player(clock: new FixedClock(t, TimeSpan.FromMinutes(offsetMinutes)), power: true);
        Assert.Equal(shown, Label(g, "clockText"));
    }

    [Fact]
    public void The_clock_text_is_built_once_a_minute_and_again_when_the_hour_jumps()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 14, 10, 5, 0), TimeSpan.Zero);
        using var g = Player(clock: clock, power: true);
        var text = Label(g, "clockText");
        // Fifty-nine steps of one second go from 10:05:00 to 10:05:59, the last second before the
        // text has to change.
        for (int i = 0; i < 59; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            g.Step();
        }
        // Same compares references, so a newly built string with equal characters would fail here.
        Assert.Same(text, Label(g, "clockText")); // 10:05:59: the same text, not rebuilt

        clock.Advance(TimeSpan.FromSeconds(1));
        g.Step();
        Assert.Equal("10:06", Label(g, "clockText"));

        // From 10:06 to 11:06 the minute number is unchanged, so a rebuild triggered by the minute
        // alone would miss the jump.
        clock.Advance(TimeSpan.FromHours(1)); // the same minute of a later hour (the device clock set forward)
        g.Step();
        Assert.Equal("11:06", Label(g, "clockText"));
    }

    [Fact]
    public void A_new_start_of_the_stage_keeps_the_disk_and_plays_track_one_again()
    {
        using var g = Player(power: true, disk: true);
        g.Tap("Track6");
        // Loads the scene again without going through Player, so the flags are not reset: the disk
        // flag lives on in its static field, while the chosen track starts over.
        g.Load("Player");
        Assert.True(P2CDMaster.DiskReady);
        Assert.Equal("CD ready", Label(g, "CdText"));
        Assert.Equal("T1/S1", TrackLine(g));
    }

    [Fact]
    public void Short_lists_are_reported_and_a_track_past_their_end_keeps_the_last_line()
    {
        // This scene's lists hold 4 band names and 5 song titles for six track buttons.
        using var g = Player("ShortLists", power: true, disk: true);
        var problems = ContentValidator.Validate(g.Host).Where(p => p.Contains("ShortLists.json")).ToList();
        Assert.Contains(problems, p => p.EndsWith("/Logic: P2CDMaster.teams: needs at least 6 band names, has 4", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.EndsWith("/Logic: P2CDMaster.songs: needs at least 6 song titles, has 5", StringComparison.Ordinal));
        Assert.DoesNotContain(ContentValidator.Validate(g.Host), p => p.Contains("Player.json"));

        g.Tap("Track3");
        Assert.Equal("T3/S3", TrackLine(g));
        // Track 5 has a song but no band. Neither label changes, so the line keeps a matching pair
        // and not T3 beside S5.
        g.Tap("Track5"); // one band name short
        g.Step(2);
        Assert.Equal("T3/S3", TrackLine(g));
    }
}
