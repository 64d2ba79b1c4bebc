namespace FourWalls.Platform;

public enum PointerEventKind { Down, Up, Move }

/// <summary>A pointer event from the window, in design pixels (origin bottom left, y up).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>The primary pointer (left mouse button or first touch) as the game sees it in one frame. Presses are
/// latched from the window's events, so a press and release inside one frame still counts. Read from a fixed
/// step, <see cref="WentDown"/> reports each press to exactly one fixed step, whatever the frame rate.</summary>
public sealed class Pointer
{
    private bool _wentDownThisFrame, _overUiThisFrame;
    private bool _pendingFixedPress, _pendingFixedOverUi;
    private bool _fixedPressSeen;
    private readonly GameTime _time;

    internal Pointer(GameTime time) => _time = time;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool WentUp { get; private set; }

    /// <summary>The press began in this frame (from a fixed step: since the previous fixed step).</summary>
    public bool WentDown => _time.InFixedStep ? _pendingFixedPress : _wentDownThisFrame;

    /// <summary>The pointer is over an overlay widget that takes clicks (for a press: where it began).</summary>
    public bool IsOverUI => _time.InFixedStep && _pendingFixedPress ? _pendingFixedOverUi : _overUiThisFrame;

    /// <summary>While set, the game beneath a full-screen panel (an advertisement) sees no presses.</summary>
    public bool Blocked { get; set; }

    /// <summary>The collider (on a layer other than 2) under the pointer when this frame's press began, taken
    /// before any widget click of the same frame could change the scene: a quick click on a door must not also
    /// reach what the opened door reveals.</summary>
    public BoxCollider2D? PressHit { get; internal set; }

    /// <summary>What this frame's press went to outside the overlays: the world widget whose handler took it (a
    /// button drawn on a wall or close-up) or else the collider's object; null for a press on the HUD or on
    /// nothing.</summary>
    public GameObject? PressTaker { get; internal set; }

    /// <summary>Raised as a press goes down, before anything has acted on it: whoever wants to know what the
    /// press changed looks at the scene here.</summary>
    public event Action? PressStarting;

    internal void RaisePressStarting() => PressStarting?.Invoke();

    internal void BeginFrame()
    {
        _wentDownThisFrame = false;
        PressHit = null;
        PressTaker = null;
        WentUp = false;
        _fixedPressSeen = false;
    }

    internal void Apply(PointerEvent e, bool overUi)
    {
        Position = e.Position;
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                IsDown = true;
                if (Blocked) break;
                if (!_wentDownThisFrame) { _wentDownThisFrame = true; _overUiThisFrame = overUi; }
                _pendingFixedPress = true;
                _pendingFixedOverUi = overUi;
                break;
            case PointerEventKind.Up:
                IsDown = false;
                WentUp = true;
                break;
            default:
                if (!_wentDownThisFrame) _overUiThisFrame = overUi;
                break;
        }
    }

    /// <summary>Drops the press of this frame, for the game beneath a panel that took it.</summary>
    internal void ForgetPress()
    {
        _wentDownThisFrame = false;
        _pendingFixedPress = false;
        PressHit = null;
    }

    internal void FixedStepDone()
    {
        if (_pendingFixedPress) _fixedPressSeen = true;
        _pendingFixedPress = false;
    }

    internal bool FixedPressSeenThisFrame => _fixedPressSeen;
}
