// Rasterises SVG art to PNG with the same renderer the game uses, so art can be checked by eye; a PNG or JPEG
// given instead of an SVG is read as it is (to convert screenshots to JPEG or lay them out on a sheet).
// Usage: SvgPreview IN.svg OUT.png [scale]   or   SvgPreview --sheet OUT.png IN1.svg IN2.svg ... (a contact sheet)
//        SvgPreview --icons OUTDIR IN.svg NAME   (NAME.png at 256 px, NAME.ico and NAME.icns, for a release)
//        SvgPreview --simulate OUTDIR NAME IN1.svg ... (the sheet as seen with each colour-vision deficiency, as JPEG)
// A .jpg output is written at quality 88, or at SVGPREVIEW_JPEG_QUALITY when that is set.
using SkiaSharp;
using Svg.Skia;

static SKBitmap Render(string path, float scale)
{
    if (!path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return Picture(path, scale);
    using var svg = new SKSvg();
    var picture = svg.Load(path) ?? throw new InvalidOperationException($"{path}: not a readable SVG");
    var bounds = picture.CullRect;
    int w = Math.Max(1, (int)Math.Ceiling(bounds.Width * scale)), h = Math.Max(1, (int)Math.Ceiling(bounds.Height * scale));
    var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
    using var canvas = new SKCanvas(bmp);
    canvas.Clear(SKColors.Transparent);
    canvas.Scale(scale);
    canvas.DrawPicture(picture);
    return bmp;
}

// Screenshots (PNG or JPEG) go through the same paths, so one tool makes sheets of art and of the game's views.
static SKBitmap Picture(string path, float scale)
{
    var bmp = SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path}: not a readable PNG or JPEG");
    if (scale == 1f) return bmp;
    using (bmp)
        return bmp.Resize(new SKImageInfo(Math.Max(1, (int)(bmp.Width * scale)), Math.Max(1, (int)(bmp.Height * scale))), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
}

static byte[] Encode(SKBitmap bmp)
{
    using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}

static void Save(SKBitmap bmp, string path)
{
    int quality = int.TryParse(Environment.GetEnvironmentVariable("SVGPREVIEW_JPEG_QUALITY"), out var q) && q is > 0 and <= 100 ? q : 88;
    if (!path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)) { File.WriteAllBytes(path, Encode(bmp)); return; }
    using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, quality);
    File.WriteAllBytes(path, data.ToArray());
}

if (args.Length == 4 && args[0] == "--icons")
{
    string dir = args[1], svg = args[2], name = args[3];
    Directory.CreateDirectory(dir);
    var sides = IconFiles.IcoSides.Concat(IconFiles.IcnsEntries.Select(e => e.Side)).Distinct();
    var png = new Dictionary<int, byte[]>();
    using (var probe = Render(svg, 1f))
        foreach (var side in sides)
        {
            using var b = Render(svg, (float)side / Math.Max(probe.Width, probe.Height));
            png[side] = Encode(b);
        }
    File.WriteAllBytes(Path.Combine(dir, name + ".png"), png[256]);
    File.WriteAllBytes(Path.Combine(dir, name + ".ico"), IconFiles.Ico(IconFiles.IcoSides.Select(s => (s, png[s])).ToList()));
    File.WriteAllBytes(Path.Combine(dir, name + ".icns"), IconFiles.Icns(IconFiles.IcnsEntries.Select(e => (e.Type, png[e.Side])).ToList()));
    return 0;
}

if (args.Length >= 2 && args[0] == "--sheet")
{
    Sheet(args.Skip(2).ToArray(), args[1], null);
    return 0;
}
if (args.Length >= 4 && args[0] == "--simulate")
{
    Directory.CreateDirectory(args[1]);
    var files = args.Skip(3).ToArray();
    Sheet(files, Path.Combine(args[1], $"{args[2]}-normal.jpg"), null);
    foreach (var (name, matrix) in Simulations())
    {
        using var filter = Simulation(matrix);
        Sheet(files, Path.Combine(args[1], $"{args[2]}-{name}.jpg"), filter);
    }
    return 0;
}
if (args.Length < 2) { Console.Error.WriteLine("usage: SvgPreview IN.svg OUT.png [scale] | --sheet OUT.png IN.svg... | --icons OUTDIR IN.svg NAME | --simulate OUTDIR NAME IN.svg..."); return 2; }
float scale = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f;
using (var bmp = Render(args[0], scale)) Save(bmp, args[1]);
return 0;

static void Sheet(string[] files, string output, SKColorFilter? filter)
{
    const int cell = 480, pad = 10;
    int cols = Math.Min(4, files.Length), rows = (files.Length + cols - 1) / cols;
    using var sheet = new SKBitmap(cols * (cell + pad) + pad, rows * (cell * 9 / 16 + pad) + pad);
    using var c = new SKCanvas(sheet);
    c.Clear(new SKColor(40, 40, 40));
    using var paint = new SKPaint { ColorFilter = filter };
    for (int i = 0; i < files.Length; i++)
    {
        using var b = Render(files[i], 1f);
        float s = Math.Min((float)cell / b.Width, (float)(cell * 9 / 16) / b.Height);
        var dst = SKRect.Create(pad + i % cols * (cell + pad), pad + i / cols * (cell * 9 / 16 + pad), b.Width * s, b.Height * s);
        using var img = SKImage.FromBitmap(b);
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }
    Save(sheet, output);
}

// Full-severity simulations of Machado, Oliveira and Fernandes (2009) on sRGB values, and luminance grey scale.
static (string Name, float[] Matrix)[] Simulations() => new[]
{
    ("protanopia", new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f }),
    ("deuteranopia", new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f }),
    ("tritanopia", new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f }),
    ("grey", new[] { 0.2126f, 0.7152f, 0.0722f, 0.2126f, 0.7152f, 0.0722f, 0.2126f, 0.7152f, 0.0722f }),
};

static SKColorFilter Simulation(float[] m3) => SKColorFilter.CreateColorMatrix(new[]
{
    m3[0], m3[1], m3[2], 0, 0,
    m3[3], m3[4], m3[5], 0, 0,
    m3[6], m3[7], m3[8], 0, 0,
    0, 0, 0, 1, 0,
});
