/*
 * Checks how a window of a given pixel size maps to the 1280 by 720 design screen: first the
 * scale, offsets and size of the picture, then the conversions in both directions. Design y counts
 * up from the bottom and window y counts down from the top, so each conversion turns y over. A
 * Letterbox is built from two numbers, so the tests open no window.
 */
namespace FourWalls.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720. For 1600 by 720 that is min(1.25, 1) = 1,
    /// which leaves 320 columns, 160 on each side. For 1366 by 768 it is min(1.0672, 1.0667), so
    /// the width is 1365.33, cut to 1365.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0, 1280, 720)]
    [InlineData(2560, 1440, 2f, 0, 0, 2560, 1440)]
    [InlineData(1600, 720, 1f, 160, 0, 1280, 720)] // wide: bars left and right
    [InlineData(1280, 1000, 1f, 0, 140, 1280, 720)] // tall: bars above and below
    [InlineData(800, 800, 0.625f, 0, 175, 800, 450)]
    [InlineData(1281, 720, 1f, 0, 0, 1280, 720)] // one spare column: the picture stays on whole pixels
    [InlineData(1366, 768, 1.0666667f, 0, 0, 1365, 768)] // not quite 16:9: the height decides
    public void The_picture_fills_the_window_as_far_as_its_aspect_allows(int w, int h, float scale, int ox, int oy, int pw, int ph)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal((ox, oy, pw, ph), (box.OffsetX, box.OffsetY, box.Width, box.Height));
        // The one pixel of slack lets an odd spare row or column round either way.
        Assert.True(box.OffsetX * 2 + box.Width <= w + 1 && box.OffsetY * 2 + box.Height <= h + 1);
    }

    [Theory]
    [InlineData(1600, 720)]
    [InlineData(800, 800)]
    [InlineData(3840, 2160)]
    public void Design_corners_land_on_the_picture_corners_with_y_turned_over(int w, int h)
    {
        var box = new Letterbox(w, h);
        // design origin is the bottom left; the window's is the top left
        AssertNear(new Vector2(box.OffsetX, box.OffsetY + box.Height), box.ToWindow(new Vector2(0, 0)));
        AssertNear(new Vector2(box.OffsetX + box.Width, box.OffsetY), box.ToWindow(new Vector2(1280, 720)));
        // The centre may be off by up to a pixel, because offsets and size are whole numbers and
        // the window's half need not be.
        AssertNear(new Vector2(w / 2f, h / 2f), box.ToWindow(new Vector2(640, 360)), 1f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    [InlineData(800, 800)]
    [InlineData(333, 777)]
    public void Window_and_design_points_map_back_and_forth(int w, int h)
    {
        var box = new Letterbox(w, h);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(640, 330), new Vector2(70, 650), new Vector2(1279.5f, 0.5f) })
            AssertNear(p, box.ToDesign(box.ToWindow(p).X, box.ToWindow(p).Y), 1e-3f);
    }

    [Fact]
    public void A_press_on_a_bar_falls_outside_the_design_screen()
    {
        // The picture covers columns 160 to 1440 at scale 1, so 80 maps to -80 and 1550 to 1390.
        var box = new Letterbox(1600, 720);
        Assert.True(box.ToDesign(80, 360).X < 0);
        Assert.True(box.ToDesign(1550, 360).X > 1280);
        // At scale 0.625 the picture covers rows 175 to 625: row 50 maps to (625 - 50) / 0.625 =
        // 920, and row 780 to -248.
        var tall = new Letterbox(800, 800);
        Assert.True(tall.ToDesign(400, 50).Y > 720);
        Assert.True(tall.ToDesign(400, 780).Y < 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 600)]
    [InlineData(-5, 600)]
    public void A_minimised_window_has_no_picture_and_maps_no_point(int w, int h)
    {
        var box = new Letterbox(w, h);
        Assert.True(box.IsEmpty);
        var p = box.ToDesign(10, 10);
        // Dividing by a scale of zero would give infinity or NaN, which must not reach code that
        // uses the point.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
