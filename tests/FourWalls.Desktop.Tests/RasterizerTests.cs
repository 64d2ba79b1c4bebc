/*
 * Checks how Rasterizer turns SVG and PNG files into 8-bit RGBA pixels: their size, premultiplied
 * alpha, row order, stretching, rendering by part or in bands, and errors on unreadable input.
 * Most tests write a small picture into a temporary folder, rasterize it and compare chosen pixels
 * or whole buffers with worked-out values. Comparisons leave a small tolerance, because
 * antialiasing and rounding may shift a channel slightly.
 */
using System.Net;
using System.Net.Sockets;
using SkiaSharp;

namespace FourWalls.Desktop.Tests;

public sealed class RasterizerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, including each InlineData
    /// row, gets its own folder and file names cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fourwalls-raster-").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed. The delete must be recursive, as a
    /// folder that still holds files would make it throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (byte R, byte G, byte B, byte A) At(Pixels p, int x, int y)
    {
        // Four bytes a pixel, rows from the top without padding: (75, 60) in a picture 300 wide
        // starts at byte (60 * 300 + 75) * 4 = 72300.
        int i = (y * p.Width + x) * 4;
        return (p.Data[i], p.Data[i + 1], p.Data[i + 2], p.Data[i + 3]);
    }

    private static void AssertPixel((int R, int G, int B, int A) expected, (byte R, byte G, byte B, byte A) actual)
    {
        // One step of slack per channel covers rounding: half opacity is 127.5 and may come out as
        // 127 or 128. The bytes widen to int, so a negative difference does not wrap.
        Assert.True(Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1
            && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 0, 800, 450)]    // the whole
    [InlineData(310, 95, 400, 225)] // a zoom's screenful inside it
    [InlineData(700, 400, 100, 50)] // the far corner
    public void A_part_is_the_same_pixels_as_that_part_of_the_whole_rendering(int x, int y, int w, int h)
    {
        // Read from beside the test binaries, so the content must have been copied to the output
        // folder.
        var wall = Path.Combine(AppContext.BaseDirectory, "content", "Sprites", "Wall1.svg");
        var whole = Rasterizer.Svg(wall, 800, 450);
        var part = Rasterizer.SvgPart(wall, 800, 450, x, y, w, h);
        Assert.Equal((w, h), (part.Width, part.Height));
        int off = 0, worst = 0;
        for (int row = 0; row < h; row++)
            for (int i = 0; i < w * 4; i++)
            {
                // The part has rows of w pixels and the whole has rows of 800, so each has its own
                // stride. For the part at (310, 95) the first byte is compared with byte (95 * 800
                // + 310) * 4 = 305240 of the whole.
                int d = Math.Abs(part.Data[row * w * 4 + i] - whole.Data[((y + row) * 800 + x) * 4 + i]);
                worst = Math.Max(worst, d);
                // Differences of 1 or 2 are not counted. The limit is one channel in 500: the
                // 100x50 corner has 20000 channels, so 39 may be off and 40 fail.
                if (d > 2) off++;
            }
        // as rendering in bands already does, a few edge pixels of thin lines come out a little otherwise; a part
        // misplaced by a single pixel differs in several channels in a hundred
        Assert.True(off < w * h * 4 / 500, $"{off} of {w * h * 4} channels differ, by up to {worst}");
    }

    [Fact]
    public void An_svg_fills_the_asked_size_with_premultiplied_colour_and_clear_elsewhere()
    {
        // left half solid blue, right half red at half opacity, over a 100x50 canvas drawn at 3x
        var file = Write("halves.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="100" height="50" viewBox="0 0 100 50">
              <rect x="0" y="0" width="50" height="40" fill="#0000ff"/>
              <rect x="50" y="0" width="50" height="40" fill="#ff0000" fill-opacity="0.5"/>
            </svg>
            """);
        var p = Rasterizer.Svg(file, 300, 150);
        Assert.Equal((300, 150, 300 * 150 * 4), (p.Width, p.Height, p.Data.Length));
        // At 3x this pixel lies at (25, 20) on the canvas, within the blue half. Both rectangles
        // end at canvas y 40, which is row 120, so row 140 further down must be clear.
        AssertPixel((0, 0, 255, 255), At(p, 75, 60));
        AssertPixel((128, 0, 0, 128), At(p, 225, 60)); // premultiplied: red scaled by its alpha
        AssertPixel((0, 0, 0, 0), At(p, 150, 140)); // rows run from the top: the bottom strip is empty
    }

    [Fact]
    public void An_svg_is_stretched_to_a_shape_other_than_its_own()
    {
        var file = Write("quarters.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">
              <rect x="0" y="0" width="10" height="20" fill="#00ff00"/>
            </svg>
            """);
        // Width grows 20 times while height halves, so the green edge at canvas x 10 lands at
        // column 200; the two samples lie on either side of it.
        var p = Rasterizer.Svg(file, 400, 10);
        AssertPixel((0, 255, 0, 255), At(p, 195, 5));
        AssertPixel((0, 0, 0, 0), At(p, 205, 5));
    }

    [Fact]
    public void A_picture_drawn_in_bands_matches_one_drawn_whole()
    {
        // translucent groups, a blur and shapes that straddle every band border: the costly cases for a layer
        var file = Write("bands.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="400" height="300">
              <defs>
                <linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#c98a5c"/><stop offset="1" stop-color="#30405a"/></linearGradient>
                <filter id="soft"><feGaussianBlur stdDeviation="6"/></filter>
              </defs>
              <rect width="400" height="300" fill="url(#g)"/>
              <g opacity="0.5"><circle cx="120" cy="150" r="90" fill="#ffe0a0"/><rect x="200" y="20" width="160" height="260" fill="#204060"/></g>
              <ellipse cx="300" cy="150" rx="60" ry="120" fill="#000000" opacity="0.6" filter="url(#soft)"/>
              <path d="M10 10 L390 290" stroke="#ffffff" stroke-width="7"/>
            </svg>
            """);
        var whole = Rasterizer.Svg(file, 800, 600, bands: 1);
        var banded = Rasterizer.Svg(file, 800, 600, bands: 6);
        int off = 0;
        long total = 0;
        for (int i = 0; i < whole.Data.Length; i++)
        {
            int d = Math.Abs(whole.Data[i] - banded.Data[i]);
            total += d;
            // Counts the clearly visible differences; of 1,920,000 values fewer than 3840 may be
            // that far off.
            if (d > 8) off++;
        }
        // edge antialiasing may differ by a shade where a shape is cut; a seam or a missing band would not
        Assert.True(off < whole.Data.Length / 500, $"{off} channel values differ by more than 8");
        // Catches what the count misses: a shift of one shade across the whole picture leaves the
        // count at 0 but gives a mean of 1.
        Assert.True(total / (double)whole.Data.Length < 0.5, $"mean difference {total / (double)whole.Data.Length}");
    }

    [Fact]
    public void An_svg_never_reaches_for_the_network_or_files_beside_it()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var local = Path.Combine(_dir, "red.png");
        // A real red picture beside the SVG, so following the relative link would show up as red
        // pixels.
        SavePng(local, new SKColor(255, 0, 0, 255), 8, 8);
        var file = Write("refs.svg", $$"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="20">
              <image x="0" y="0" width="20" height="20" xlink:href="red.png"/>
              <image x="20" y="0" width="20" height="20" xlink:href="http://127.0.0.1:{{port}}/pic.png"/>
              <use xlink:href="http://127.0.0.1:{{port}}/other.svg#shape"/>
              <use xlink:href="other.svg#shape"/>
            </svg>
            """);
        var p = Rasterizer.Svg(file, 40, 20);
        // Gives a request made in the background time to arrive. Nothing accepts connections here,
        // so one would stay queued and Pending would report it.
        Thread.Sleep(200);
        Assert.False(listener.Pending(), "the picture fetched something over the network");
        // neither the neighbouring file nor a placeholder for the missing pictures is drawn
        Assert.All(Enumerable.Range(0, 40), x => AssertPixel((0, 0, 0, 0), At(p, x, 10)));
    }

    [Fact]
    public void A_png_is_premultiplied_as_it_is_decoded()
    {
        var file = Path.Combine(_dir, "half.png");
        SavePng(file, new SKColor(255, 255, 255, 128), 4, 2);
        var p = Rasterizer.Png(file);
        Assert.Equal((4, 2), (p.Width, p.Height));
        // plain white at half alpha would leave a dark fringe when blended as premultiplied
        AssertPixel((128, 128, 128, 128), At(p, 3, 1));
    }

    [Fact]
    public void A_saved_screenshot_reads_back_as_the_same_opaque_pixels()
    {
        var rgba = new byte[3 * 2 * 4];
        // Values run from 0 to 230 without overflowing a byte. Every fourth one is an alpha below
        // 255, yet the picture must read back opaque with its colours unscaled.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 10);
        // The folder "sub" does not exist yet, so saving has to create it.
        var file = Path.Combine(_dir, "sub", "shot.png");
        Rasterizer.SavePng(file, rgba, 3, 2);
        var p = Rasterizer.Png(file);
        for (int i = 0; i < 6; i++)
            AssertPixel((rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], 255), At(p, i % 3, i / 3));
    }

    /// <summary>
    /// The capped case scales by 4096 / 8000 = 0.512, which takes the height from 1000 to 512.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 720f / 1080f, 1280, 720)] // a wall in a 1280x720 window
    [InlineData(1920f, 1080f, 2160f / 1080f, 3840, 2160)]
    [InlineData(300f, 150f, 1f / 3f, 100, 50)] // float error must not add a pixel
    [InlineData(10f, 10f, 0.01f, 1, 1)] // never empty
    [InlineData(8000f, 1000f, 1f, 4096, 512)] // too large: capped, aspect kept
    [InlineData(101.5f, 20f, 1f, 102, 20)] // a part pixel is a whole one
    public void Sizes_round_up_and_stay_within_the_cap(float w, float h, float scale, int ew, int eh) =>
        Assert.Equal((ew, eh), Rasterizer.FitSize(w, h, scale, 4096));

    [Theory]
    [InlineData("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("broken.png", "this is no PNG")]
    public void An_unreadable_sprite_is_a_content_error_naming_its_file(string name, string text)
    {
        var file = Write(name, text);
        var sprite = new Sprite("Menu/" + Path.GetFileNameWithoutExtension(name), file, new Vector2(10, 10));
        // Assert.Throws accepts only this exact type, so a parser's or decoder's own exception
        // getting through would fail the test.
        var e = Assert.Throws<ContentException>(() => Rasterizer.ForSprite(sprite, 1f, 4096));
        Assert.Equal(file, e.File);
        Assert.StartsWith(file + ": <", e.Message);
    }

    [Fact]
    public void A_sprite_is_rendered_at_the_size_it_is_drawn()
    {
        var file = Write("wall.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080"><rect width="1920" height="1080" fill="#123456"/></svg>""");
        // The scale multiplies the sprite's own size: 1920 * 900 / 1080 = 1600 wide and 900 high.
        var p = Rasterizer.ForSprite(new Sprite("Walls/Wall", file, new Vector2(1920, 1080)), 900f / 1080f, 4096);
        Assert.Equal((1600, 900), (p.Width, p.Height));
        AssertPixel((0x12, 0x34, 0x56, 255), At(p, 800, 450));
    }

    private static void SavePng(string path, SKColor color, int w, int h)
    {
        // Unpremultiplied, so the file keeps the colour as given beside its alpha, and any
        // premultiplying seen in a test comes from the decoding.
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(color);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
