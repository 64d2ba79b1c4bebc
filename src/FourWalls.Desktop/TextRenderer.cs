using FontStashSharp;
using FontStashSharp.Interfaces;
using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FourWalls.Desktop;

/// <summary>Text labels with the game's font (regular and bold). Glyphs are rendered at the pixel size a label
/// has on screen, rounded to a few sizes so a zoom does not make a glyph set for every frame, and scaled the rest
/// of the way. Lines are laid out once per string and size; drawing an unchanged string allocates nothing.</summary>
internal sealed class TextRenderer : IDisposable
{
    private const int MaxPixelSize = 256;
    private const int MaxLayouts = 2048;

    private readonly FontSystem _regular, _bold;
    private readonly DynamicSpriteFont?[] _regularSizes = new DynamicSpriteFont?[MaxPixelSize + 1];
    private readonly DynamicSpriteFont?[] _boldSizes = new DynamicSpriteFont?[MaxPixelSize + 1];
    private readonly Metrics[] _regularMetrics = new Metrics[MaxPixelSize + 1];
    private readonly Metrics[] _boldMetrics = new Metrics[MaxPixelSize + 1];
    private readonly Dictionary<LayoutKey, Layout> _layouts = new();
    private readonly NoDrawing _noDrawing;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    private readonly record struct LayoutKey(string Text, int Size, bool Bold);

    /// <summary>Lines as ranges of one string, so drawing them takes no substrings.</summary>
    private sealed class Layout(string source, int[] offsets, int[] lengths, float[] widths)
    {
        public readonly string Source = source;
        public readonly int[] Offsets = offsets, Lengths = lengths;
        public readonly float[] Widths = widths;
    }

    /// <summary>Where capitals sit in a line, in pixels from its top: their top and the baseline.</summary>
    private struct Metrics
    {
        public bool Known;
        public float CapTop, Baseline, LineHeight;
    }

    public const string RegularFile = "Comfortaa-Regular.ttf", BoldFile = "Comfortaa-Bold.ttf";

    /// <summary>Reads the game's two faces through the font check. One that is damaged or missing is replaced by
    /// the other (reported in <paramref name="problems"/>); with neither there is no text to draw, a content error.</summary>
    public TextRenderer(GraphicsDevice device, string fontsFolder, List<string> problems)
    {
        var regular = LoadFace(Path.Combine(fontsFolder, RegularFile), problems);
        var bold = LoadFace(Path.Combine(fontsFolder, BoldFile), problems);
        if (regular == null && bold == null) throw new ContentException(fontsFolder, "", "", $"no usable font ({RegularFile} or {BoldFile}): the game cannot draw text");
        var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 };
        _regular = new FontSystem(settings);
        _regular.AddFont(regular ?? bold!);
        _bold = new FontSystem(settings);
        _bold.AddFont(bold ?? regular!);
        _noDrawing = new NoDrawing(device);
    }

    private static byte[]? LoadFace(string file, List<string> problems)
    {
        try { return FontFile.Read(file); }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return null;
        }
    }

    /// <summary>Window pixels per design pixel.</summary>
    public float Scale { get; private set; } = 1f;

    public void SetScale(float scale) => Scale = scale > 0 ? scale : Scale;

    /// <summary>Lays out a label and renders its glyphs now (while a scene loads) rather than in its first frame,
    /// in the weight it is drawn in (another weight comes the first time it is drawn).</summary>
    public void Prepare(string? text, float designSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || designSize <= 0) return;
        int size = PixelSize(designSize * Scale);
        var font = Font(bold, size);
        GetLayout(text, size, bold, font);
        if (Environment.CurrentManagedThreadId == _mainThread)
            font.DrawText(_noDrawing, text, XnaVector2.Zero, XnaColor.White);
    }

    public void Draw(SpriteBatch batch, in DrawItem d, Letterbox box)
    {
        var text = d.Text;
        if (string.IsNullOrEmpty(text) || d.FontSize <= 0) return;
        float pixels = d.FontSize * box.Scale;
        if (pixels < 1f) return;
        int size = PixelSize(pixels);
        float k = pixels / size;
        var font = Font(d.Bold, size);
        var layout = GetLayout(text, size, d.Bold, font);
        ref readonly var m = ref MetricsOf(d.Bold, size, font);

        var color = Renderer.Premultiplied(d.Color);
        var at = box.ToWindow(d.Center);
        var position = new XnaVector2(at.X, at.Y);
        var scale = new XnaVector2(k, k);
        // the capitals of the first line to the baseline of the last are centred on the label's point
        int lines = layout.Widths.Length;
        float top = m.CapTop, bottom = (lines - 1) * m.LineHeight + m.Baseline;
        float middle = (top + bottom) / 2f;
        for (int i = 0; i < lines; i++)
        {
            float w = layout.Widths[i];
            float x = d.Align switch { TextAlign.Left => 0f, TextAlign.Right => -w, _ => -w / 2f };
            float y = i * m.LineHeight - middle;
            font.DrawText(batch, new StringSegment(layout.Source, layout.Offsets[i], layout.Lengths[i]), position, color, -d.Rotation, new XnaVector2(-x, -y), scale);
        }
    }

    /// <summary>The rectangle a label's lines take on the design screen (y up), as <see cref="Draw"/> places
    /// them: from the capitals' top of the first line to the descenders of the last, the widest line across.</summary>
    public RectF Bounds(in DrawItem d, Letterbox box)
    {
        if (string.IsNullOrEmpty(d.Text) || d.FontSize <= 0 || box.Scale <= 0) return new RectF(d.Center.X, d.Center.Y, 0, 0);
        float pixels = d.FontSize * box.Scale;
        int size = PixelSize(pixels);
        // window pixels of the laid-out size, back to design pixels
        float k = pixels / size / box.Scale;
        var font = Font(d.Bold, size);
        var layout = GetLayout(d.Text, size, d.Bold, font);
        ref readonly var m = ref MetricsOf(d.Bold, size, font);
        int lines = layout.Widths.Length;
        float width = layout.Widths.Max() * k;
        float top = m.CapTop, baseline = (lines - 1) * m.LineHeight + m.Baseline;
        float middle = (top + baseline) / 2f;
        float descent = MathF.Max(0f, m.LineHeight - m.Baseline);
        float left = d.Align switch { TextAlign.Left => d.Center.X, TextAlign.Right => d.Center.X - width, _ => d.Center.X - width / 2f };
        float yTop = d.Center.Y + (middle - top) * k, yBottom = d.Center.Y - (baseline + descent - middle) * k;
        return new RectF(left, yBottom, width, yTop - yBottom);
    }

    // Exact below 48 pixels, then in steps of 4 (at most 4% scaled), and scaled beyond the largest.
    internal static int PixelSize(float pixels)
    {
        int s = pixels < 48f ? (int)MathF.Round(pixels) : (int)MathF.Round(pixels / 4f) * 4;
        return Math.Clamp(s, 1, MaxPixelSize);
    }

    private DynamicSpriteFont Font(bool bold, int size)
    {
        var cache = bold ? _boldSizes : _regularSizes;
        return cache[size] ??= (bold ? _bold : _regular).GetFont(size);
    }

    private ref readonly Metrics MetricsOf(bool bold, int size, DynamicSpriteFont font)
    {
        ref var m = ref (bold ? _boldMetrics : _regularMetrics)[size];
        if (!m.Known)
        {
            var b = font.TextBounds("H", XnaVector2.Zero);
            m.CapTop = b.Y;
            m.Baseline = b.Y2;
            m.LineHeight = font.LineHeight;
            m.Known = true;
        }
        return ref m;
    }

    private Layout GetLayout(string text, int size, bool bold, DynamicSpriteFont font)
    {
        var key = new LayoutKey(text, size, bold);
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxLayouts) _layouts.Clear(); // changing texts (a clock) must not grow it for ever
        var parts = text.Replace("\r\n", "\n").Split('\n');
        var offsets = new int[parts.Length];
        var lengths = new int[parts.Length];
        var widths = new float[parts.Length];
        int offset = 0;
        string source = parts.Length == 1 ? text : string.Join('\n', parts);
        for (int i = 0; i < parts.Length; i++)
        {
            offsets[i] = offset;
            lengths[i] = parts[i].Length;
            widths[i] = parts[i].Length == 0 ? 0f : font.MeasureString(parts[i]).X;
            offset += parts[i].Length + 1;
        }
        layout = new Layout(source, offsets, lengths, widths);
        _layouts[key] = layout;
        return layout;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>Lets the font render glyphs into its atlas without drawing anything.</summary>
    private sealed class NoDrawing(GraphicsDevice device) : IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice { get; } = device;
        public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) { }
    }
}
