using System.Globalization;
using System.Numerics;
using System.Text;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>Where each drawn text's lines lie against the picture it is written on, so that large text can be
/// checked never to run off it. That picture is found going up from the text's object: at each level, the
/// picture under the text's point on that object, else on the nearest sibling drawn before it (its plate, its
/// button, its panel's paper); the screen if none. <c>--text-report</c> writes it for the last frame.</summary>
public static class TextLayoutReport
{
    /// <param name="Path">the path of the text's object</param>
    /// <param name="Panel">the path of the picture's object it is written on, or "the screen"</param>
    public readonly record struct Entry(string Path, string Value, RectF Box, string Panel, RectF PanelRect)
    {
        public bool Inside => Box.X >= PanelRect.X - Slack && Box.Y >= PanelRect.Y - Slack
            && Box.XMax <= PanelRect.XMax + Slack && Box.YMax <= PanelRect.YMax + Slack;
    }

    /// <summary>Rounding of the glyphs' edges, not a running out.</summary>
    public const float Slack = 1f;

    private static readonly RectF ScreenRect = new(0, 0, Screen.DesignWidth, Screen.DesignHeight);

    /// <summary>Where text may go on the pictures made for it, in the picture's own pixels from its top left:
    /// the panel's paper inside its frame, a button's face above its lip.</summary>
    private static readonly Dictionary<string, (float Width, float Height, float X0, float Y0, float X1, float Y1)> TextAreas = new(StringComparer.Ordinal)
    {
        ["Menu/Panel"] = (1000, 640, 44, 44, 956, 592),
        ["Menu/ButtonSmall"] = (240, 90, 6, 6, 234, 75),
        ["Menu/Button"] = (480, 120, 0, 10, 480, 95),
    };

    private static RectF TextArea(Image image, RectF drawn)
    {
        if (image.Sprite?.Path is not { } path || !TextAreas.TryGetValue(path, out var a)) return drawn;
        float kx = drawn.Width / a.Width, ky = drawn.Height / a.Height;
        return new RectF(drawn.X + a.X0 * kx, drawn.Y + (a.Height - a.Y1) * ky, (a.X1 - a.X0) * kx, (a.Y1 - a.Y0) * ky);
    }

    /// <param name="bounds">the rectangle a text item's lines take, in design pixels</param>
    public static List<Entry> Check(ReadOnlySpan<DrawItem> items, Func<DrawItem, RectF> bounds)
    {
        var drawn = new Dictionary<Image, RectF>();
        foreach (ref readonly var d in items)
            if (d.Kind == DrawKind.Sprite && d.Source is Image image) drawn.TryAdd(image, RectF.FromCenter(d.Center, Vector2.Abs(d.Size)));
        var entries = new List<Entry>();
        foreach (ref readonly var d in items)
        {
            if (d.Kind != DrawKind.Text || d.Source == null || string.IsNullOrWhiteSpace(d.Text)) continue;
            var (panel, area) = WrittenOn(d.Source.GameObject, d.Center, drawn);
            entries.Add(new Entry(d.Source.GameObject.Path, d.Text, bounds(d), panel, area));
        }
        return entries;
    }

    private static (string, RectF) WrittenOn(GameObject text, Vector2 point, Dictionary<Image, RectF> drawn)
    {
        for (var o = text; o != null; o = o.Parent)
        {
            // the object's own picture, else the topmost of its siblings drawn before it
            var found = Under(o, point, drawn);
            var siblings = o.Parent?.Children ?? o.Scene.RootObjects;
            for (int i = o.GetSiblingIndex() - 1; found == null && i >= 0; i--) found = Under(siblings[i], point, drawn);
            if (found is { } f) return (f.Image.GameObject.Path, TextArea(f.Image, f.Rect));
        }
        return ("the screen", ScreenRect);
    }

    private static (Image Image, RectF Rect)? Under(GameObject o, Vector2 point, Dictionary<Image, RectF> drawn)
    {
        for (int i = o.Components.Count - 1; i >= 0; i--)
            if (o.Components[i] is Image image && drawn.TryGetValue(image, out var r) && r.Contains(point)) return (image, r);
        return null;
    }

    public static string Format(List<Entry> entries, int frame, int textSize)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"texts of frame {frame} at text size {textSize} %, in design pixels (x, y from the bottom left, width, height)\n");
        foreach (var e in entries)
            sb.Append(CultureInfo.InvariantCulture,
                $"{(e.Inside ? "inside " : "OUTSIDE")} {e.Path} {Rect(e.Box)} on {e.Panel} {Rect(e.PanelRect)}: {OneLine(e.Value)}\n");
        sb.Append(CultureInfo.InvariantCulture, $"{entries.Count} texts, {entries.Count(e => !e.Inside)} outside\n");
        return sb.ToString();
    }

    private static string Rect(RectF r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#}]");

    private static string OneLine(string s)
    {
        var one = s.Replace("\n", " / ", StringComparison.Ordinal);
        return one.Length > 60 ? one[..59] + "…" : one;
    }
}
