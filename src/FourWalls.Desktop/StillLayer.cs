using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace FourWalls.Desktop;

/// <summary>The bottom of a frame that has stopped changing, drawn once into a picture of the window's size and
/// from then on copied in one draw. A wall with its pieces and the HUD fills the screen one and a half times
/// over; a software renderer pays for every one of those pixels, so a still view costs one screen instead.
/// The longest run of draw items, from the first, that has been the same for <see cref="SettleFrames"/>
/// frames is baked; anything above it (a tween, a hover light) is drawn over the copy as usual, and a change
/// inside the baked run (or a new texture for one of its pictures) sends the frame back to drawing it all.</summary>
internal sealed class StillLayer : IDisposable
{
    public const int SettleFrames = 10;
    // one full-screen picture is as cheap to draw as its copy
    private const int MinBaked = 2;

    private readonly GraphicsDevice _device;
    private DrawItem[] _previous = new DrawItem[256];
    private Texture2D?[] _previousTextures = new Texture2D?[256];
    private int _previousCount;
    private DrawItem[] _baked = new DrawItem[256];
    private Texture2D?[] _bakedTextures = new Texture2D?[256];
    private int _bakedCount;
    private Letterbox _bakedBox;
    // how many leading items matched the frame before, over the last frames
    private readonly int[] _runs = new int[SettleFrames];
    private int _frames;
    // the frame of the last bake or of the last change to a baked item
    private int _lastChange;
    private RenderTarget2D? _target;

    /// <param name="device">null only where nothing is drawn (the planning alone)</param>
    public StillLayer(GraphicsDevice device) => _device = device;

    /// <summary>Bakes made, for the frame statistics and the tests.</summary>
    public int Bakes { get; private set; }
    public long Bytes => _target == null ? 0 : (long)_target.Width * _target.Height * 4;

    /// <summary>Notes this frame's items; returns how many leading ones to bake now (between
    /// <see cref="BeginBake"/> and <see cref="EndBake"/>), 0 for none. Call before anything is drawn to the back
    /// buffer: a bake switches render targets.</summary>
    public int Plan(ReadOnlySpan<DrawItem> items, Letterbox box)
    {
        _runs[_frames++ % SettleFrames] = Remember(items);
        int settled = _frames < SettleFrames ? 0 : Min(_runs);
        bool valid = _bakedCount > 0 && box.SameAs(_bakedBox) && Matches(items, _baked, _bakedTextures, _bakedCount) == _bakedCount;
        if (!valid && _bakedCount > 0)
        {
            _bakedCount = 0;
            _lastChange = _frames;
        }
        // after a change, one bake once all has settled rather than one of the part below it at once
        return settled >= MinBaked && settled > _bakedCount && _frames - _lastChange >= SettleFrames ? settled : 0;
    }

    /// <summary>Leading items of this frame the baked picture stands in for (after <see cref="Plan"/>).</summary>
    public int Covered => _bakedCount;

    public void BeginBake()
    {
        WindowPicture.Begin(_device, ref _target, XnaColor.Black);
    }

    /// <summary>The first <paramref name="count"/> items have been drawn into the baked picture.</summary>
    public void EndBake(ReadOnlySpan<DrawItem> items, int count, Letterbox box)
    {
        _device.SetRenderTarget(null);
        Baked(items, count, box);
    }

    /// <summary>Notes what the baked picture holds.</summary>
    internal void Baked(ReadOnlySpan<DrawItem> items, int count, Letterbox box)
    {
        Grow(ref _baked, ref _bakedTextures, count);
        items[..count].CopyTo(_baked);
        // the textures as drawn: one made while baking differs from the one noted before
        for (int i = 0; i < count; i++) _bakedTextures[i] = TextureOf(items[i]);
        _bakedCount = count;
        _bakedBox = box;
        _lastChange = _frames;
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

    // Keeps this frame's items for the next and returns how many leading ones equal the last frame's.
    private int Remember(ReadOnlySpan<DrawItem> items)
    {
        int n = items.Length;
        int same = Matches(items, _previous, _previousTextures, Math.Min(n, _previousCount));
        Grow(ref _previous, ref _previousTextures, n);
        for (int i = same; i < n; i++)
        {
            _previous[i] = items[i];
            _previousTextures[i] = TextureOf(items[i]);
        }
        _previousCount = n;
        return same;
    }

    private static int Matches(ReadOnlySpan<DrawItem> items, DrawItem[] kept, Texture2D?[] textures, int count)
    {
        if (count > items.Length) return 0;
        for (int i = 0; i < count; i++)
            if (!Same(items[i], kept[i]) || !ReferenceEquals(TextureOf(items[i]), textures[i])) return i;
        return count;
    }

    // a sharp part arriving for a zoom or going changes the picture too
    private static Texture2D? TextureOf(in DrawItem d) =>
        d.Kind == DrawKind.Text || d.Sprite?.Texture is not SpriteTexture t ? null : t.Detail ?? t.Texture;

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.Center == b.Center && a.Size == b.Size && a.Rotation == b.Rotation && a.Uv.Equals(b.Uv) && a.Color.Equals(b.Color)
        && a.FontSize == b.FontSize && a.Align == b.Align && a.Bold == b.Bold;

    private static int Min(int[] xs)
    {
        int m = int.MaxValue;
        foreach (var x in xs) m = Math.Min(m, x);
        return m;
    }

    private static void Grow(ref DrawItem[] items, ref Texture2D?[] textures, int n)
    {
        if (items.Length >= n) return;
        int size = Math.Max(n, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref textures, size);
    }

    public void Dispose() => _target?.Dispose();
}
