namespace FourWalls.Platform;

/// <summary>How a piece comes into view when the game switches it on: a drawer slides out, a door swings on its
/// hinge, a lid drops. Drawing only, through the scene's <see cref="Motion"/>: the piece is there, tappable, in the
/// frame it is switched on; its picture eases from <see cref="From"/>, <see cref="Scale"/>, <see cref="Turn"/> and
/// <see cref="Alpha"/> to how it really is, over <see cref="Seconds"/>. With reduced motion it simply appears.</summary>
public sealed class Appear : Component, IContentCheck
{
    public const float ShortestSeconds = 0.05f, LongestSeconds = 1.5f;

    /// <summary>Where its picture starts, from its place (world units, or design pixels on an overlay).</summary>
    public Vector2 From;
    /// <summary>The scale its picture starts at, about <see cref="Pivot"/>: [0.1, 1] for a door still shut against its hinge.</summary>
    public Vector2 Scale = Vector2.One;
    /// <summary>The point that stays put, as a fraction of its own picture from its centre: [-0.5, 0] is its left edge.</summary>
    public Vector2 Pivot;
    /// <summary>Degrees its picture starts turned by (counter-clockwise), about <see cref="Pivot"/>.</summary>
    public float Turn;
    /// <summary>The strength it starts at: 0 fades it in.</summary>
    public float Alpha = 1f;
    public float Seconds = 0.3f;
    /// <summary>Held this long as it starts before it moves.</summary>
    public float Delay;
    public Ease Ease = Ease.EaseOutCubic;
    /// <summary>What went from view as it came (the closed picture it replaces) fades out over it, in the first
    /// half of its time: for a whole picture swapped for another.</summary>
    public bool Crossfade;
    /// <summary>Its children move with it (what hangs on a door, lies in a drawer); false for what it only brings
    /// into view (what stands behind a door).</summary>
    public bool WithChildren = true;
    /// <summary>Also comes in this way when the piece it belongs to is switched on and comes in by its own Appear:
    /// a drawer sliding out of a night-stand picture swapped whole, a lid swinging on a box drawn with it.</summary>
    public bool WithParent;

    /// <summary>The entrance these fields describe, with out-of-range values brought into range.</summary>
    public Entrance Entrance => new(Math.Clamp(Fin(Seconds, 0.3f), ShortestSeconds, LongestSeconds), Ease)
    {
        Offset = Fin(From),
        Scale = Fin(Scale, Vector2.One),
        Pivot = Vector2.Clamp(Fin(Pivot), new Vector2(-0.5f), new Vector2(0.5f)),
        Alpha = Math.Clamp(Fin(Alpha, 1f), 0f, 1f),
        Turn = Math.Clamp(Fin(Turn, 0f), -360f, 360f),
        Delay = Math.Clamp(Fin(Delay, 0f), 0f, LongestSeconds),
        Crossfade = Crossfade,
        WithChildren = WithChildren,
    };

    public void CheckContent(ContentCheck check)
    {
        if (!(Seconds >= ShortestSeconds && Seconds <= LongestSeconds))
            check.Report(nameof(Seconds), $"{Seconds} is outside {ShortestSeconds} to {LongestSeconds} seconds");
        if (!(Delay >= 0f && Delay <= LongestSeconds))
            check.Report(nameof(Delay), $"{Delay} is outside 0 to {LongestSeconds} seconds");
        if (!(Alpha >= 0f && Alpha <= 1f)) check.Report(nameof(Alpha), $"{Alpha} is outside 0 to 1");
        if (!(Math.Abs(Pivot.X) <= 0.5f && Math.Abs(Pivot.Y) <= 0.5f))
            check.Report(nameof(Pivot), $"[{Pivot.X}, {Pivot.Y}] lies outside the picture: each part is from -0.5 to 0.5");
        if (!float.IsFinite(From.X) || !float.IsFinite(From.Y) || !float.IsFinite(Scale.X) || !float.IsFinite(Scale.Y) || !float.IsFinite(Turn))
            check.Report(nameof(From), "a starting value is not a finite number");
        if (!Enum.IsDefined(Ease)) check.Report(nameof(Ease), $"{(int)Ease} names no ease curve");
    }

    private static float Fin(float v, float fallback) => float.IsFinite(v) ? v : fallback;
    private static Vector2 Fin(Vector2 v, Vector2 fallback = default) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
