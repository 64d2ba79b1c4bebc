namespace FourWalls.Platform;

/// <summary>An eased change of one value over a stretch of game time: a position, a size, a scale or an alpha.</summary>
public readonly struct Tweened<T> where T : struct
{
    private readonly T _from, _to;
    private readonly Func<T, T, float, T> _lerp;

    public Tweened(T from, T to, Func<T, T, float, T> lerp) { _from = from; _to = to; _lerp = lerp; }

    public T At(float eased) => _lerp(_from, _to, eased);
}

/// <summary>Motion that is drawing only: eased moves, scales and fades applied while a frame is drawn, never to the
/// objects themselves. Game state has changed before it starts, so nothing waits for it, no press is held back and
/// a save never sees it. With the player's reduced motion on, nothing starts: the change shows as a cut.</summary>
public sealed class Motion
{
    public const string ReducedMotionSetting = "reducedMotion";
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector = Vector2.Lerp;
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;

    private readonly GameTime _time;
    private readonly Func<bool> _reduced;
    private Flight[] _flights = new Flight[8];
    private Effect[] _effects = new Effect[8];

    internal Motion(GameTime time, Func<bool> reduced) { _time = time; _reduced = reduced; }

    /// <summary>Copies drawn over everything, flying between two places of the design screen.</summary>
    public int FlightCount { get; private set; }
    /// <summary>Widgets drawn scaled or faded for a while.</summary>
    public int EffectCount { get; private set; }

    public bool Reduced => _reduced();

    /// <summary>A drawn copy of <paramref name="sprite"/> flies from one rectangle of the design screen to another,
    /// growing or shrinking on the way. Returns false when reduced motion skips it.</summary>
    public bool Fly(Sprite sprite, RectF from, RectF to, float seconds, Ease ease)
    {
        if (seconds <= 0f || Reduced) return false;
        ref var f = ref Add(ref _flights, FlightCount++);
        f = new Flight
        {
            Sprite = sprite,
            Center = new Tweened<Vector2>(from.Center, to.Center, LerpVector),
            Size = new Tweened<Vector2>(new Vector2(from.Width, from.Height), new Vector2(to.Width, to.Height), LerpVector),
            Clock = new Clock(0f, seconds, ease),
        };
        return true;
    }

    /// <summary>Draws <paramref name="graphic"/> scaled and faded from the given values back to its own over
    /// <paramref name="seconds"/>, after <paramref name="delay"/> seconds held at them.</summary>
    public bool Emphasise(Graphic graphic, float fromScale, float fromAlpha, float seconds, Ease ease, float delay = 0f)
    {
        if (seconds + delay <= 0f || Reduced) return false;
        for (int i = 0; i < EffectCount; i++)
            if (_effects[i].Graphic == graphic) { Remove(i); break; } // the newest takes over
        ref var e = ref Add(ref _effects, EffectCount++);
        e = new Effect
        {
            Graphic = graphic,
            Scale = new Tweened<float>(fromScale, 1f, LerpFloat),
            Alpha = new Tweened<float>(fromAlpha, 1f, LerpFloat),
            Clock = new Clock(delay, seconds, ease),
        };
        return true;
    }

    /// <summary>Pops a widget: it is drawn larger and settles to its size.</summary>
    public bool Pop(Graphic graphic, float fromScale, float seconds, Ease ease = Ease.EaseOutQuad) =>
        Emphasise(graphic, fromScale, 1f, seconds, ease);

    /// <summary>Drops what has finished by now; runs once per drawn frame.</summary>
    internal void Prune()
    {
        double now = _time.TimeAsDouble;
        for (int i = FlightCount - 1; i >= 0; i--)
        {
            _flights[i].Clock.StartBy(now);
            if (!_flights[i].Clock.Done(now)) continue;
            _flights[i] = _flights[--FlightCount];
            _flights[FlightCount] = default; // lets the sprite go
        }
        for (int i = EffectCount - 1; i >= 0; i--)
        {
            _effects[i].Clock.StartBy(now);
            if (_effects[i].Clock.Done(now) || _effects[i].Graphic.IsDestroyed) Remove(i);
        }
    }

    internal void DrawFlights(DrawList list)
    {
        double now = _time.TimeAsDouble;
        for (int i = 0; i < FlightCount; i++)
        {
            ref var f = ref _flights[i];
            float t = f.Clock.Eased(now);
            list.AddSprite(f.Sprite, f.Center.At(t), f.Size.At(t), Color.White);
        }
    }

    /// <summary>Scales and fades a widget's drawn size and colour while an effect on it runs.</summary>
    internal void Adjust(Graphic graphic, ref Vector2 size, ref Color color)
    {
        for (int i = 0; i < EffectCount; i++)
        {
            ref var e = ref _effects[i];
            if (e.Graphic != graphic) continue;
            float t = e.Clock.Eased(_time.TimeAsDouble);
            size *= e.Scale.At(t);
            color.A *= Math.Clamp(e.Alpha.At(t), 0f, 1f);
            return;
        }
    }

    private void Remove(int i)
    {
        _effects[i] = _effects[--EffectCount];
        _effects[EffectCount] = default;
    }

    private static ref T Add<T>(ref T[] items, int index)
    {
        if (index == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[index];
    }

    // Starts on the first frame it is drawn: a press handled before the frame's time moves on still shows its
    // motion from the beginning.
    private struct Clock
    {
        private double _began;
        private readonly float _delay, _seconds;
        private readonly Ease _ease;

        public Clock(float delay, float seconds, Ease ease) { _began = double.NaN; _delay = delay; _seconds = seconds; _ease = ease; }

        public void StartBy(double now)
        {
            if (double.IsNaN(_began)) _began = now;
        }

        public float Eased(double now)
        {
            double into = now - _began - _delay;
            return _seconds <= 0f ? (into >= 0 ? 1f : 0f) : Tween.Evaluate(_ease, (float)(into / _seconds));
        }

        // the sequences' slack, so a tween of 0.35 s at 60 fps is gone on the frame its time is up
        public bool Done(double now) => now - _began + SequenceRunner.Slack >= _delay + _seconds;
    }

    private struct Flight
    {
        public Sprite Sprite;
        public Tweened<Vector2> Center, Size;
        public Clock Clock;
    }

    private struct Effect
    {
        public Graphic Graphic;
        public Tweened<float> Scale, Alpha;
        public Clock Clock;
    }
}
