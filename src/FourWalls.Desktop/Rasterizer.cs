using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace FourWalls.Desktop;

/// <summary>Decoded pixels: RGBA, 8 bits a channel, premultiplied alpha, rows from the top. The buffer is pinned
/// so Skia draws straight into it and the upload reads it without a copy.</summary>
public sealed class Pixels(byte[] data, int width, int height)
{
    public byte[] Data { get; } = data;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>Turns sprite files into pixels off the main loop: SVG rendered at the size it will be drawn, PNG
/// decoded at its own size. Safe to call from several threads at once.</summary>
public static class Rasterizer
{
    /// <summary>Raise whenever a change here draws different pixels: cached pictures of older revisions are not used.</summary>
    public const int Revision = 1;

    private static readonly SvgParameters ContentOnly = new(null, null, null, new SvgDocumentLoadOptions
    {
        // art comes from our content folder alone: never fetch or read anything it points at
        ExternalResources = SvgExternalResourcePolicy.Disabled,
        ProcessingMode = SvgProcessingMode.SecureStatic,
    });

    static Rasterizer()
    {
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    /// <summary>A sprite's pixels for drawing at <paramref name="artScale"/> screen pixels per art pixel (SVG),
    /// or at its own size (PNG). A file that cannot be read is a content error naming it. An SVG is drawn into
    /// <paramref name="into"/> when that is large enough.</summary>
    public static Pixels ForSprite(FourWalls.Platform.Sprite sprite, float artScale, int maxSide, byte[]? into = null)
    {
        try
        {
            if (!sprite.IsVector) return Png(sprite.File);
            var (w, h) = FitSize(sprite.Size.X, sprite.Size.Y, artScale, maxSide);
            return Svg(sprite.File, w, h, into: into);
        }
        catch (Exception e) when (e is not FourWalls.Platform.ContentException)
        {
            throw new FourWalls.Platform.ContentException(sprite.File, sprite.IsVector ? "<svg>" : "<png>", "", e.Message);
        }
    }

    /// <summary>The pixel size for art of <paramref name="artSize"/> drawn at <paramref name="scale"/> pixels per
    /// art pixel: at least one pixel, and no side above <paramref name="maxSide"/> (the aspect is kept).</summary>
    public static (int Width, int Height) FitSize(float artWidth, float artHeight, float scale, int maxSide)
    {
        float w = Math.Max(1f, artWidth * scale), h = Math.Max(1f, artHeight * scale);
        float over = Math.Max(w, h) / maxSide;
        if (over > 1f) { w /= over; h /= over; }
        return (Math.Clamp((int)MathF.Ceiling(w - 0.01f), 1, maxSide), Math.Clamp((int)MathF.Ceiling(h - 0.01f), 1, maxSide));
    }

    /// <summary>Renders an SVG so that its whole picture fills exactly width x height pixels. A large picture is
    /// drawn in bands of rows on several threads: art with many translucent shapes costs a layer each, and a
    /// full wall can take half a second on one core. <paramref name="into"/>, when large enough, is drawn into
    /// instead of a new buffer; the pixels are then its first width x height x 4 bytes.</summary>
    public static Pixels Svg(string file, int width, int height, int bands = 0, byte[]? into = null) =>
        SvgPart(file, width, height, 0, 0, width, height, bands, into);

    /// <summary>The part <paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/> x
    /// <paramref name="height"/> of the picture rendered whole at <paramref name="fullWidth"/> x
    /// <paramref name="fullHeight"/>, pixel for pixel as that rendering has it: a close look at a wall needs
    /// only the screenful it shows, not the whole wall at the zoomed size.</summary>
    public static Pixels SvgPart(string file, int fullWidth, int fullHeight, int x, int y, int width, int height, int bands = 0, byte[]? into = null)
    {
        using var svg = new SKSvg();
        svg.Settings.EnableBrokenImagePlaceholders = false;
        var picture = svg.Load(file, ContentOnly) ?? throw new InvalidDataException("not a readable SVG picture");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the picture has no size");
        if (bands <= 0) bands = (long)width * height < MinBandedPixels ? 1 : Math.Clamp(Environment.ProcessorCount, 1, MaxBands);
        bands = Math.Clamp(bands, 1, Math.Max(1, height / MinBandRows));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var data = into != null && into.Length >= info.BytesSize ? into : GC.AllocateUninitializedArray<byte>(info.BytesSize, pinned: true);
        float sx = fullWidth / bounds.Width, sy = fullHeight / bounds.Height;
        // a picture is immutable, so several canvases may play it at once
        Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = bands }, band =>
        {
            int top = (int)((long)height * band / bands), bottom = (int)((long)height * (band + 1) / bands);
            DrawBand(data, info, top, bottom, canvas =>
            {
                canvas.Translate(-x, -(y + top));
                canvas.Scale(sx, sy);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            });
        });
        return new Pixels(data, width, height);
    }

    private const long MinBandedPixels = 512 * 512;
    private const int MaxBands = 8;
    private const int MinBandRows = 32;

    /// <summary>Decodes a PNG at its own size, premultiplying as it goes (plain alpha would darken its edges).</summary>
    public static unsafe Pixels Png(string file)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException("not a readable PNG picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var data = GC.AllocateUninitializedArray<byte>(info.BytesSize, pinned: true);
        fixed (byte* p = data)
        {
            var result = codec.GetPixels(info, (IntPtr)p);
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                throw new InvalidDataException($"the PNG could not be decoded ({result})");
        }
        return new Pixels(data, info.Width, info.Height);
    }

    // Rows top..bottom of the buffer as a canvas of their own: Skia clips to it and skips what lies outside.
    private static unsafe void DrawBand(byte[] data, SKImageInfo whole, int top, int bottom, Action<SKCanvas> draw)
    {
        var info = whole.WithSize(whole.Width, bottom - top);
        fixed (byte* p = data)
        {
            using var surface = SKSurface.Create(info, (IntPtr)(p + (long)top * whole.RowBytes), whole.RowBytes)
                ?? throw new InvalidOperationException($"cannot draw a {whole.Width}x{whole.Height} picture");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
    }

    /// <summary>A copy of the pixels with straight alpha, as window systems take icons.</summary>
    public static byte[] Unpremultiplied(Pixels pixels)
    {
        var src = pixels.Data;
        var dst = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i + 3] = (byte)a;
            if (a == 0) continue;
            for (int c = 0; c < 3; c++) dst[i + c] = (byte)Math.Min(255, (src[i + c] * 255 + a / 2) / a);
        }
        return dst;
    }

    /// <summary>Writes RGBA pixels (rows from the top) as an opaque PNG.</summary>
    public static unsafe void SavePng(string path, byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        fixed (byte* p = rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, info.RowBytes);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("PNG encoding failed");
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            using var f = File.Create(path);
            data.SaveTo(f);
        }
    }
}
