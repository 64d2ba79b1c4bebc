using System.Collections.Concurrent;
using SkiaSharp;

namespace FourWalls.Desktop.Tests.Accessibility;

/// <summary>One text as drawn: where its lines lie on the 1280x720 screen, its size, its ink, and how far it
/// stands out from the pixels behind it.</summary>
public sealed record TextMeasure(string Path, string Value, float Pixels, RectF Box, Color Ink, Color Behind, float Ratio);

/// <summary>Measures texts the way the window draws them: the draw list's pictures are rasterised at their
/// drawn size and blended as the renderer blends them (premultiplied, in order, over black), and each text's
/// box is laid out with the game's own font. The contrast is that of WCAG 2: relative luminances of the ink
/// (blended over the background where it is translucent) and of each pixel behind the box.</summary>
public sealed class TextAudit : IDisposable
{
    public const int Width = (int)Screen.DesignWidth, Height = (int)Screen.DesignHeight;

    /// <summary>The share of a box's pixels allowed to be worse than the ratio reported: a stray line of a
    /// picture under one letter does not decide it, a patch under a word does.</summary>
    public const float WorstShare = 0.05f;

    private static readonly ConcurrentDictionary<(string File, int W, int H), Pixels> Rasters = new();
    private readonly SKTypeface _regular, _bold;
    private readonly float[] _rgb = new float[Width * Height * 3];
    private readonly bool[] _wanted = new bool[Width * Height];

    public TextAudit(string fontsFolder)
    {
        _regular = SKTypeface.FromFile(Path.Combine(fontsFolder, TextRenderer.RegularFile)) ?? throw new InvalidDataException("no regular face");
        _bold = SKTypeface.FromFile(Path.Combine(fontsFolder, TextRenderer.BoldFile)) ?? throw new InvalidDataException("no bold face");
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>The rectangle from the capitals' top of the first line to the baseline of the last (y up), as
    /// the text renderer places the lines about the label's point; <paramref name="descend"/> adds the last
    /// line's descenders.</summary>
    public RectF Box(in DrawItem d, bool descend = false)
    {
        using var font = new SKFont(d.Bold ? _bold : _regular, d.FontSize);
        var lines = Lines(d);
        float width = lines.Max(l => l.Length == 0 ? 0f : font.MeasureText(l));
        var m = font.Metrics;
        float height = (lines.Length - 1) * font.Spacing + CapHeight(m);
        float left = LineLeft(d, width);
        float bottom = d.Center.Y - height / 2f - (descend ? m.Descent : 0f);
        return new RectF(left, bottom, width, d.Center.Y + height / 2f - bottom);
    }

    /// <summary>Every text of the draw list that <paramref name="wanted"/> picks, measured against what is drawn
    /// before it.</summary>
    public List<TextMeasure> Measure(ReadOnlySpan<DrawItem> items, Func<Text, bool> wanted)
    {
        Array.Clear(_rgb);
        Array.Clear(_wanted);
        var boxes = new Dictionary<int, RectF>();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind != DrawKind.Text || d.Source is not Text t || !wanted(t) || string.IsNullOrWhiteSpace(d.Text)) continue;
            var box = Box(d);
            boxes[i] = box;
            var around = Box(d, descend: true);
            ForPixels(new RectF(around.X - 4, around.Y - 4, around.Width + 8, around.Height + 8), (x, y) => _wanted[y * Width + x] = true);
        }
        var found = new List<TextMeasure>();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind == DrawKind.Sprite) Blend(d);
            else if (boxes.TryGetValue(i, out var box)) found.Add(Judge(d, box));
        }
        return found;
    }

    /// <summary>The ink against the pixels beneath its own glyphs: the text is laid out as the renderer lays
    /// it out and every screen pixel a glyph covers is one sample.</summary>
    private TextMeasure Judge(in DrawItem d, RectF box)
    {
        var ink = d.Color;
        float a = Math.Clamp(ink.A, 0f, 1f);
        var ratios = new List<(float Ratio, int At)>();
        foreach (var (x, y) in GlyphPixels(d, box))
        {
            int p = (y * Width + x) * 3;
            float r = _rgb[p], g = _rgb[p + 1], b = _rgb[p + 2];
            float fg = Luminance(Clamp(ink.R) * a + r * (1 - a), Clamp(ink.G) * a + g * (1 - a), Clamp(ink.B) * a + b * (1 - a));
            ratios.Add((Ratio(fg, Luminance(r, g, b)), p));
        }
        var path = d.Source!.GameObject.Path;
        if (ratios.Count == 0) return new TextMeasure(path, d.Text!, d.FontSize, box, ink, Color.Black, 0f);
        ratios.Sort((u, v) => u.Ratio.CompareTo(v.Ratio));
        var (ratio, at) = ratios[(int)(ratios.Count * WorstShare)];
        return new TextMeasure(path, d.Text!, d.FontSize, box, ink, new Color(_rgb[at], _rgb[at + 1], _rgb[at + 2], 1f), ratio);
    }

    private List<(int X, int Y)> GlyphPixels(in DrawItem d, RectF box)
    {
        using var font = new SKFont(d.Bold ? _bold : _regular, d.FontSize) { Edging = SKFontEdging.Antialias };
        var m = font.Metrics;
        float capHeight = CapHeight(m);
        var lines = Lines(d);
        const int margin = 4;
        int ox = (int)MathF.Floor(box.X) - margin, oy = (int)MathF.Floor(Height - box.YMax) - margin;
        int w = (int)MathF.Ceiling(box.Width) + 2 * margin, h = (int)MathF.Ceiling(box.Height + m.Descent) + 2 * margin;
        var found = new List<(int, int)>();
        if (w <= 0 || h <= 0) return found;
        using var mask = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                float left = LineLeft(d, font.MeasureText(lines[i]));
                float baseline = Height - (box.YMax - capHeight - i * font.Spacing);
                canvas.DrawText(lines[i], left - ox, baseline - oy, SKTextAlign.Left, font, paint);
            }
        }
        var bytes = mask.GetPixelSpan();
        int row = mask.RowBytes;
        for (int my = 0; my < h; my++)
            for (int mx = 0; mx < w; mx++)
            {
                int x = ox + mx, y = oy + my;
                if (bytes[my * row + mx] >= 128 && x >= 0 && x < Width && y >= 0 && y < Height) found.Add((x, y));
            }
        return found;
    }

    private static string[] Lines(in DrawItem d) => (d.Text ?? "").Replace("\r\n", "\n").Split('\n');

    // a face without the capitals' height in its metrics: most of the ascent
    private static float CapHeight(in SKFontMetrics m) => m.CapHeight > 0 ? m.CapHeight : -m.Ascent * 0.7f;

    // where a line of this width starts, by the label's alignment about its point
    private static float LineLeft(in DrawItem d, float width) =>
        d.Align switch { TextAlign.Left => d.Center.X, TextAlign.Right => d.Center.X - width, _ => d.Center.X - width / 2f };

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>WCAG 2's relative luminance of an sRGB colour (channels 0 to 1).</summary>
    public static float Luminance(float r, float g, float b)
    {
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(r) + 0.7152f * Lin(g) + 0.0722f * Lin(b);
    }

    public static float Ratio(float l1, float l2) => (MathF.Max(l1, l2) + 0.05f) / (MathF.Min(l1, l2) + 0.05f);

    // Screen pixels (rows from the top) whose centres lie in a design rectangle (y up).
    private static void ForPixels(RectF box, Action<int, int> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(box.X - 0.5f)), x1 = Math.Min(Width - 1, (int)MathF.Floor(box.XMax - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Ceiling(Height - box.YMax - 0.5f)), y1 = Math.Min(Height - 1, (int)MathF.Floor(Height - box.Y - 0.5f));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) visit(x, y);
    }

    /// <summary>Blends one picture over the pixels the texts cover, sampling its raster at the drawn size.</summary>
    private void Blend(in DrawItem d)
    {
        var c = d.Color;
        float ta = Clamp(c.A);
        if (ta <= 0f || d.Sprite == null || d.Uv.Width <= 0f || d.Uv.Height <= 0f) return;
        float aw = MathF.Abs(d.Size.X), ah = MathF.Abs(d.Size.Y);
        if (aw < 0.5f || ah < 0.5f) return;
        var px = Raster(d.Sprite, aw / d.Uv.Width, ah / d.Uv.Height);
        if (px == null) return;
        float tr = Clamp(c.R) * ta, tg = Clamp(c.G) * ta, tb = Clamp(c.B) * ta;
        float cos = MathF.Cos(d.Rotation), sin = MathF.Sin(d.Rotation);
        // the bounding box of the turned rectangle
        float ex = (MathF.Abs(cos) * aw + MathF.Abs(sin) * ah) / 2f, ey = (MathF.Abs(sin) * aw + MathF.Abs(cos) * ah) / 2f;
        var bounds = new RectF(d.Center.X - ex, d.Center.Y - ey, 2 * ex, 2 * ey);
        var uv = d.Uv;
        var size = d.Size;
        var center = d.Center;
        var data = px.Data;
        int pw = px.Width, ph = px.Height;
        ForPixels(bounds, (x, y) =>
        {
            int i = y * Width + x;
            if (!_wanted[i]) return;
            float dx = x + 0.5f - center.X, dy = Height - y - 0.5f - center.Y;
            // into the picture's own frame: turn back, then to 0..1 across it (a negative size mirrors)
            float lx = cos * dx + sin * dy, ly = -sin * dx + cos * dy;
            float u = lx / size.X + 0.5f, v = ly / size.Y + 0.5f;
            if (u < 0f || u >= 1f || v < 0f || v >= 1f) return;
            float tu = uv.X + u * uv.Width, tv = uv.Y + v * uv.Height;
            int sx = Math.Clamp((int)(tu * pw), 0, pw - 1), sy = Math.Clamp((int)((1f - tv) * ph), 0, ph - 1);
            int s = (sy * pw + sx) * 4;
            float sa = data[s + 3] / 255f * ta;
            if (sa <= 0f) return;
            int p = i * 3;
            _rgb[p] = data[s] / 255f * tr + _rgb[p] * (1 - sa);
            _rgb[p + 1] = data[s + 1] / 255f * tg + _rgb[p + 1] * (1 - sa);
            _rgb[p + 2] = data[s + 2] / 255f * tb + _rgb[p + 2] * (1 - sa);
        });
    }

    private static Pixels? Raster(Sprite sprite, float width, float height)
    {
        if (sprite.Problem != null) return null;
        if (!sprite.IsVector) return Rasters.GetOrAdd((sprite.File, 0, 0), k => Rasterizer.Png(k.File));
        int w = Math.Clamp((int)MathF.Ceiling(width), 1, 4096), h = Math.Clamp((int)MathF.Ceiling(height), 1, 4096);
        return Rasters.GetOrAdd((sprite.File, w, h), k => Rasterizer.Svg(k.File, k.W, k.H));
    }
}
