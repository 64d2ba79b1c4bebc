using System.Collections;

namespace FourWalls.Platform;

public enum Ease { Linear, EaseOutQuint, EaseOutElastic }

/// <summary>Eased turns, run as timed sequences of the component that starts them.</summary>
public static class Tween
{
    /// <summary>The standard ease curves by their usual names ("easeOutQuint", "easeOutElastic").</summary>
    public static Ease Parse(string name) => name switch
    {
        "easeOutQuint" => Ease.EaseOutQuint,
        "easeOutElastic" => Ease.EaseOutElastic,
        "linear" => Ease.Linear,
        _ => throw new ArgumentException($"unknown ease '{name}'", nameof(name)),
    };

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.EaseOutQuint:
                float u = 1f - t;
                return 1f - u * u * u * u * u;
            case Ease.EaseOutElastic:
                if (t == 0f || t == 1f) return t;
                const float period = 0.3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
            default:
                return t;
        }
    }

    /// <summary>Turns <paramref name="target"/> about the screen's normal to an absolute angle over
    /// <paramref name="seconds"/>, along the shorter way; the other two angles stay as they are.</summary>
    public static Sequence RotateTo(Component owner, GameObject target, float degrees, float seconds, Ease ease) =>
        owner.StartCoroutine(RotateRoutine(owner.Scene.Time, target, degrees, seconds, ease));

    private static IEnumerator RotateRoutine(GameTime time, GameObject target, float degrees, float seconds, Ease ease)
    {
        var start = target.Transform.EulerAngles;
        float delta = DeltaAngle(start.Z, degrees);
        double began = time.TimeAsDouble;
        while (true)
        {
            // the same slack as timed waits, so a turn ends in the frame its time is up
            double elapsed = time.TimeAsDouble - began;
            if (elapsed + SequenceRunner.Slack >= seconds) break;
            float t = (float)(elapsed / seconds);
            target.Transform.EulerAngles = new Vector3(start.X, start.Y, start.Z + delta * Evaluate(ease, t));
            yield return null;
        }
        target.Transform.EulerAngles = new Vector3(start.X, start.Y, degrees);
    }

    /// <summary>The signed shortest turn from one angle to another, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
