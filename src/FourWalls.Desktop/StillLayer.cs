using System.Numerics;
using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace FourWalls.Desktop;

/// <summary>The still part of a frame, drawn once into a picture of the window's size and from then on copied
/// in one draw. A wall with its pieces and the HUD fills the screen one and a half times over; a software
/// renderer pays for every one of those pixels, so a still view costs one screen instead.
/// An item that has been the same for <see cref="SettleFrames"/> frames is baked unless it lies over something
/// drawn item by item beneath it: those stay in their place in the order, everything else is copied first.
/// Items that do not overlap give the same pixels in either order, so a moving clock hand no longer keeps the
/// rest of the wall and the HUD above it out of the picture. A change to a baked item, a new texture for one of
/// its pictures, or a moving item reaching under one sends the frame back to drawing it all.</summary>
internal sealed class StillLayer : IDisposable
{
    public const int SettleFrames = 10;
    // one full-screen picture is as cheap to draw as its copy
    private const int MinBaked = 2;
    // window pixels around an item's rectangle that smoothing and rounding may touch
    private const float EdgePixels = 2f;

    /// <summary>The rectangle a label takes on the design screen.</summary>
    public delegate RectF TextBounds(in DrawItem d, Letterbox box);

    private readonly GraphicsDevice _device;
    private readonly TextBounds? _textBounds;
    private DrawItem[] _previous = new DrawItem[256];
    private Texture2D?[] _previousTextures = new Texture2D?[256];
    // frames each item has stayed the same at its place in the list
    private int[] _ages = new int[256];
    private int _previousCount;
    private DrawItem[] _baked = new DrawItem[256];
    private Texture2D?[] _bakedTextures = new Texture2D?[256];
    private bool[] _bakedMask = new bool[256];
    private RectF[] _bakedRects = new RectF[256];
    // items 0 to _bakedSpan - 1 were planned with the bake; _bakedCount of them are in the picture
    private int _bakedSpan;
    private int _bakedCount;
    private Letterbox _bakedBox;
    // the plan being made: which items to bake and the rectangles of those drawn one by one
    private bool[] _plan = new bool[256];
    private RectF[] _drawn = new RectF[256];
    private int _frames;
    // the frame of the last bake or of the last change to a baked item
    private int _lastChange;
    // still items when a plan was last made and found nothing more to bake; -1 to plan again
    private int _plannedStill = -1;
    private RenderTarget2D? _target;

    /// <param name="device">null only where nothing is drawn (the planning alone)</param>
    /// <param name="textBounds">where labels lie; without it a label counts as covering the whole screen</param>
    public StillLayer(GraphicsDevice device, TextBounds? textBounds = null)
    {
        _device = device;
        _textBounds = textBounds;
    }

    /// <summary>Bakes made, for the frame statistics and the tests.</summary>
    public int Bakes { get; private set; }
    public long Bytes => _target == null ? 0 : (long)_target.Width * _target.Height * 4;

    /// <summary>Notes this frame's items; returns how many of them to bake now (those <see cref="Planned"/>
    /// marks, drawn between <see cref="BeginBake"/> and <see cref="EndBake"/>), 0 for none. Call before anything
    /// is drawn to the back buffer: a bake switches render targets.</summary>
    public int Plan(ReadOnlySpan<DrawItem> items, Letterbox box)
    {
        _frames++;
        int still = Remember(items);
        if (_bakedCount > 0 && !StillValid(items, box))
        {
            _bakedCount = 0;
            _bakedSpan = 0;
            _lastChange = _frames;
            _plannedStill = -1;
        }
        // after a change, one bake once all has settled rather than one of the part below it at once
        if (still < MinBaked || still <= _bakedCount || _frames - _lastChange < SettleFrames || still == _plannedStill) return 0;
        int count = MakePlan(items, box);
        if (count >= MinBaked && count > _bakedCount) return count;
        _plannedStill = still;
        return 0;
    }

    /// <summary>Items of this frame the baked picture stands in for (after <see cref="Plan"/>).</summary>
    public int Covered => _bakedCount;

    /// <summary>Which items of this frame the baked picture stands in for, by place in the list; those past its
    /// end are drawn one by one.</summary>
    public ReadOnlySpan<bool> CoveredMask => _bakedCount > 0 ? _bakedMask.AsSpan(0, _bakedSpan) : default;

    /// <summary>Which items the bake asked for by <see cref="Plan"/> draws.</summary>
    public ReadOnlySpan<bool> Planned(int span) => _plan.AsSpan(0, span);

    public void BeginBake()
    {
        WindowPicture.Begin(_device, ref _target, XnaColor.Black);
    }

    /// <summary>The items <see cref="Planned"/> marks have been drawn into the baked picture.</summary>
    public void EndBake(ReadOnlySpan<DrawItem> items, Letterbox box)
    {
        _device.SetRenderTarget(null);
        Baked(items, box);
    }

    /// <summary>Notes what the baked picture holds: the items the last plan marked.</summary>
    internal void Baked(ReadOnlySpan<DrawItem> items, Letterbox box)
    {
        int span = items.Length;
        Grow(ref _baked, ref _bakedTextures, span);
        Grow(ref _bakedMask, span);
        Grow(ref _bakedRects, span);
        int count = 0;
        for (int i = 0; i < span; i++)
        {
            bool baked = _bakedMask[i] = _plan[i];
            if (!baked) continue;
            _baked[i] = items[i];
            // the textures as drawn: one made while baking differs from the one noted before
            _bakedTextures[i] = TextureOf(items[i]);
            _bakedRects[i] = Bounds(items[i], box);
            count++;
        }
        _bakedSpan = span;
        _bakedCount = count;
        _bakedBox = box;
        _lastChange = _frames;
        _plannedStill = -1;
        Bakes++;
    }

    /// <summary>Copies the baked picture into the letterbox, in a batch of its own with no blending: the
    /// picture is opaque and covers the whole letterbox.</summary>
    public void Draw(SpriteBatch batch, Letterbox box, RasterizerState clipped)
    {
        var rect = new XnaRectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, clipped);
        batch.Draw(_target!, rect, rect, XnaColor.White);
        batch.End();
    }

    // Keeps this frame's items for the next and returns how many have stayed the same long enough to bake.
    private int Remember(ReadOnlySpan<DrawItem> items)
    {
        int n = items.Length;
        Grow(ref _previous, ref _previousTextures, n);
        Grow(ref _ages, n);
        int still = 0;
        for (int i = 0; i < n; i++)
        {
            var texture = TextureOf(items[i]);
            if (i < _previousCount && Same(items[i], _previous[i]) && ReferenceEquals(texture, _previousTextures[i]))
            {
                if (_ages[i] < SettleFrames) _ages[i]++;
            }
            else
            {
                _ages[i] = 0;
                _previous[i] = items[i];
                _previousTextures[i] = texture;
            }
            if (_ages[i] >= SettleFrames) still++;
        }
        _previousCount = n;
        return still;
    }

    // Marks in _plan the still items that lie over nothing drawn one by one beneath them; returns their number.
    private int MakePlan(ReadOnlySpan<DrawItem> items, Letterbox box)
    {
        int n = items.Length;
        Grow(ref _plan, n);
        Grow(ref _drawn, n);
        int drawn = 0, count = 0;
        for (int i = 0; i < n; i++)
        {
            var rect = Bounds(items[i], box);
            bool bake = _ages[i] >= SettleFrames && !OverlapsAny(rect, drawn);
            _plan[i] = bake;
            if (bake) count++;
            else _drawn[drawn++] = rect;
        }
        return count;
    }

    // The baked items are as they were and nothing drawn one by one beneath one of them has come under it.
    private bool StillValid(ReadOnlySpan<DrawItem> items, Letterbox box)
    {
        if (!box.SameAs(_bakedBox) || items.Length < _bakedSpan) return false;
        Grow(ref _drawn, _bakedSpan);
        int drawn = 0;
        for (int i = 0; i < _bakedSpan; i++)
        {
            if (!_bakedMask[i])
            {
                _drawn[drawn++] = Bounds(items[i], box);
                continue;
            }
            if (!Same(items[i], _baked[i]) || !ReferenceEquals(TextureOf(items[i]), _bakedTextures[i]) || OverlapsAny(_bakedRects[i], drawn))
                return false;
        }
        return true;
    }

    private bool OverlapsAny(RectF rect, int drawn)
    {
        for (int j = 0; j < drawn; j++)
            if (rect.Overlaps(_drawn[j])) return true;
        return false;
    }

    // Where an item may touch the screen, on the design screen, a little larger than drawn: a turned item
    // counts as turned any way about its centre, so a clock hand keeps one rectangle as it goes round.
    private RectF Bounds(in DrawItem d, Letterbox box)
    {
        float edge = box.Scale > 0f ? EdgePixels / box.Scale : EdgePixels;
        RectF r;
        if (d.Kind == DrawKind.Text)
        {
            if (_textBounds == null) return new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
            r = _textBounds(d, box);
            // accents above the capitals, overhangs and the turn of a label, generously
            edge += MathF.Abs(d.FontSize);
            if (d.Rotation != 0f) r = AnyTurn(d.Center, r);
        }
        else
        {
            r = Inked(d);
            if (d.Rotation != 0f) r = AnyTurn(d.Center, r);
        }
        return new RectF(r.X - edge, r.Y - edge, r.Width + 2 * edge, r.Height + 2 * edge);
    }

    // The part of a sprite's rectangle its texture has ink in: a clock hand is a thin stroke across a square.
    // Only for a texture drawn whole, without a sharp part in place.
    private static RectF Inked(in DrawItem d)
    {
        float w = MathF.Abs(d.Size.X), h = MathF.Abs(d.Size.Y);
        var uv = d.Uv;
        if (d.Sprite?.Texture is not SpriteTexture { Texture: not null, Detail: null } t
            || uv.X != 0f || uv.Y != 0f || uv.Width != 1f || uv.Height != 1f)
            return RectF.FromCenter(d.Center, new Vector2(w, h));
        float l = t.InkLeft, r = t.InkRight, top = t.InkTop, bottom = t.InkBottom;
        if (d.Size.X < 0) (l, r) = (1f - r, 1f - l);
        if (d.Size.Y < 0) (top, bottom) = (1f - bottom, 1f - top);
        float x0 = d.Center.X - w / 2f, y1 = d.Center.Y + h / 2f;
        return new RectF(x0 + l * w, y1 - bottom * h, (r - l) * w, (bottom - top) * h);
    }

    // the square holding the rectangle turned any way about the point
    private static RectF AnyTurn(Vector2 pivot, RectF r)
    {
        float dx = MathF.Max(MathF.Abs(r.X - pivot.X), MathF.Abs(r.XMax - pivot.X));
        float dy = MathF.Max(MathF.Abs(r.Y - pivot.Y), MathF.Abs(r.YMax - pivot.Y));
        float radius = MathF.Sqrt(dx * dx + dy * dy);
        return new RectF(pivot.X - radius, pivot.Y - radius, 2 * radius, 2 * radius);
    }

    // a sharp part arriving for a zoom or going changes the picture too
    private static Texture2D? TextureOf(in DrawItem d) =>
        d.Kind == DrawKind.Text || d.Sprite?.Texture is not SpriteTexture t ? null : t.Detail ?? t.Texture;

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.Center == b.Center && a.Size == b.Size && a.Rotation == b.Rotation && a.Uv.Equals(b.Uv) && a.Color.Equals(b.Color)
        && a.FontSize == b.FontSize && a.Align == b.Align && a.Bold == b.Bold;

    private static void Grow(ref DrawItem[] items, ref Texture2D?[] textures, int n)
    {
        if (items.Length >= n) return;
        int size = Math.Max(n, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref textures, size);
    }

    private static void Grow<T>(ref T[] items, int n)
    {
        if (items.Length < n) Array.Resize(ref items, Math.Max(n, items.Length * 2));
    }

    public void Dispose() => _target?.Dispose();
}
