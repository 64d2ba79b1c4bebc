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
    private Piece[] _pieces = new Piece[8];
    private DrawItem[] _ghost = Array.Empty<DrawItem>();
    private int _ghostCount, _ghostGeneration;
    private Clock _ghostClock;
    private float _crossfadeAsked;
    private bool _drawn, _ghostFresh, _crossfadeWhole;

    internal Motion(GameTime time, Func<bool> reduced) { _time = time; _reduced = reduced; }

    /// <summary>Copies drawn over everything, flying between two places of the design screen.</summary>
    public int FlightCount { get; private set; }
    /// <summary>Widgets drawn scaled or faded for a while.</summary>
    public int EffectCount { get; private set; }

    public bool Reduced => _reduced();

    /// <summary>A drawn copy of <paramref name="sprite"/> flies from one rectangle of the design screen to another,
    /// growing or shrinking on the way. Returns false when reduced motion skips it.</summary>
    public bool Fly(Sprite sprite, RectF from, RectF to, float seconds, Ease ease, float fromAlpha = 1f, float toAlpha = 1f)
    {
        if (seconds <= 0f || Reduced) return false;
        ref var f = ref Add(ref _flights, FlightCount++);
        f = new Flight
        {
            Sprite = sprite,
            Center = new Tweened<Vector2>(from.Center, to.Center, LerpVector),
            Size = new Tweened<Vector2>(new Vector2(from.Width, from.Height), new Vector2(to.Width, to.Height), LerpVector),
            Alpha = new Tweened<float>(fromAlpha, toAlpha, LerpFloat),
            Clock = new Clock(0f, seconds, ease),
        };
        return true;
    }

    /// <summary>A drawn copy of a picture that has just gone fades out where it was, shrinking a little.</summary>
    public bool FadeOut(Sprite sprite, RectF at, float seconds, float toScale = 0.6f) =>
        Fly(sprite, at, RectF.FromCenter(at.Center, new Vector2(at.Width, at.Height) * toScale), seconds, Ease.EaseOutQuad, 1f, 0f);

    /// <summary>Objects drawn moved, scaled, turned or faded for a while, with everything beneath them: openings,
    /// shakes, springs.</summary>
    public int PieceCount { get; private set; }

    /// <summary>The last picture of the world is being drawn fading out over the new one.</summary>
    public bool CrossfadeRunning => _ghostCount > 0 || _crossfadeAsked > 0f;

    /// <summary>Draws <paramref name="target"/> and its children as <paramref name="how"/> says at first, easing to
    /// how they really are. Ignored before the scene's first drawn frame, so what a scene or a saved run sets up
    /// as it starts shows as it is.</summary>
    public bool Enter(GameObject target, in Entrance how)
    {
        if (how.Seconds <= 0f || Reduced || !_drawn) return false;
        ref var p = ref StartPiece(target, how.Seconds, how.Ease, how.Delay);
        p.Offset = how.Offset;
        p.Scale = how.Scale;
        p.Pivot = PivotOf(target, how.Pivot);
        p.Alpha = how.Alpha;
        p.Turn = how.Turn * MathF.PI / 180f;
        p.Alone = !how.WithChildren;
        // what it replaces fades in the first half, so the rest of the move is seen clear
        if (how.Crossfade) Crossfade(how.Seconds * 0.5f);
        return true;
    }

    /// <summary>Shakes an object side to side (a wrong code): <paramref name="amplitude"/> at first, dying away over
    /// <paramref name="seconds"/>.</summary>
    public bool Shake(GameObject target, Vector2 amplitude, float seconds, int swings = 4)
    {
        if (seconds <= 0f || Reduced || !_drawn) return false;
        ref var p = ref StartPiece(target, seconds, Ease.Linear, 0f);
        p.Scale = Vector2.One;
        p.Alpha = 1f;
        p.Shake = amplitude;
        p.Swings = Math.Max(1, swings);
        return true;
    }

    /// <summary>What the world last showed fades out over the new picture (a turn of the view, a close-up opening, a
    /// closed lid swapped for an open one). It is taken as the next frame is built, so everything changed before
    /// then shows beneath it; pictures drawn in both frames are not part of it.</summary>
    /// <param name="whole">the whole picture, also what is still there: for a view drawn anew at another scale (a zoom)</param>
    public bool Crossfade(float seconds, bool whole = false)
    {
        if (seconds <= 0f || Reduced || !_drawn) return false;
        _crossfadeAsked = Math.Max(_crossfadeAsked, seconds);
        _crossfadeWhole |= whole;
        return true;
    }

    /// <summary>A piece whose object carries an <see cref="Appear"/> was just switched on: it comes in as that says.</summary>
    internal void Shown(GameObject o)
    {
        if (_drawn) Play(o);
    }

    /// <summary>A piece comes in now by its <see cref="Appear"/>, with its parts, though it was on already: a drawer
    /// that lay hidden beneath the closed picture just taken away. False when it has none or nothing starts.</summary>
    public bool Play(GameObject o)
    {
        if (o.GetComponent<Appear>() is not { Enabled: true } appear || !Enter(o, appear.Entrance)) return false;
        EnterParts(o);
        return true;
    }

    // the parts of a piece that move on their own as it comes (its drawer, its lid), each by its own Appear
    private void EnterParts(GameObject o)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (c.GetComponent<Appear>() is { Enabled: true, WithParent: true } part) Enter(c, part.Entrance);
            EnterParts(c);
        }
    }

    /// <summary>A piece whose object carries an <see cref="Appear"/> was just switched off in view: its pictures fade
    /// out where they were (a drawer pushed shut, a tray folded away), in half its entrance's time.</summary>
    internal void Hidden(GameObject o)
    {
        if (!_drawn || o.GetComponent<Appear>() is not { Enabled: true } appear) return;
        Crossfade(appear.Entrance.Seconds * 0.5f);
    }

    /// <summary>Drops every running motion: a saved run put back shows as it is.</summary>
    public void Clear()
    {
        for (int i = 0; i < FlightCount; i++) _flights[i] = default;
        for (int i = 0; i < EffectCount; i++) _effects[i] = default;
        for (int i = 0; i < PieceCount; i++) _pieces[i] = default;
        FlightCount = EffectCount = PieceCount = 0;
        EndGhost();
        _crossfadeAsked = 0f;
        _crossfadeWhole = false;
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
        for (int i = PieceCount - 1; i >= 0; i--)
        {
            _pieces[i].Clock.StartBy(now);
            if (!_pieces[i].Clock.Done(now) && !_pieces[i].Target.IsDestroyed) continue;
            _pieces[i] = _pieces[--PieceCount];
            _pieces[PieceCount] = default;
        }
        if (_ghostCount > 0)
        {
            _ghostClock.StartBy(now);
            if (_ghostClock.Done(now)) EndGhost();
        }
        _drawn = true;
    }

    /// <summary>Keeps the world items of the frame drawn last, when a crossfade was asked for since.</summary>
    internal void TakeGhost(ReadOnlySpan<DrawItem> last)
    {
        if (_crossfadeAsked <= 0f) return;
        float seconds = _crossfadeAsked;
        _crossfadeAsked = 0f;
        _ghostFresh = !_crossfadeWhole;
        _crossfadeWhole = false;
        if (Reduced) return;
        EndGhost();
        int n = 0;
        for (int i = 0; i < last.Length; i++)
            if (Seen(last[i])) n++;
        if (n == 0) return;
        if (_ghost.Length < n) _ghost = new DrawItem[Math.Max(n, _ghost.Length * 2)];
        foreach (ref readonly var d in last)
            if (Seen(d)) _ghost[_ghostCount++] = d;
        _ghostGeneration++;
        _ghostClock = new Clock(0f, seconds, Ease.EaseInOutQuad);
        _ghostClock.StartBy(_time.TimeAsDouble);
    }

    // A crossfade started while another runs takes the fading pictures too, at what is left of them; one that no
    // longer reaches a colour step is left out, or quick presses would carry every view seen into each new fade.
    private static bool Seen(in DrawItem d) => d.InWorld && d.Color.A >= 1f / 255f;

    private static bool StillDrawn(in DrawItem gone, ReadOnlySpan<DrawItem> world)
    {
        foreach (ref readonly var d in world)
            if (d.Kind == gone.Kind && (gone.Kind == DrawKind.Text ? string.Equals(d.Text, gone.Text, StringComparison.Ordinal) : d.Sprite == gone.Sprite))
                return true;
        return false;
    }

    /// <summary>The kept world drawn over the new one, fading out: only the pictures that have gone from it (the
    /// wall before, a closed lid), so a picture still there, moved or not, is not seen twice.</summary>
    internal void DrawGhost(DrawList list, ReadOnlySpan<DrawItem> world)
    {
        if (_ghostFresh)
        {
            _ghostFresh = false;
            int kept = 0;
            for (int i = 0; i < _ghostCount; i++)
                if (!StillDrawn(_ghost[i], world)) _ghost[kept++] = _ghost[i];
            Array.Clear(_ghost, kept, _ghostCount - kept);
            _ghostCount = kept;
        }
        if (_ghostCount == 0) return;
        float keep = 1f - _ghostClock.Eased(_time.TimeAsDouble);
        if (keep <= 0f) return;
        int start = list.Count;
        for (int i = 0; i < _ghostCount; i++)
        {
            var d = _ghost[i];
            d.Color.A *= keep;
            list.Add(d);
        }
        // one layer: what a closed door hid in the old view stays hidden while the view fades
        list.MarkFaded(start, keep, _ghostGeneration);
    }

    private void EndGhost()
    {
        Array.Clear(_ghost, 0, _ghostCount); // lets the sprites go
        _ghostCount = 0;
    }

    /// <summary>Whether <paramref name="o"/> is drawn in motion (entering, shaking) now.</summary>
    public bool IsMoving(GameObject o) => PieceOf(o) >= 0;

    /// <summary>The running piece motion on <paramref name="o"/>, or -1.</summary>
    internal int PieceOf(GameObject o)
    {
        for (int i = 0; i < PieceCount; i++)
            if (_pieces[i].Target == o) return i;
        return -1;
    }

    /// <summary>Whether the piece's children move with it.</summary>
    internal bool MovesChildren(int index) => !_pieces[index].Alone;

    /// <summary>Moves, scales, turns and fades one drawn item of a piece in motion, in the piece's space.</summary>
    internal void AdjustPiece(int index, ref Vector2 center, ref Vector2 size, ref float rotation, ref Color color)
    {
        ref var p = ref _pieces[index];
        double now = _time.TimeAsDouble;
        float t = p.Clock.Eased(now), left = 1f - t;
        var scale = Vector2.Lerp(p.Scale, Vector2.One, t);
        var rel = (center - p.Pivot) * scale;
        float turn = p.Turn * left;
        if (turn != 0f)
        {
            float c = MathF.Cos(turn), s = MathF.Sin(turn);
            rel = new Vector2(rel.X * c - rel.Y * s, rel.X * s + rel.Y * c);
            rotation += turn;
        }
        center = p.Pivot + rel + p.Offset * left;
        if (p.Shake != Vector2.Zero)
        {
            float raw = p.Clock.Raw(now);
            center += p.Shake * (MathF.Sin(raw * p.Swings * 2f * MathF.PI) * (1f - raw));
        }
        size *= scale;
        color.A *= Math.Clamp(p.Alpha + (1f - p.Alpha) * t, 0f, 1f);
    }

    private ref Piece StartPiece(GameObject target, float seconds, Ease ease, float delay)
    {
        int at = PieceOf(target); // the newest takes over
        if (at < 0) at = PieceCount++;
        ref var p = ref Add(ref _pieces, at);
        p = new Piece { Target = target, Clock = new Clock(Math.Max(0f, delay), seconds, ease) };
        return ref p;
    }

    // the scale's fixed point: a fraction of the object's own picture from its centre ([-0.5, 0] is its left edge)
    private static Vector2 PivotOf(GameObject o, Vector2 fraction)
    {
        var pos = o.Transform.Position;
        var centre = new Vector2(pos.X, pos.Y);
        if (fraction == Vector2.Zero || o.GetComponent<Graphic>() is not { } g) return centre;
        var scale = o.Transform.LossyScale;
        return centre + fraction * g.EffectiveSize * new Vector2(scale.X, scale.Y);
    }

    internal void DrawFlights(DrawList list)
    {
        double now = _time.TimeAsDouble;
        for (int i = 0; i < FlightCount; i++)
        {
            ref var f = ref _flights[i];
            float t = f.Clock.Eased(now);
            float alpha = Math.Clamp(f.Alpha.At(t), 0f, 1f);
            if (alpha > 0f) list.AddSprite(f.Sprite, f.Center.At(t), f.Size.At(t), new Color(1f, 1f, 1f, alpha));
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

        public float Eased(double now) => Tween.Evaluate(_ease, Raw(now));

        /// <summary>How far through its time, 0 to 1, before easing; 0 until the first frame it is drawn.</summary>
        public float Raw(double now)
        {
            if (double.IsNaN(_began)) return 0f;
            double into = now - _began - _delay;
            return _seconds <= 0f ? (into >= 0 ? 1f : 0f) : Math.Clamp((float)(into / _seconds), 0f, 1f);
        }

        // the sequences' slack, so a tween of 0.35 s at 60 fps is gone on the frame its time is up
        public bool Done(double now) => now - _began + SequenceRunner.Slack >= _delay + _seconds;
    }

    private struct Flight
    {
        public Sprite Sprite;
        public Tweened<Vector2> Center, Size;
        public Tweened<float> Alpha;
        public Clock Clock;
    }

    private struct Piece
    {
        public GameObject Target;
        public Vector2 Offset, Scale, Pivot, Shake;
        public float Alpha, Turn;
        public int Swings;
        public bool Alone;
        public Clock Clock;
    }

    private struct Effect
    {
        public Graphic Graphic;
        public Tweened<float> Scale, Alpha;
        public Clock Clock;
    }
}

/// <summary>How a piece comes into view, as drawn: where it starts and how it eases from there to how it is.
/// Offsets and pivots are in the piece's space (world units, or design pixels on an overlay).</summary>
public struct Entrance
{
    /// <summary>Drawn this far from its place at first (a drawer slid in, a lid still up).</summary>
    public Vector2 Offset;
    /// <summary>Drawn at this scale at first, about <see cref="Pivot"/>: [0.1, 1] is a door still edge-on to its hinge.</summary>
    public Vector2 Scale;
    /// <summary>The scale's and turn's fixed point, as a fraction of the piece's own picture from its centre.</summary>
    public Vector2 Pivot;
    /// <summary>The strength it starts at: 0 fades it in.</summary>
    public float Alpha;
    /// <summary>Drawn turned this many degrees (counter-clockwise) at first, about <see cref="Pivot"/>.</summary>
    public float Turn;
    public float Seconds, Delay;
    public Ease Ease;
    /// <summary>The world as drawn before fades out over it: for a whole picture swapped for another.</summary>
    public bool Crossfade;
    /// <summary>Its children move with it (what hangs on a door); false for what it only shows (what stands behind it).</summary>
    public bool WithChildren;

    public Entrance(float seconds, Ease ease = Ease.EaseOutCubic)
    {
        WithChildren = true;
        Scale = Vector2.One;
        Alpha = 1f;
        Seconds = seconds;
        Ease = ease;
    }
}
