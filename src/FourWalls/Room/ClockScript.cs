namespace FourWalls.Room;

/// <summary>The wall clock: whenever the device clock's seconds change (and on the first frame), the three
/// hands take a one-second eased turn to the time. Second and minute hands turn to negative angles, the hour
/// hand to positive ones (it is mounted mirrored). With reduced motion the hands step straight to the time: no
/// eased sweep and no elastic overshoot of the minute hand.</summary>
public sealed class ClockScript : Component
{
    public GameObject? secondHand;
    public GameObject? minuteHand;
    public GameObject? hourHand;
    /// <summary>The zoomable clock face: the clock ticks aloud while the camera is zoomed on it.</summary>
    public GameObject? face;
    /// <summary>The seconds seen on the previous frame; none (-1) before the first.</summary>
    private int oldSeconds = -1;

    protected override void Update()
    {
        // the "ss" text compared as its number, so the per-frame check builds no string
        int s = Scene.Services.Clock.UtcNow.Second;
        if (s != oldSeconds) UpdateTimer();
        oldSeconds = s;
    }

    /// <summary>Reads the time and starts the three turns.</summary>
    public void UpdateTimer()
    {
        // the numbers that the "ss", "mm" and "hh" texts spell, read from the clock's fields so that this
        // once-a-second step builds and parses no strings
        var clock = Scene.Services.Clock;
        int sec = clock.UtcNow.Second;
        // local minutes: in a zone that is not a whole number of hours from UTC, UTC minutes would put the
        // minute hand (and the hour hand's share of it) half an hour or so off the real time
        int min = clock.Now.Minute;
        int hour = TwelveHour(clock.Now.Hour);

        // a turn still running from the last second gives way to the new one, which starts where the hand is
        StopAllCoroutines();
        if (face is { Layer: Physics2D.IgnoreRaycastLayer } && face.ActiveInHierarchy) PlaySound("tick");
        Turn(secondHand, -6 * sec, Ease.EaseOutQuint);
        Turn(minuteHand, -6 * min, Ease.EaseOutElastic);
        Turn(hourHand, (min / 60f + hour) * 360f / 12f, Ease.EaseOutQuint);
    }

    private void Turn(GameObject? hand, float angle, Ease ease)
    {
        if (hand == null) return;
        var e = hand.Transform.EulerAngles;
        // set as a finished turn sets it
        if (Scene.Motion.Reduced) hand.Transform.EulerAngles = new Vector3(e.X, e.Y, angle);
        else Tween.RotateTo(this, hand, angle, 1f, ease);
    }

    /// <summary>The hour on a 12-hour clock face, 1 to 12 (midnight and noon read 12).</summary>
    private static int TwelveHour(int hour24) => hour24 % 12 == 0 ? 12 : hour24 % 12;
}
