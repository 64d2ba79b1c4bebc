// Rasterises SVG art to PNG with the same renderer the game uses, so art can be checked by eye.
// Usage: SvgPreview IN.svg OUT.png [scale]   or   SvgPreview --sheet OUT.png IN1.svg IN2.svg ... (a contact sheet)
//        SvgPreview --icons OUTDIR IN.svg NAME   (NAME.png at 256 px, NAME.ico and NAME.icns, for a release)
using SkiaSharp;
using Svg.Skia;

static SKBitmap Render(string path, float scale)
{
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

static byte[] Encode(SKBitmap bmp)
{
    using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}

static void Save(SKBitmap bmp, string path) => File.WriteAllBytes(path, Encode(bmp));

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
    var files = args.Skip(2).ToArray();
    const int cell = 480, pad = 10;
    int cols = Math.Min(4, files.Length), rows = (files.Length + cols - 1) / cols;
    using var sheet = new SKBitmap(cols * (cell + pad) + pad, rows * (cell * 9 / 16 + pad) + pad);
    using var c = new SKCanvas(sheet);
    c.Clear(new SKColor(40, 40, 40));
    for (int i = 0; i < files.Length; i++)
    {
        using var b = Render(files[i], 1f);
        float s = Math.Min((float)cell / b.Width, (float)(cell * 9 / 16) / b.Height);
        var dst = SKRect.Create(pad + i % cols * (cell + pad), pad + i / cols * (cell * 9 / 16 + pad), b.Width * s, b.Height * s);
        using var img = SKImage.FromBitmap(b);
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }
    Save(sheet, args[1]);
    return 0;
}
if (args.Length < 2) { Console.Error.WriteLine("usage: SvgPreview IN.svg OUT.png [scale] | --sheet OUT.png IN.svg... | --icons OUTDIR IN.svg NAME"); return 2; }
float scale = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f;
using (var bmp = Render(args[0], scale)) Save(bmp, args[1]);
return 0;
