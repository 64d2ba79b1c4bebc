using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace FourWalls.Desktop;

/// <summary>The view that went, fading out over the new one as one picture. Drawn item by item at the fading
/// alpha, whatever a piece covered (the wardrobe's inside behind its shut doors) would show through it; drawn
/// once undimmed into a transparent picture of the window's size, the pieces cover each other as they did and
/// the picture fades as a whole. It is drawn when a crossfade starts and copied each frame until it ends, so a
/// frame without one costs nothing more.</summary>
internal sealed class FadeLayer : IDisposable
{
    private readonly GraphicsDevice _device;
    private RenderTarget2D? _target;
    private const int KeepIdleFrames = 120;
    private int _idleFrames;
    private DrawItem[] _undimmed = new DrawItem[64];
    private int _generation = -1;
    private Letterbox _box;

    public FadeLayer(GraphicsDevice device) => _device = device;

    /// <summary>Whether the layer holds other items than <paramref name="faded"/> as placed in <paramref name="box"/>.</summary>
    public bool NeedsBake(in FadedLayer faded, Letterbox box)
    {
        return faded.Generation != _generation || !box.SameAs(_box) || !WindowPicture.Fits(_device, _target);
    }

    /// <summary>The layer's items with the layer's alpha taken back out of each, in a buffer kept for the next.</summary>
    public ReadOnlySpan<DrawItem> Undimmed(ReadOnlySpan<DrawItem> items, in FadedLayer faded)
    {
        if (_undimmed.Length < faded.Count) _undimmed = new DrawItem[Math.Max(faded.Count, _undimmed.Length * 2)];
        for (int i = 0; i < faded.Count; i++)
        {
            _undimmed[i] = items[faded.Start + i];
            _undimmed[i].Color = faded.Undimmed(_undimmed[i].Color);
        }
        return _undimmed.AsSpan(0, faded.Count);
    }

    /// <summary>A frame without a fade: once the view has stood a while, the layer's screenful of pixels goes back to
    /// the driver (turns in quick succession keep it).</summary>
    public void Rest()
    {
        if (_target == null || ++_idleFrames < KeepIdleFrames) return;
        _target.Dispose();
        _target = null;
    }

    public void BeginBake()
    {
        _idleFrames = 0;
        WindowPicture.Begin(_device, ref _target, XnaColor.Transparent);
    }

    public void EndBake(in FadedLayer faded, Letterbox box)
    {
        _device.SetRenderTarget(null);
        Array.Clear(_undimmed, 0, faded.Count); // lets the sprites go
        _generation = faded.Generation;
        _box = box;
    }

    /// <summary>Lays the layer over what is drawn, at <paramref name="alpha"/>; its pixels are premultiplied.</summary>
    public void Draw(SpriteBatch batch, Letterbox box, float alpha, RasterizerState clipped)
    {
        var rect = new XnaRectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, clipped);
        batch.Draw(_target!, rect, rect, Renderer.Premultiplied(new Color(1f, 1f, 1f, alpha)));
        batch.End();
    }

    public void Dispose() => _target?.Dispose();
}
