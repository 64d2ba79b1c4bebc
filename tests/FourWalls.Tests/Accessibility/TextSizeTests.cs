using FourWalls.Shell;
using FourWalls.View;

namespace FourWalls.Tests.Accessibility;

/// <summary>The text-size setting grows every panel as a whole, so its texts grow with it and stay inside it,
/// and no panel leaves the screen.</summary>
public class TextSizeTests
{
    private static readonly RectF ScreenRect = new(0, 0, Screen.DesignWidth, Screen.DesignHeight);

    private static bool Inside(RectF inner, RectF outer, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    // A line of Comfortaa runs about half its size across per letter (measured on the help panel's lines), a
    // bold one a little more; a text is judged by its longest line.
    private static float WidthOf(Text t) =>
        t.Value.Split('\n').Max(l => l.Length) * t.FontSize * MathF.Abs(t.Transform.LossyScale.X) * (t.Bold ? 0.56f : 0.5f);

    /// <summary>Every text of the panel, at its drawn size, fits across the paper of the panel's picture (the
    /// frame takes the outer 7 % on each side).</summary>
    private static void FitsOnScreenWithItsTexts(GameObject frame)
    {
        var rect = frame.GetComponent<Image>()!.Rect;
        Assert.True(Inside(rect, ScreenRect), $"{frame.Path} leaves the screen: {rect}");
        foreach (var t in TextsUnder(frame))
            if (t.IsActiveAndEnabled && t.Value.Length > 0)
                Assert.True(WidthOf(t) <= rect.Width * 0.86f, $"'{t.Value}' ({t.GameObject.Path}) is wider than its panel at {t.FontSize * t.Transform.LossyScale.X:0} px");
    }

    private static IEnumerable<Text> TextsUnder(GameObject o) =>
        o.Components.OfType<Text>().Concat(o.Children.SelectMany(TextsUnder));

    [Theory]
    [InlineData(100, 1.0f)]
    [InlineData(125, 1.25f)]
    [InlineData(150, 1.5f)]
    public void The_help_and_hint_cards_grow_with_the_text_size_and_their_texts_stay_inside(int size, float scale)
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Host.Services.Player.Set("textSize", size.ToString());
        g.Load("Room");
        g.Step(2);
        g.Tap("HelpButton"); g.Step();
        var help = g.Scene.FindByPath("/Help/Panel/Frame")!;
        Assert.Equal(scale, help.Transform.LocalScale.X, 3);
        FitsOnScreenWithItsTexts(help);
        g.Tap("HintButton"); g.Step();
        FitsOnScreenWithItsTexts(g.Scene.FindByPath("/Hints/Card/Frame")!);
    }

    [Fact]
    public void At_150_the_pause_and_settings_panels_the_exit_panel_and_a_change_made_in_play_all_fit()
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load("Car");
        g.Step(2);
        g.Tap("PauseButton"); g.Step();
        var pause = g.Scene.FindByPath("/Pause/" + PauseMenu.PausePanelName + "/Frame")!;
        Assert.Equal(1f, pause.Transform.LocalScale.X, 3);
        // the setting changed while the panel is up applies at once
        g.Host.Services.Player.Set("textSize", "150");
        g.Step();
        Assert.True(pause.Transform.LocalScale.X > 1.4f);
        FitsOnScreenWithItsTexts(pause);
        g.Tap("PauseSettings"); g.Step();
        FitsOnScreenWithItsTexts(g.Scene.FindByPath("/Pause/" + PauseMenu.SettingsPanelName + "/Frame")!);
        g.Scene.FindByPath("/Exit/ExitPanel")!.SetActive(true);
        g.Step();
        FitsOnScreenWithItsTexts(g.Scene.FindByPath("/Exit/ExitPanel/Frame")!);
    }

    [Theory]
    [InlineData(150, 1000f, 690f, 720f / 690f)] // the settings panel is nearly the screen: it grows only to its edge
    [InlineData(150, 667f, 427f, 1.5f)]
    [InlineData(90, 667f, 427f, 1f)]
    [InlineData(400, 100f, 100f, 1.5f)]
    public void A_panel_grows_no_further_than_the_screen(int textSize, float w, float h, float expected) =>
        Assert.Equal(expected, GrowsWithText.ScaleFor(textSize, new Vector2(w, h)), 3);
}
