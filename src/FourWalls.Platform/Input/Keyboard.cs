namespace FourWalls.Platform;

/// <summary>A keyboard key. The numbers are the common virtual-key codes, so a window's own key codes carry over
/// unchanged; only the keys the game names are listed, any other code passes through as a number.</summary>
public enum Key
{
    None = 0,
    Back = 8, Tab = 9, Enter = 13, Escape = 27, Space = 32,
    Left = 37, Up = 38, Right = 39, Down = 40,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, D = 68, H = 72, S = 83, W = 87,
    F1 = 112, F11 = 122,
    LeftShift = 160, RightShift = 161, LeftControl = 162, RightControl = 163, LeftAlt = 164, RightAlt = 165,
}

/// <summary>One event of the input stream: a pointer event, or a key going down or up. Pointer events, keys
/// and moves share one queue, so they reach the game in the order the window saw them.</summary>
public readonly struct InputEvent
{
    private InputEvent(PointerEvent pointer, Key key, bool keyDown)
    {
        Pointer = pointer;
        Key = key;
        KeyDown = keyDown;
    }

    public PointerEvent Pointer { get; }
    /// <summary><see cref="Key.None"/> for a pointer event.</summary>
    public Key Key { get; }
    public bool KeyDown { get; }
    public bool IsKey => Key != Key.None;

    public static InputEvent Of(PointerEvent pointer) => new(pointer, Key.None, false);
    public static InputEvent OfKey(Key key, bool down) => new(default, key, down);
}

/// <summary>The keys held and pressed in one frame, latched from the input stream like the pointer: a key
/// pressed and released between two frames still counts as pressed in the next one.</summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _wentDown = new();

    public bool IsDown(Key key) => _down.Contains(key);

    /// <summary>The key went down in this frame (a held key's repeats do not count).</summary>
    public bool WentDown(Key key) => _wentDown.Contains(key);

    public bool Shift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);
    public bool Alt => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt);
    public bool Control => IsDown(Key.LeftControl) || IsDown(Key.RightControl);

    /// <summary>Shift, Control and Alt: held with another key, never a press of their own.</summary>
    public static bool IsModifier(Key key) => key is >= Key.LeftShift and <= Key.RightAlt;

    internal void BeginFrame() => _wentDown.Clear();

    /// <returns>true when the key went down (<paramref name="fresh"/> unless it is a held key's repeat)</returns>
    internal bool Apply(Key key, bool down, out bool fresh)
    {
        fresh = false;
        if (!down) { _down.Remove(key); return false; }
        fresh = _down.Add(key);
        if (fresh) _wentDown.Add(key);
        return true;
    }

    /// <summary>Forgets every held key: a window that loses focus never sees their releases.</summary>
    public void ReleaseAll() => _down.Clear();
}
