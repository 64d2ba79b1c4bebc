namespace FourWalls.Car;

/// <summary>The CD player: each frame it redraws its display from the two progress flags. With power the
/// display is lit, the red LED comes on and the clock runs; with a disk the green LED comes on and the disk
/// line reads "CD ready"; with both the track line shows the band and song of the selected track. The LEDs
/// are only ever switched on here.</summary>
public sealed class P2CDMaster : Component, IContentCheck
{
    /// <summary>Tracks on the player's buttons.</summary>
    private const int Tracks = 6;

    /// <summary>The car has power for the player; rewritten every frame by the power web.</summary>
    public static bool PlayReady;

    /// <summary>A disk is in the player; kept for the run (see ProgressFlags).</summary>
    public static bool DiskReady;

    public Text? TeamName;
    public Text? PlaySong;
    public List<string> teams = new();
    public List<string> songs = new();
    public GameObject? indicatorRed;
    public GameObject? indicatorGreen;
    public GameObject? topInterface;
    public Text? clockText;
    public Text? CdText;

    /// <summary>The selected track, 1 to 6.</summary>
    private static readonly string[] TrackLoops = { "track1", "track2", "track3", "track4", "track5", "track6" };

    private int track = 1;

    /// <summary>The local minute the clock text was built for (minutes since year 1); none before the first.</summary>
    private long clockMinute = long.MinValue;

    protected override void Start() => track = 1;

    protected override void Update()
    {
        // 1. track line, and the track itself while it plays
        LoopSound(PlayReady && DiskReady && track is >= 1 and <= Tracks ? TrackLoops[track - 1] : null);
        if (PlayReady && DiskReady)
        {
            if (track >= 1 && track <= Tracks && track <= teams.Count && track <= songs.Count)
            {
                SetText(TeamName, teams[track - 1]);
                SetText(PlaySong, songs[track - 1]);
            }
        }
        else
        {
            SetText(TeamName, "");
            SetText(PlaySong, "");
        }

        // 2. clock
        if (PlayReady)
        {
            UpdateClock();
            indicatorRed?.SetActive(true);
            topInterface?.SetActive(true);
        }
        else
        {
            topInterface?.SetActive(false);
        }

        // 3. disk line
        if (DiskReady)
        {
            SetText(CdText, "CD ready");
            indicatorGreen?.SetActive(true);
        }
        else
        {
            SetText(CdText, "no disk");
        }
    }

    /// <summary>The "hh:mm" text of the local time, built only when the local minute changes (also a jump of whole hours).</summary>
    private void UpdateClock()
    {
        var now = Scene.Services.Clock.Now;
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (minute == clockMinute) return;
        clockMinute = minute;
        SetText(clockText, ClockFormat.Format(now, "hh:mm"));
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    public void TrackButton_1() => Select(1);
    public void TrackButton_2() => Select(2);
    public void TrackButton_3() => Select(3);
    public void TrackButton_4() => Select(4);
    public void TrackButton_5() => Select(5);
    public void TrackButton_6() => Select(6);

    private void Select(int number)
    {
        track = number;
        PlaySound("button");
    }

    public void CheckContent(ContentCheck check)
    {
        if (teams.Count < Tracks) check.Report(nameof(teams), $"needs at least {Tracks} band names, has {teams.Count}");
        if (songs.Count < Tracks) check.Report(nameof(songs), $"needs at least {Tracks} song titles, has {songs.Count}");
    }
}
