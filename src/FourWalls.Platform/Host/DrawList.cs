namespace FourWalls.Platform;

public enum DrawKind { Sprite, Text }

/// <summary>One thing to draw, already placed on the 1280x720 design screen (origin bottom left, y up).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public string? Text;
    public Vector2 Center;
    /// <summary>Width and height in design pixels; a negative value mirrors.</summary>
    public Vector2 Size;
    /// <summary>Counter-clockwise turn in radians.</summary>
    public float Rotation;
    public RectF Uv;
    public Color Color;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    public bool InWorld;
    /// <summary>The widget drawn, for reports on what was laid out where; null for what the host adds.</summary>
    public Graphic? Source;
}

/// <summary>Items <see cref="Start"/> to <see cref="Start"/> + <see cref="Count"/> of a draw list, faded as one
/// picture at <see cref="Alpha"/>. <see cref="Generation"/> changes when the run holds other items.</summary>
public readonly record struct FadedLayer(int Start, int Count, float Alpha, int Generation)
{
    public int End => Start + Count;

    /// <summary>An item's colour as it is within the layer, before the layer's alpha.</summary>
    public Color Undimmed(Color c) => Alpha > 0f ? new Color(c.R, c.G, c.B, Math.Min(1f, c.A / Alpha)) : c;
}

/// <summary>Everything drawn in one frame, in order: the world (hierarchy order), then the overlays by sort
/// order. Reused from frame to frame, so building it allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private readonly List<Canvas> _canvases = new();
    private Motion? _motion;
    /// <summary>How much light a hovered picture gains: it is drawn once more with this colour and no alpha,
    /// which premultiplied blending adds onto it.</summary>
    public static readonly Color HoverLight = new(0.1f, 0.1f, 0.1f, 0f);
    public int Count { get; private set; }

    /// <summary>The run of world items this frame fades out as one picture (the last frame's world over the new
    /// one), or none. Each item carries the layer's alpha already, so drawn one by one they still fade; a backend
    /// that can draws the run undimmed into a picture of its own and lays that on with <see cref="FadedLayer.Alpha"/>,
    /// so a piece that covered another in the old view still covers it while fading.</summary>
    public FadedLayer Faded { get; private set; }

    /// <summary>The thing under the pointer that takes a press: its pictures are drawn a little brighter.</summary>
    public GameObject? Hovered { get; set; }
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <param name="afterWorld">adds what is drawn over the world and beneath the overlays</param>
    public void Build(Scene scene, Action<DrawList>? afterWorld = null)
    {
        // a crossfade asked for since the last frame keeps that frame's world, still in the list
        if (_motion == scene.Motion) scene.Motion.TakeGhost(Items);
        Count = 0;
        Faded = default;
        _motion = scene.Motion;
        _motion.Prune();
        var cam = scene.MainCamera;
        if (cam != null)
        {
            float k = cam.PixelsPerUnit;
            var cp = cam.Transform.Position;
            foreach (var r in scene.roots) Visit(r, true, k, new Vector2(cp.X, cp.Y), isCanvasRoot: false);
        }
        _motion.DrawGhost(this, Items);
        afterWorld?.Invoke(this);
        EventSystem.CollectCanvases(scene, _canvases);
        foreach (var c in _canvases) Visit(c.GameObject, false, 1f, Vector2.Zero, isCanvasRoot: true);
        _motion.DrawFlights(this);
    }

    public void AddSprite(Sprite sprite, Vector2 center, Vector2 size, Color color)
    {
        ref var d = ref Next();
        d = new DrawItem { Kind = DrawKind.Sprite, Sprite = sprite, Center = center, Size = size, Color = color, Uv = new RectF(0, 0, 1, 1) };
    }

    public void Add(in DrawItem item) => Next() = item;

    /// <summary>The items added since <paramref name="start"/> fade together at <paramref name="alpha"/>; the same
    /// <paramref name="generation"/> means the same items as the frame before, at another alpha.</summary>
    internal void MarkFaded(int start, float alpha, int generation) =>
        Faded = new FadedLayer(start, Count - start, alpha, generation);

    public void AddText(string text, Vector2 center, float fontSize, Color color)
    {
        ref var d = ref Next();
        d = new DrawItem { Kind = DrawKind.Text, Text = text, Center = center, FontSize = fontSize, Color = color, Align = TextAlign.Center, Uv = new RectF(0, 0, 1, 1) };
    }

    // A canvas below the one being drawn is drawn in its own turn, by its sort order.
    // A hovered thing's pictures are lit, its children's too (a door drawn by its child).
    // A piece in motion moves its children with it.
    private void Visit(GameObject o, bool world, float k, Vector2 cam, bool isCanvasRoot, bool lit = false, int piece = -1)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (!isCanvasRoot && o.GetComponent<Canvas>() != null)) return;
        lit |= Hovered != null && o == Hovered;
        if (_motion is { PieceCount: > 0 } && _motion.PieceOf(o) is >= 0 and var own) piece = own;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed) Emit(g, world, k, cam, lit, piece);
        var children = o.children;
        if (piece >= 0 && !_motion!.MovesChildren(piece)) piece = -1;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, k, cam, false, lit, piece);
    }

    private void Emit(Graphic g, bool world, float k, Vector2 cam, bool lit, int piece)
    {
        var color = g.Color;
        if (color.A <= 0f) return;
        Sprite? sprite = null;
        var uv = new RectF(0, 0, 1, 1);
        float fill = 1f;
        switch (g)
        {
            case Image img: sprite = img.Sprite; fill = Math.Clamp(img.FillAmount, 0f, 1f); break;
            case RawImage raw: sprite = raw.Texture; uv = raw.UvRect; break;
            case Text txt when string.IsNullOrEmpty(txt.Value): return;
        }
        if (g is not Text && (sprite == null || fill <= 0f)) return;
        if (g.GameObject.GetComponent<Button>() is { } b)
        {
            if (b.IsPressed && b.TakesClicks) color *= new Color(0.82f, 0.82f, 0.82f, 1f);
            // a switched-off button is dimmed; on an overlay it also fades, but art in the world stays opaque,
            // or a frozen book or wheel would show the wall through it
            else if (!b.Interactable && b.Enabled) color *= new Color(0.7f, 0.7f, 0.7f, world ? 1f : 0.85f);
        }
        var t = g.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var size = g.EffectiveSize * new Vector2(scale.X, scale.Y);
        var center = new Vector2(pos.X, pos.Y);
        if (_motion is { EffectCount: > 0 }) _motion.Adjust(g, ref size, ref color);
        float rot = ScreenAngle(t) * MathF.PI / 180f;
        if (piece >= 0) _motion!.AdjustPiece(piece, ref center, ref size, ref rot, ref color);
        if (color.A <= 0f) return;
        if (fill < 1f)
        {
            center.X -= size.X * (1f - fill) / 2f;
            size.X *= fill;
            uv.Width *= fill;
        }
        if (world)
        {
            center = (center - cam) * k + new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight / 2);
            size *= k;
        }
        ref var d = ref Next();
        d.Kind = g is Text ? DrawKind.Text : DrawKind.Sprite;
        d.Sprite = sprite;
        d.Text = (g as Text)?.Value;
        d.Center = center;
        d.Size = size;
        d.Rotation = rot;
        d.Uv = uv;
        d.Color = color;
        d.FontSize = g is Text tx ? tx.FontSize * MathF.Abs(scale.Y) * (world ? k : 1f) : 0f;
        d.Align = (g as Text)?.Align ?? TextAlign.Center;
        d.Bold = (g as Text)?.Bold ?? false;
        d.InWorld = world;
        d.Source = g;
        // what the pointer is over brightens a little; nothing moves
        if (lit && g is not Text)
        {
            var light = d;
            light.Color = HoverLight;
            Next() = light;
        }
    }

    /// <summary>The on-screen turn of an object in degrees: its own angle and its ancestors' added up, except that
    /// an ancestor mirrored by its scale turns everything beneath it the other way (a mirrored clock's hands).</summary>
    private static float ScreenAngle(Transform t)
    {
        float a = t.LocalEulerAngles.Z;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var s = p.LocalScale;
            if (s.X * s.Y < 0f) a = -a;
            a += p.LocalEulerAngles.Z;
        }
        return a;
    }

    private ref DrawItem Next()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}
