using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FourWalls.Desktop;

/// <summary>Draws a frame's draw list into the letterboxed picture: black bars, then every item in order with
/// premultiplied alpha and linear sampling, clipped to the picture. The part of the list that has stopped
/// changing is copied from a baked picture (<see cref="StillLayer"/>); the view fading out in a crossfade is
/// drawn once into a picture of its own and laid on as a whole (<see cref="FadeLayer"/>).</summary>
internal sealed class Renderer : IDisposable
{
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly DesktopGraphics _graphics;
    private readonly StillLayer _still;
    private readonly FadeLayer _fade;

    public Renderer(GraphicsDevice device, DesktopGraphics graphics)
    {
        _device = device;
        _graphics = graphics;
        _batch = new SpriteBatch(device);
        _still = new StillLayer(device, graphics.Text.Bounds);
        _fade = new FadeLayer(device);
    }

    public StillLayer Still => _still;
    public FadeLayer Fade => _fade;

    public void Draw(DrawList list, Letterbox box, int frame)
    {
        var pp = _device.PresentationParameters;
        var items = list.Items;
        var faded = list.Faded;
        if (!box.IsEmpty)
        {
            _graphics.LoadMissing(list);
            // a bake draws into a picture of its own, before the back buffer is cleared; a fading layer above
            // the still part is never baked with it, or its pieces would fade one by one again
            var span = faded.Count > 0 ? items[..faded.Start] : items;
            if (_still.Plan(span, box) > 0)
            {
                _still.BeginBake();
                DrawItems(span, box, frame, _still.Planned(span.Length), marked: true);
                _still.EndBake(span, box);
            }
            if (faded.Count > 0 && _fade.NeedsBake(faded, box))
            {
                _fade.BeginBake();
                DrawItems(_fade.Undimmed(items, faded), box, frame);
                _fade.EndBake(faded, box);
            }
            else if (faded.Count == 0) _fade.Rest();
        }
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.Clear(XnaColor.Black);
        if (box.IsEmpty) return;
        // the baked items first, then the rest in order: none of those lies under a baked one
        var covered = _still.CoveredMask;
        if (!covered.IsEmpty)
        {
            _device.ScissorRectangle = new XnaRectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
            _still.Draw(_batch, box, Clipped);
            KeepTextures(items[..covered.Length], box, frame, covered);
        }
        if (faded.Count == 0)
        {
            DrawItems(items, box, frame, covered, marked: false);
            return;
        }
        if (faded.Start > 0) DrawItems(items[..faded.Start], box, frame, covered, marked: false);
        _device.ScissorRectangle = new XnaRectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        _fade.Draw(_batch, box, faded.Alpha, Clipped);
        KeepTextures(items[faded.Start..faded.End], box, frame);
        if (faded.End < items.Length) DrawItems(items[faded.End..], box, frame);
    }

    // pictures drawn from a baked layer are still in use: their textures stay, and grow with a zoom
    private void KeepTextures(ReadOnlySpan<DrawItem> items, Letterbox box, int frame, ReadOnlySpan<bool> marks = default)
    {
        for (int i = 0; i < items.Length; i++)
            if ((marks.IsEmpty || marks[i]) && items[i] is var d && d.Kind != DrawKind.Text && d.Sprite?.Texture is SpriteTexture t && DrawnSize(d, box, out float w, out float h))
            {
                bool plain = Seen(d, box, out var seen);
                _graphics.Use(t, w, h, frame, seen);
                if (plain) _graphics.DetailFor(t, w, h, seen, frame);
            }
    }

    // Draws the items, or with marks only those marked (or, marked false, those not marked: items past the
    // marks' end count as not marked).
    private void DrawItems(ReadOnlySpan<DrawItem> items, Letterbox box, int frame, ReadOnlySpan<bool> marks = default, bool marked = false)
    {
        _device.ScissorRectangle = new XnaRectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
        for (int i = 0; i < items.Length; i++)
        {
            if ((i < marks.Length && marks[i]) != marked) continue;
            ref readonly var d = ref items[i];
            if (d.Kind == DrawKind.Text) _graphics.Text.Draw(_batch, d, box);
            else DrawSprite(d, box, frame);
        }
        _batch.End();
    }

    // The part of the texture inside the picture, in fractions from its top left; only an item drawn upright,
    // unmirrored and whole says which (true), any other counts as seen whole.
    private static bool Seen(in DrawItem d, Letterbox box, out RectF seen)
    {
        seen = new RectF(0, 0, 1, 1);
        var uv = d.Uv;
        if (d.Rotation != 0f || d.Size.X <= 0f || d.Size.Y <= 0f || uv.X != 0f || uv.Y != 0f || uv.Width != 1f || uv.Height != 1f) return false;
        float w = d.Size.X * box.Scale, h = d.Size.Y * box.Scale;
        var at = box.ToWindow(d.Center);
        float left = at.X - w / 2f, top = at.Y - h / 2f;
        float x0 = Math.Clamp((box.OffsetX - left) / w, 0f, 1f), x1 = Math.Clamp((box.OffsetX + box.Width - left) / w, 0f, 1f);
        float y0 = Math.Clamp((box.OffsetY - top) / h, 0f, 1f), y1 = Math.Clamp((box.OffsetY + box.Height - top) / h, 0f, 1f);
        seen = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    // The size of the whole texture as drawn, in window pixels; false for an item too small to draw.
    private static bool DrawnSize(in DrawItem d, Letterbox box, out float width, out float height)
    {
        float aw = MathF.Abs(d.Size.X * box.Scale), ah = MathF.Abs(d.Size.Y * box.Scale);
        var uv = d.Uv;
        width = height = 0f;
        if (aw < 0.01f || ah < 0.01f || uv.Width <= 0f || uv.Height <= 0f) return false;
        width = aw / uv.Width;
        height = ah / uv.Height;
        return true;
    }

    private void DrawSprite(in DrawItem d, Letterbox box, int frame)
    {
        if (d.Sprite?.Texture is not SpriteTexture t || !DrawnSize(d, box, out float tw, out float th)) return;
        float w = d.Size.X * box.Scale, h = d.Size.Y * box.Scale;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        var uv = d.Uv;
        bool plain = Seen(d, box, out var seen);
        var tex = _graphics.Use(t, tw, th, frame, seen);
        if (tex == null) return;
        var at = box.ToWindow(d.Center);
        if (plain && _graphics.DetailFor(t, tw, th, seen, frame) is { } detail)
        {
            // the sharp part, placed where it lies in the whole picture as drawn
            float kx = aw / t.DetailWidth, ky = ah / t.DetailHeight;
            var corner = new XnaVector2(at.X - aw / 2f + t.DetailX * kx, at.Y - ah / 2f + t.DetailY * ky);
            _batch.Draw(detail, corner, null, Premultiplied(d.Color), 0f, XnaVector2.Zero, new XnaVector2(kx, ky), SpriteEffects.None, 0f);
            return;
        }

        // uv has its origin at the lower left; texture rows run from the top
        var src = new XnaRectangle(
            (int)MathF.Round(uv.X * tex.Width),
            (int)MathF.Round((1f - uv.Y - uv.Height) * tex.Height),
            Math.Max(1, (int)MathF.Round(uv.Width * tex.Width)),
            Math.Max(1, (int)MathF.Round(uv.Height * tex.Height)));
        var effects = SpriteEffects.None;
        if (w < 0) effects |= SpriteEffects.FlipHorizontally;
        if (h < 0) effects |= SpriteEffects.FlipVertically;
        // counter-clockwise with y up is clockwise-negative with y down
        _batch.Draw(tex, new XnaVector2(at.X, at.Y), src, Premultiplied(d.Color), -d.Rotation,
            new XnaVector2(src.Width / 2f, src.Height / 2f), new XnaVector2(aw / src.Width, ah / src.Height), effects, 0f);
    }

    internal static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>The back buffer as RGBA rows from the top; call after drawing, before the frame is shown.</summary>
    public byte[] ReadBackBuffer(out int width, out int height)
    {
        var pp = _device.PresentationParameters;
        width = pp.BackBufferWidth;
        height = pp.BackBufferHeight;
        var data = new byte[width * height * 4];
        _device.GetBackBufferData(data);
        return data;
    }

    public void Dispose()
    {
        _still.Dispose();
        _fade.Dispose();
        _batch.Dispose();
    }
}
