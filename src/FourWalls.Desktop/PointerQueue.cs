using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>A pointer event as the window reported it, in window points (origin top left, y down), or a key
/// (when <see cref="Key"/> is set; the point is then unused).</summary>
public struct RawPointerEvent
{
    public PointerEventKind Kind;
    public float X, Y;
    public Key Key;
    public bool KeyDown;
}

/// <summary>A fixed ring of pointer and key events between the window's event callback and the frame that drains it.
/// Nothing is allocated after construction, so the callback can run on any thread at any rate. Consecutive
/// moves collapse into the latest, so a busy mouse never crowds out a press.</summary>
public sealed class PointerQueue
{
    private readonly RawPointerEvent[] _ring;
    private readonly Lock _lock = new();
    private int _head, _count;

    public PointerQueue(int capacity = 1024) => _ring = new RawPointerEvent[Math.Max(2, capacity)];

    public int Count { get { lock (_lock) return _count; } }

    /// <summary>Events refused because the ring was full (a frame that never came).</summary>
    public int Dropped { get; private set; }

    public bool Push(PointerEventKind kind, float x, float y)
    {
        lock (_lock)
        {
            if (kind == PointerEventKind.Move && _count > 0)
            {
                ref var last = ref _ring[(_head + _count - 1) % _ring.Length];
                if (last.Kind == PointerEventKind.Move && last.Key == Key.None) { last.X = x; last.Y = y; return true; }
            }
            return Add(new RawPointerEvent { Kind = kind, X = x, Y = y });
        }
    }

    public bool PushKey(Key key, bool down)
    {
        lock (_lock) return Add(new RawPointerEvent { Key = key, KeyDown = down });
    }

    private bool Add(in RawPointerEvent e)
    {
        if (_count == _ring.Length) { Dropped++; return false; }
        _ring[(_head + _count) % _ring.Length] = e;
        _count++;
        return true;
    }

    public bool TryPop(out RawPointerEvent e)
    {
        lock (_lock)
        {
            if (_count == 0) { e = default; return false; }
            e = _ring[_head];
            _head = (_head + 1) % _ring.Length;
            _count--;
            return true;
        }
    }
}
