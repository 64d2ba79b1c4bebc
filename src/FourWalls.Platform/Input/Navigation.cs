namespace FourWalls.Platform;

/// <summary>Presses the button on its object when one of <see cref="Keys"/> goes down, exactly as a click on
/// it would, and only while a click could reach it. Of several buttons with the same key the topmost overlay
/// wins, then the higher <see cref="Priority"/>, then the later in the scene.</summary>
public sealed class KeyShortcut : Component
{
    public List<Key> Keys = new();
    public int Priority;
}

/// <summary>A component that takes a key before the shortcuts do, while it has a use for it (a shown picture
/// that Escape closes).</summary>
public interface IKeyHandler
{
    /// <returns>true when the key was used, and no shortcut gets it</returns>
    bool OnKey(Key key);
}

/// <summary>A component that shows, beside the pointer, what a press on the hovered thing would use
/// (the selected item over a place that takes items).</summary>
public interface ICursorBadge
{
    Sprite? BadgeFor(GameObject hovered);
}

public enum CursorShape { Arrow, Hand }

/// <summary>Playing with a keyboard and a mouse: key shortcuts, a focus ring moved by Tab through everything a
/// press would reach, hotspot marks while Space is held (or while the scene asks for them), the hand cursor over
/// what takes a press and the badge beside it. Every key that acts presses a point of the screen through the
/// same path as the pointer, so it does exactly what a click there does.</summary>
public sealed class Navigation
{
    public const string HotspotSprite = "Menu/HotspotRing";
    public const string FocusSprite = "Menu/FocusRing";
    private const float HotspotSize = 56f;
    private const float FocusPadding = 8f;
    private const float BadgeSize = 44f;

    private readonly GameHost _host;
    private readonly PressTargets _targets = new();
    private readonly List<PressTarget> _list = new();
    private readonly List<KeyShortcut> _shortcuts = new();
    private readonly List<IKeyHandler> _handlers = new();
    private readonly List<ICursorBadge> _badges = new();
    private readonly List<Canvas> _canvases = new();
    private Sprite? _hotspot, _focus;
    private bool _pointerSeen, _synthesising;

    internal Navigation(GameHost host) => _host = host;

    /// <summary>The thing the keyboard's focus ring is on; null when no ring shows.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>The thing under the pointer that a press would act on, after the last frame.</summary>
    public GameObject? Hovered { get; private set; }
    public CursorShape Cursor => Hovered != null ? CursorShape.Hand : CursorShape.Arrow;
    public Sprite? Badge { get; private set; }

    public bool Revealing => _host.Scene is { RevealHotspots: true } || _host.Keys.IsDown(Key.Space);

    private bool Blocked => _host.Input.Blocked;

    internal void SceneChanged(Scene scene)
    {
        Focused = null;
        Hovered = null;
        Badge = null;
        _hotspot = scene.Resources.FindSprite(HotspotSprite);
        _focus = scene.Resources.FindSprite(FocusSprite);
    }

    internal void PointerEvent(PointerEvent e)
    {
        _pointerSeen = true;
        // a click of the mouse puts the keyboard's ring away
        if (e.Kind == PointerEventKind.Down && !_synthesising) Focused = null;
    }

    internal void KeyDown(Scene scene, Key key, bool fresh)
    {
        var keys = _host.Keys;
        if (fresh && (key == Key.F11 || (key == Key.Enter && keys.Alt)))
        {
            scene.Services.Window.ToggleFullScreen();
            return;
        }
        if (key == Key.Tab && !keys.Control && !keys.Alt)
        {
            MoveFocus(scene, keys.Shift ? -1 : 1);
            return;
        }
        if (!fresh) return;
        if ((key == Key.Enter || key == Key.Space) && Focused != null)
        {
            if (PressTargets.PointReaching(scene, _host.Events, Focused, Blocked) is { } at) Press(scene, at);
            else Focused = null;
            return;
        }
        scene.FindObjectsOfType(_handlers);
        foreach (var h in _handlers)
            if (h is Component { IsActiveAndEnabled: true } && h.OnKey(key)) return;
        if (Shortcut(scene, key) is { } point) Press(scene, point);
    }

    private void MoveFocus(Scene scene, int step)
    {
        _targets.Collect(scene, _host.Events, Blocked, _list);
        if (_list.Count == 0) { Focused = null; return; }
        int at = Focused == null ? -1 : _list.FindIndex(t => t.Object == Focused);
        int next = at < 0 ? (step > 0 ? 0 : _list.Count - 1) : (at + step + _list.Count) % _list.Count;
        Focused = _list[next].Object;
    }

    private Vector2? Shortcut(Scene scene, Key key)
    {
        scene.FindObjectsOfType(_shortcuts);
        EventSystem.CollectCanvases(scene, _canvases);
        Vector2? best = null;
        (int Layer, int Priority) bestRank = (int.MinValue, int.MinValue);
        foreach (var s in _shortcuts)
        {
            if (!s.IsActiveAndEnabled || !s.Keys.Contains(key)) continue;
            var rank = (CanvasOrder(s.GameObject), s.Priority);
            if (best != null && rank.CompareTo(bestRank) < 0) continue;
            if (PressTargets.PointReaching(scene, _host.Events, s.GameObject, Blocked) is not { } p) continue;
            best = p;
            bestRank = rank;
        }
        return best;
    }

    // Its place among the overlays in drawing order; the world lies beneath them all.
    private int CanvasOrder(GameObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) return _canvases.IndexOf(c);
        return -1;
    }

    /// <summary>A press and release at a design point through the pointer's own path; the pointer then goes
    /// back to where the mouse left it, so the hover stays the mouse's.</summary>
    private void Press(Scene scene, Vector2 at)
    {
        var back = _host.Input.Position;
        _synthesising = true;
        try
        {
            _host.RoutePointer(scene, new PointerEvent(PointerEventKind.Move, at), fromKey: true);
            _host.RoutePointer(scene, new PointerEvent(PointerEventKind.Down, at), fromKey: true);
            _host.RoutePointer(scene, new PointerEvent(PointerEventKind.Up, at), fromKey: true);
            _host.RoutePointer(scene, new PointerEvent(PointerEventKind.Move, back), fromKey: true);
        }
        finally { _synthesising = false; }
    }

    /// <summary>After the frame: what the pointer hovers, and whether the focused thing can still be pressed.</summary>
    internal void AfterFrame(Scene scene)
    {
        Hovered = _pointerSeen ? _host.Events.PressTargetAt(scene, _host.Input.Position, Blocked) : null;
        Badge = null;
        if (Hovered != null)
        {
            scene.FindObjectsOfType(_badges);
            foreach (var b in _badges)
                if (b is Component { IsActiveAndEnabled: true } && b.BadgeFor(Hovered) is { } sprite) { Badge = sprite; break; }
        }
        if (Focused != null && (Focused.IsDestroyed || !Focused.ActiveInHierarchy)) Focused = null;
    }

    /// <summary>Hotspot marks, between the world and the overlays.</summary>
    internal void DrawHotspots(Scene scene, DrawList list)
    {
        if (!Revealing || _hotspot == null) return;
        _targets.Collect(scene, _host.Events, Blocked, _list);
        foreach (var t in _list)
            if (!t.Object.IsOnOverlay) list.AddSprite(_hotspot, t.Point, new Vector2(HotspotSize, HotspotSize), Color.White);
    }

    /// <summary>The focus ring and the pointer's badge, over everything.</summary>
    internal void DrawOnTop(Scene scene, DrawList list)
    {
        if (Focused != null && _focus != null && scene.ScreenRectOf(Focused, PressTargets.IsWorldTarget(Focused)) is { } r)
            list.AddSprite(_focus, r.Center, new Vector2(MathF.Abs(r.Width) + 2 * FocusPadding, MathF.Abs(r.Height) + 2 * FocusPadding), Color.White);
        if (Badge != null)
            list.AddSprite(Badge, _host.Input.Position + new Vector2(BadgeSize * 0.75f, -BadgeSize * 0.75f), new Vector2(BadgeSize, BadgeSize), Color.White);
    }
}
