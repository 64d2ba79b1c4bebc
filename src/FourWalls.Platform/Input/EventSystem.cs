namespace FourWalls.Platform;

/// <summary>Routes pointer events to widgets: a click (press and release on the same widget) goes to the
/// topmost widget that takes clicks, overlay widgets before world ones, and bubbles up to the nearest object
/// with a click handler. While a panel covers the screen (an overlay graphic as large as the screen: a help or
/// exit panel's backdrop, a big picture, an advertisement) the world beneath sees no press at all.</summary>
public sealed class EventSystem
{
    private readonly List<Canvas> _canvases = new();
    private IPointerClickHandler? _pressed;
    private Button? _pressedButton;

    /// <summary>When set, only this overlay takes clicks (a full-screen advertisement).</summary>
    public Canvas? Modal { get; set; }

    /// <summary>Where one press went: the widget under it (overlay or world) and the collider it reached, if any.</summary>
    public readonly record struct PressTarget(GameObject? Widget, GameObject? World)
    {
        /// <summary>Whether the press reached the object or something on it.</summary>
        public bool Reached(GameObject target) => Within(Widget, target) || Within(World, target);

        /// <summary>What took the press, the widget before the world.</summary>
        public GameObject? Taker => Widget ?? World;

        private static bool Within(GameObject? o, GameObject target)
        {
            for (var x = o; x != null; x = x.Parent) if (x == target) return true;
            return false;
        }
    }

    private readonly PressTarget[] _recentPresses = new PressTarget[64];

    /// <summary>How many presses of the pointer have been handled since the game started. A key's shortcut
    /// presses its button through the same path but is not counted: the numbers are the pointer's own, so a
    /// scripted tap after a scripted key still finds its press by the pointer presses pushed before it.</summary>
    public long PressesHandled { get; private set; }

    /// <summary>Where the press with this number (counted from 0) went, while it is among the last few; a scripted
    /// tap checks by it that it reached its object and not an advertisement or a panel over it.</summary>
    public PressTarget? PressNumber(long n) =>
        n >= 0 && n < PressesHandled && n >= PressesHandled - _recentPresses.Length ? _recentPresses[n % _recentPresses.Length] : null;

    /// <param name="fromKey">a press a key's shortcut makes: handled alike, not numbered</param>
    public void Handle(Scene scene, PointerEvent e, Pointer pointer, bool fromKey = false)
    {
        var target = TopmostWidget(scene, e.Position, out bool onOverlay);
        pointer.Apply(e, target != null && onOverlay);
        if (e.Kind == PointerEventKind.Move) return;
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                pointer.RaisePressStarting();
                _pressed = target != null ? HandlerFor(target) : null;
                _pressedButton = _pressed as Button;
                if (_pressedButton != null) _pressedButton.IsPressed = true;
                BoxCollider2D? hit = null;
                if (GoesOnToWorld(pointer.Blocked, onOverlay, _pressed))
                {
                    hit = scene.DeliverMouseDown(e.Position);
                    pointer.PressHit ??= hit;
                }
                if (!onOverlay) pointer.PressTaker ??= (_pressed as Component)?.GameObject ?? hit?.GameObject;
                if (!fromKey) _recentPresses[PressesHandled++ % _recentPresses.Length] = new PressTarget(target, hit?.GameObject);
                break;
            case PointerEventKind.Up:
                if (_pressedButton != null) _pressedButton.IsPressed = false;
                var handler = target != null ? HandlerFor(target) : null;
                var pressed = _pressed;
                _pressed = null;
                _pressedButton = null;
                if (handler != null && handler == pressed) handler.OnPointerClick();
                break;
        }
    }

    /// <summary>An active overlay graphic spans the whole design screen (whether or not it takes clicks itself:
    /// a big picture lets presses through to the bar, never to the world). Uses the canvases that the
    /// press's hit test has just collected.</summary>
    private bool PanelCoversScreen()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (Covers(_canvases[i].GameObject, isCanvasRoot: true)) return true;
        return false;
    }

    private static bool Covers(GameObject o, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (!isCanvasRoot && o.GetComponent<Canvas>() != null)) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true } g and not Text && CoversScreen(g.Rect)) return true;
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
            if (Covers(children[i], false)) return true;
        return false;
    }

    private static bool CoversScreen(RectF r) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= Screen.DesignWidth - 0.5f && r.YMax >= Screen.DesignHeight - 0.5f;

    public void Reset() { _pressed = null; _pressedButton = null; Modal = null; }

    // A press on a working screen control (a HUD button, a slot) is that control's alone: when the camera is
    // zoomed, tappable things of the wall can lie under the HUD.
    private bool GoesOnToWorld(bool blocked, bool onOverlay, IPointerClickHandler? handler) =>
        !blocked && Modal == null && !(onOverlay && handler != null && (handler is not Button b || b.TakesClicks))
        && !PanelCoversScreen();

    /// <summary>What a press at a design-screen point would act on, decided exactly as <see cref="Handle"/>
    /// decides it: the object of a working click handler under it, and the world object whose collider the
    /// press reaches if anything takes world presses there. A press can reach both (a door's button and the
    /// padlock's hotspot on it).</summary>
    public void PressTargetsAt(Scene scene, Vector2 screen, bool blocked, out GameObject? control, out GameObject? world)
    {
        control = world = null;
        var widget = TopmostWidget(scene, screen, out bool onOverlay);
        var handler = widget != null ? HandlerFor(widget) : null;
        if (handler is Component c && (handler is not Button b || b.TakesClicks)) control = c.GameObject;
        if (!GoesOnToWorld(blocked, onOverlay, handler)) return;
        var hit = scene.WorldHit(screen);
        if (hit != null && PressTargets.TakesWorldPress(scene, hit.GameObject)) world = hit.GameObject;
    }

    /// <summary>The thing a press at the point acts on (its control before the world), or null.</summary>
    public GameObject? PressTargetAt(Scene scene, Vector2 screen, bool blocked)
    {
        PressTargetsAt(scene, screen, blocked, out var control, out var world);
        return control ?? world;
    }

    public bool IsOverOverlay(Scene scene, Vector2 screen) => TopmostWidget(scene, screen, out bool overlay) != null && overlay;

    /// <summary>The object of the topmost click-taking graphic under a design-screen point.</summary>
    public GameObject? TopmostWidget(Scene scene, Vector2 screen, out bool onOverlay)
    {
        onOverlay = true;
        CollectCanvases(scene, _canvases);
        GameObject? hit = null;
        for (int i = _canvases.Count - 1; i >= 0 && hit == null; i--)
        {
            if (Modal != null && _canvases[i] != Modal) continue;
            VisitLast(_canvases[i].GameObject, screen, ref hit, isCanvasRoot: true);
        }
        if (hit != null || Modal != null) return hit;
        onOverlay = false;
        var cam = scene.MainCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(screen);
        var world = new Vector2(w.X, w.Y);
        foreach (var r in scene.roots) VisitLast(r, world, ref hit, isCanvasRoot: false);
        return hit;
    }

    /// <summary>Overlay canvases of the scene in drawing order (sort order, then scene order).</summary>
    internal static void CollectCanvases(Scene scene, List<Canvas> into)
    {
        into.Clear();
        foreach (var r in scene.roots) CollectCanvases(r, into);
        // insertion sort: stable, allocation-free, few canvases
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > x.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    private static void CollectCanvases(GameObject o, List<Canvas> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { Enabled: true } c) into.Add(c);
        var children = o.children;
        for (int i = 0; i < children.Count; i++) CollectCanvases(children[i], into);
    }

    private static void VisitLast(GameObject o, Vector2 p, ref GameObject? hit, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (!isCanvasRoot && o.GetComponent<Canvas>() != null)) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && g.RaycastTarget && g.Rect.Contains(p)) { hit = o; break; }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) VisitLast(children[i], p, ref hit, false);
    }

    internal static IPointerClickHandler? HandlerFor(GameObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerClickHandler h && comps[i].Enabled && !comps[i].IsDestroyed) return h;
        }
        return null;
    }
}
