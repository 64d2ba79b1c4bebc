using System.Collections;

namespace FourWalls.Platform;

/// <summary>Yielded from a timed sequence: resume once this much game time has passed, never in the same frame.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A running timed sequence. It belongs to one component: it pauses while that component's object is
/// inactive and ends when the component is destroyed.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine) { Owner = owner; Routine = routine; }
    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal bool Listed;
    /// <summary>How often the routine has been moved on: where a saved run resumes it.</summary>
    internal int Advances;
    internal double ResumeAt;
    internal long NotBeforeFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>The scene's timed sequences, resumed once per frame after the frame steps.</summary>
public sealed class SequenceRunner
{
    // Waits land on frame boundaries of a fixed step whose sum is not exact in binary; the slack keeps
    // "wait 1 s" at 60 frames at 60 fps instead of 61.
    internal const double Slack = 1e-6;
    private readonly List<Sequence> _running = new();
    private readonly GameTime _time;

    internal SequenceRunner(GameTime time) => _time = time;

    public int Count => _running.Count;

    internal IReadOnlyList<Sequence> Running => _running;

    /// <summary>Reusable turns, one per turned object, so a clock's turn every second allocates nothing.</summary>
    internal readonly Dictionary<GameObject, Tween.Turn> Turns = new();

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        Run(s);
        return s;
    }

    /// <summary>Runs a sequence (again) from its routine's current state, to its first wait at once.</summary>
    internal void Run(Sequence s)
    {
        s.IsDone = false;
        if (!s.Listed)
        {
            s.Listed = true;
            _running.Add(s);
        }
        Advance(s);
    }

    /// <summary>Takes on a routine already moved on <paramref name="advances"/> times (a saved run's), due again
    /// after <paramref name="wait"/> seconds, or next frame.</summary>
    internal void Adopt(Component owner, IEnumerator routine, int advances, double wait)
    {
        var s = new Sequence(owner, routine) { Listed = true, Advances = advances };
        s.NotBeforeFrame = _time.FrameCount + 1;
        s.ResumeAt = wait > 0 ? _time.TimeAsDouble + wait : 0;
        _running.Add(s);
    }

    internal void Adopt(Sequence s)
    {
        s.IsDone = false;
        s.NotBeforeFrame = _time.FrameCount + 1;
        if (!s.Listed) { s.Listed = true; _running.Add(s); }
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.IsDone = true;
    }

    internal void Resume()
    {
        int count = _running.Count; // sequences started now wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.Owner.IsDestroyed) { s.IsDone = true; continue; }
            if (!s.Owner.IsActiveAndEnabled) continue;
            if (_time.FrameCount < s.NotBeforeFrame || _time.TimeAsDouble + Slack < s.ResumeAt) continue;
            Advance(s);
        }
        _running.RemoveAll(static s =>
        {
            if (!s.IsDone) return false;
            s.Listed = false;
            return true;
        });
    }

    private void Advance(Sequence s)
    {
        s.Advances++;
        if (!s.Routine.MoveNext()) { s.IsDone = true; return; }
        s.NotBeforeFrame = _time.FrameCount + 1;
        s.ResumeAt = s.Routine.Current switch
        {
            null => 0,
            WaitForSeconds w => _time.TimeAsDouble + w.Seconds,
            // a wait this runner does not know must not quietly become "next frame"
            var other => throw new InvalidOperationException(
                $"{s.Owner}: a timed sequence yielded {other.GetType().Name}; yield null (the next frame) or a WaitForSeconds"),
        };
    }
}
