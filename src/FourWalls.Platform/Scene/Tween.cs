using System.Collections;

namespace FourWalls.Platform;

// new curves go at the end: saved turns keep their curve by number
public enum Ease { Linear, EaseOutQuint, EaseOutElastic, EaseOutQuad, EaseOutCubic, EaseInOutQuad, EaseInOutCubic, EaseOutBack }

/// <summary>The ease curves, and eased turns run as timed sequences of the component that starts them.</summary>
public static class Tween
{
    /// <summary>The standard ease curves by their usual names ("easeOutQuint", "easeOutElastic").</summary>
    public static Ease Parse(string name) => name switch
    {
        "easeOutQuint" => Ease.EaseOutQuint,
        "easeOutElastic" => Ease.EaseOutElastic,
        "easeOutQuad" => Ease.EaseOutQuad,
        "easeOutCubic" => Ease.EaseOutCubic,
        "easeInOutQuad" => Ease.EaseInOutQuad,
        "easeInOutCubic" => Ease.EaseInOutCubic,
        "easeOutBack" => Ease.EaseOutBack,
        "linear" => Ease.Linear,
        _ => throw new ArgumentException($"unknown ease '{name}'", nameof(name)),
    };

    /// <summary>The curve at <paramref name="t"/> (clamped to 0..1): 0 at the start, exactly 1 at the end; back and
    /// elastic overshoot 1 on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        switch (ease)
        {
            case Ease.EaseOutQuad:
                return 1f - u * u;
            case Ease.EaseOutCubic:
                return 1f - u * u * u;
            case Ease.EaseOutQuint:
                return 1f - u * u * u * u * u;
            case Ease.EaseInOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * u * u;
            case Ease.EaseInOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
            case Ease.EaseOutBack:
                const float back = 1.70158f;
                return 1f + (back + 1f) * -(u * u * u) + back * u * u;
            case Ease.EaseOutElastic:
                if (t == 0f || t == 1f) return t;
                const float period = 0.3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
            default:
                return t;
        }
    }

    /// <summary>Turns <paramref name="target"/> about the screen's normal to an absolute angle over
    /// <paramref name="seconds"/>, along the shorter way; the other two angles stay as they are. A new turn of
    /// the same object by the same owner takes over from the last one, reusing it.</summary>
    public static Sequence RotateTo(Component owner, GameObject target, float degrees, float seconds, Ease ease)
    {
        var runner = owner.Scene.Sequences;
        if (!runner.Turns.TryGetValue(target, out var turn) || turn.Sequence.Owner != owner)
        {
            turn = new Turn(owner, target);
            runner.Turns[target] = turn;
        }
        turn.Begin(degrees, seconds, ease);
        runner.Run(turn.Sequence);
        return turn.Sequence;
    }

    /// <summary>Takes up a saved turn where it was: <paramref name="elapsed"/> seconds into it, from the angle it began at.</summary>
    internal static void Resume(Component owner, GameObject target, TurnState saved)
    {
        var runner = owner.Scene.Sequences;
        var turn = new Turn(owner, target);
        runner.Turns[target] = turn;
        turn.Begin((float)saved.Degrees, (float)saved.Seconds, saved.Ease);
        turn.Resume((float)saved.Start, (float)saved.Delta, saved.Elapsed);
        runner.Adopt(turn.Sequence);
    }

    /// <summary>One object's eased turn; restarted for each new target angle.</summary>
    internal sealed class Turn : IEnumerator
    {
        private readonly GameTime _time;
        private readonly GameObject _target;
        private Vector3 _start;
        private float _delta, _degrees, _seconds;
        private double _began;
        private Ease _ease;
        private bool _finished;

        public Turn(Component owner, GameObject target)
        {
            _time = owner.Scene.Time;
            _target = target;
            Sequence = new Sequence(owner, this);
        }

        public Sequence Sequence { get; }
        public GameObject Target => _target;

        public TurnState Saved(string owner, string target) =>
            new(target, owner, _start.Z, _delta, _degrees, _seconds, _time.TimeAsDouble - _began, _ease);

        public void Resume(float startZ, float delta, double elapsed)
        {
            _start.Z = startZ;
            _delta = delta;
            _began = _time.TimeAsDouble - elapsed;
        }

        public void Begin(float degrees, float seconds, Ease ease)
        {
            _start = _target.Transform.EulerAngles;
            _delta = DeltaAngle(_start.Z, degrees);
            _degrees = degrees;
            _seconds = seconds;
            _ease = ease;
            _began = _time.TimeAsDouble;
            _finished = false;
        }

        public bool MoveNext()
        {
            if (_finished) return false;
            // the same slack as timed waits, so a turn ends in the frame its time is up
            double elapsed = _time.TimeAsDouble - _began;
            if (elapsed + SequenceRunner.Slack >= _seconds)
            {
                _target.Transform.EulerAngles = new Vector3(_start.X, _start.Y, _degrees);
                _finished = true;
                return false;
            }
            float t = (float)(elapsed / _seconds);
            _target.Transform.EulerAngles = new Vector3(_start.X, _start.Y, _start.Z + _delta * Evaluate(_ease, t));
            return true;
        }

        public object? Current => null;
        public void Reset() { }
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
