namespace FourWalls.Platform;

/// <summary>The device clock; tests set a fixed time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows a set local time with a set offset from UTC.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime local, TimeSpan utcOffset) { Local = local; UtcOffset = utcOffset; }
    public DateTime Local { get; set; }
    public TimeSpan UtcOffset { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Local - UtcOffset, DateTimeKind.Utc);
    public DateTime Now => Local;
    public void Advance(TimeSpan by) => Local += by;
}

/// <summary>Clock texts in the formats the game reads: "ss", "mm", "hh" (12-hour, 01 to 12) and "hh:mm".</summary>
public static class ClockFormat
{
    public static string Format(DateTime t, string format) => t.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
}
