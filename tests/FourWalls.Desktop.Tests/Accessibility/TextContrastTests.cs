using System.Globalization;
using System.Text;
using FourWalls.Harness;
using FourWalls.View;

namespace FourWalls.Desktop.Tests.Accessibility;

/// <summary>Every text of the menu and both stages, each shown in turn as the player sees it (its close-up or
/// panel up, its labels on), is at least 18 px on the 1280x720 screen and stands out 4.5 to 1 from the
/// rasterised pictures behind it. The advertisements' words are measured as they appear.</summary>
public sealed class TextContrastTests
{
    public const float MinRatio = 4.5f, MinPixels = 18f;
    private const string Sample = "Look again: 10:45";
    private static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    private static HeadlessGame Game(Func<Services, IAdvertising>? ads = null)
    {
        var g = new HeadlessGame(Root, new[] { FourWalls.GameAssembly.Assembly }, advertising: ads);
        // every label on; openings cut, so a panel shows its resting colours in its first frame
        g.Host.Services.Player.Set(ColourLabel.Setting, "true");
        g.Host.Services.Player.Set("reducedMotion", "true");
        return g;
    }

    public sealed record Row(string Scene, TextMeasure Text);

    /// <summary>Shows one text as the game would: its wall or close-up on the view, its panel and every
    /// object above it active, the text itself on (a text filled in play gets a sample line); measures it,
    /// and puts everything back.</summary>
    private static List<TextMeasure> Reveal(HeadlessGame g, TextAudit audit, Text t)
    {
        var o = t.GameObject;
        if (!o.IsOnOverlay && g.Scene.FindObjectOfType<StageView>() is { } view)
        {
            var group = o;
            while (group.Parent != null) group = group.Parent;
            if (g.Scene.Resources.LoadSprite(view.Stage.Sprite(group.Name)) != null)
            {
                view.ShowCloseUp(group.Name);
                g.Step();
            }
        }
        var activated = new List<GameObject>();
        void ShowUpToTheRoot()
        {
            for (var p = o; p != null; p = p.Parent)
                if (!p.ActiveSelf) { p.SetActive(true); activated.Add(p); }
        }
        ShowUpToTheRoot();
        bool enabled = t.Enabled;
        t.Enabled = true;
        string value = t.Value;
        if (value.Trim().Length == 0) t.Value = Sample;
        g.Step(2);
        var found = audit.Measure(g.Host.DrawList.Items, x => x == t);
        if (found.Count == 0)
        {
            // its script hides or clears it until its moment in play (the CD's track, the power count): drawn
            // as the scene stands, without a frame step
            ShowUpToTheRoot();
            t.Enabled = true;
            if (t.Value.Trim().Length == 0) t.Value = value.Trim().Length > 0 ? value : Sample;
            var list = new DrawList();
            list.Build(g.Scene);
            found = audit.Measure(list.Items, x => x == t);
        }
        t.Value = value;
        t.Enabled = enabled;
        foreach (var p in activated) p.SetActive(false);
        return found;
    }

    private static List<Row> EveryTextOf(string scene, TextAudit audit, List<string> unseen)
    {
        using var g = Game();
        g.Load(scene);
        g.Step(2);
        var rows = new List<Row>();
        foreach (var t in g.Scene.FindObjectsOfType<Text>(includeInactive: true))
        {
            var found = Reveal(g, audit, t);
            if (found.Count == 0) unseen.Add($"{scene}: {t.GameObject.Path} '{t.Value}'");
            rows.AddRange(found.Select(m => new Row(scene, m)));
        }
        // the escape screen's lines lie on a picture of their own, which the door's ending shows with them
        if (g.Scene.FindObjectsOfType<FourWalls.Shell.ExitDoorEscape>(includeInactive: true).FirstOrDefault() is { } door)
        {
            // its wait, then what it shows
            var ending = door.Epilog();
            while (ending.MoveNext()) { }
            g.Step(2);
            var shown = audit.Measure(g.Host.DrawList.Items, t => t.GameObject.Path.StartsWith("/Escape/", StringComparison.Ordinal));
            Assert.NotEmpty(shown);
            rows.RemoveAll(r => shown.Any(m => m.Path == r.Text.Path));
            rows.AddRange(shown.Select(m => new Row(scene + ", escaped", m)));
        }
        return rows;
    }

    private static List<Row> Advertising(TextAudit audit)
    {
        using var g = Game(s => new HouseAdvertising(s));
        g.Load("Room");
        var rows = new List<Row>();
        foreach (var root in new[] { HouseAdvertising.BannerObjectName, HouseAdvertising.InterstitialObjectName })
        {
            Assert.True(g.StepUntil(() => g.Scene.Find(root) != null, 1200), $"no {root} came up");
            g.Step(2);
            rows.AddRange(audit.Measure(g.Host.DrawList.Items, t => t.GameObject.Path.StartsWith("/" + root + "/", StringComparison.Ordinal))
                .Select(m => new Row("Room, advertising", m)));
        }
        return rows;
    }

    [Fact]
    public void Every_text_is_at_least_18_px_and_stands_out_4_5_to_1_from_what_lies_behind_it()
    {
        using var audit = new TextAudit(Path.Combine(Root, "Fonts"));
        var unseen = new List<string>();
        var rows = new[] { "Menu", "Room", "Car" }.SelectMany(s => EveryTextOf(s, audit, unseen)).Concat(Advertising(audit)).ToList();
        var table = Table(rows);
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "text-audit.md"), table);
        if (Environment.GetEnvironmentVariable("FOURWALLS_AUDIT_DOCS") is { Length: > 0 } docs) WriteIntoDocs(docs, table);

        Assert.True(unseen.Count == 0, "texts never drawn when shown:\n" + string.Join('\n', unseen));
        var small = rows.Where(r => r.Text.Pixels < MinPixels - 0.01f).Select(r => $"{r.Scene}: {r.Text.Path} '{r.Text.Value}' {r.Text.Pixels:0.#} px").ToList();
        Assert.True(small.Count == 0, "texts under 18 px:\n" + string.Join('\n', small));
        var faint = rows.Where(r => r.Text.Ratio < MinRatio).Select(Line).ToList();
        Assert.True(faint.Count == 0, "texts under 4.5:1:\n" + string.Join('\n', faint));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0x76 / 255f, 0x76 / 255f, 0x76 / 255f, 1f, 1f, 1f, 4.54f)] // the lightest grey that passes on white
    public void The_ratio_is_the_one_of_wcag(float r1, float g1, float b1, float r2, float g2, float b2, float expected) =>
        Assert.Equal(expected, TextAudit.Ratio(TextAudit.Luminance(r1, g1, b1), TextAudit.Luminance(r2, g2, b2)), 2);

    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255):X2}{(int)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255):X2}{(int)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255):X2}")
        + (c.A < 0.999f ? string.Create(CultureInfo.InvariantCulture, $" at {c.A:0.##}") : "");

    private static string Short(string s)
    {
        var one = s.Replace("\n", " / ", StringComparison.Ordinal).Replace("|", "\\|", StringComparison.Ordinal);
        return one.Length > 40 ? one[..39] + "…" : one;
    }

    private static string Line(Row r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.Scene}: {r.Text.Path} '{Short(r.Text.Value)}' {Hex(r.Text.Ink)} on {Hex(r.Text.Behind)}: {r.Text.Ratio:0.0}:1");

    private static string Table(List<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Where | Text | Object | Size | Ink | Behind (worst 5 %) | Ratio |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Scene} | {Short(r.Text.Value)} | `{r.Text.Path}` | {r.Text.Pixels:0.#} px | {Hex(r.Text.Ink)} | {Hex(r.Text.Behind)} | {r.Text.Ratio:0.0}:1 |"));
        return sb.ToString();
    }

    private const string Begin = "<!-- text audit: written by TextContrastTests with FOURWALLS_AUDIT_DOCS set -->", End = "<!-- end of the text audit -->";

    private static void WriteIntoDocs(string file, string table)
    {
        var doc = File.ReadAllText(file);
        int a = doc.IndexOf(Begin, StringComparison.Ordinal), b = doc.IndexOf(End, StringComparison.Ordinal);
        if (a < 0 || b < a) return;
        File.WriteAllText(file, doc[..(a + Begin.Length)] + "\n" + table + doc[b..]);
    }
}
