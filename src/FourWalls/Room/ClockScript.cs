using System.Globalization;

namespace FourWalls.Room;

/// <summary>The wall clock: whenever the device clock's seconds change (and on the first frame), the three
/// hands take a one-second eased turn to the time. Second and minute hands turn to negative angles, the hour
/// hand to positive ones (it is mounted mirrored).</summary>
public sealed class ClockScript : Component
{
    public GameObject? secondHand;
    public GameObject? minuteHand;
    public GameObject? hourHand;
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
        var clock = Scene.Services.Clock;
        int sec = Read(clock.UtcNow, "ss");
        // local minutes: in a zone that is not a whole number of hours from UTC, UTC minutes would put the
        // minute hand (and the hour hand's share of it) half an hour or so off the real time
        int min = Read(clock.Now, "mm");
        int hour = Read(clock.Now, "hh");

        // a turn still running from the last second gives way to the new one, which starts where the hand is
        StopAllCoroutines();
        Turn(secondHand, -6 * sec, Ease.EaseOutQuint);
        Turn(minuteHand, -6 * min, Ease.EaseOutElastic);
        Turn(hourHand, (min / 60f + hour) * 360f / 12f, Ease.EaseOutQuint);
    }

    private void Turn(GameObject? hand, float angle, Ease ease)
    {
        if (hand != null) Tween.RotateTo(this, hand, angle, 1f, ease);
    }

    private static int Read(DateTime t, string format) => int.Parse(ClockFormat.Format(t, format), CultureInfo.InvariantCulture);
}
