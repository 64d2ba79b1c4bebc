namespace FourWalls.Desktop.Tests.Accessibility;

/// <summary>The round buttons that carry a white symbol instead of a word (help, hint, pause, hotspots, back,
/// close) set it off from their face 4.5 to 1, as text must be: measured on the rasterised button, between the
/// symbol's pixels and the pixels just outside its edge.</summary>
public sealed class IconContrastTests
{
    private static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The ratio that 95 % of the pixels two to three pixels outside the symbol reach against white.</summary>
    public static float EdgeRatio(Pixels p)
    {
        int w = p.Width, h = p.Height;
        bool Symbol(int x, int y)
        {
            int i = (y * w + x) * 4;
            return p.Data[i + 3] >= 250 && p.Data[i] >= 245 && p.Data[i + 1] >= 245 && p.Data[i + 2] >= 245;
        }
        int Near(int x, int y)
        {
            int best = int.MaxValue;
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++)
                {
                    int sx = x + dx, sy = y + dy;
                    if (sx >= 0 && sy >= 0 && sx < w && sy < h && Symbol(sx, sy)) best = Math.Min(best, Math.Max(Math.Abs(dx), Math.Abs(dy)));
                }
            return best;
        }
        var ratios = new List<float>();
        float white = TextAudit.Luminance(1f, 1f, 1f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (Symbol(x, y) || Near(x, y) is < 2 or > 3) continue;
                int i = (y * w + x) * 4;
                float a = p.Data[i + 3] / 255f;
                if (a < 0.99f) continue;
                ratios.Add(TextAudit.Ratio(white, TextAudit.Luminance(p.Data[i] / 255f, p.Data[i + 1] / 255f, p.Data[i + 2] / 255f)));
            }
        Assert.NotEmpty(ratios);
        ratios.Sort();
        return ratios[(int)(ratios.Count * TextAudit.WorstShare)];
    }

    [Theory]
    [InlineData("Menu/ButtonHelp")]
    [InlineData("Menu/ButtonHint")]
    [InlineData("Menu/ButtonPause")]
    [InlineData("Menu/ButtonReveal")]
    [InlineData("Menu/ButtonBack")]
    [InlineData("Menu/ButtonClose")]
    public void The_symbol_of_a_round_button_stands_out_from_its_face(string sprite)
    {
        // drawn at about 73 px; measured at twice that, so its rim is several pixels wide
        var pixels = Rasterizer.Svg(Path.Combine(Root, sprite + ".svg"), 146, 146);
        float ratio = EdgeRatio(pixels);
        Assert.True(ratio >= TextContrastTests.MinRatio, $"{sprite}: {ratio:0.0}:1 at the symbol's edge");
    }
}
