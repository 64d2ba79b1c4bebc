namespace FourWalls.Tests.Platform;

/// <summary>Sibling order decides what is drawn over what, and the topmost widget takes the click.</summary>
public class OrderTests
{
    private static string? ClickAt(HeadlessGame g, Vector2 screen)
    {
        g.ClearLog();
        g.PressAt(screen);
        return g.Log.SingleOrDefault(l => l.StartsWith("click "));
    }

    [Fact]
    public void Drawing_goes_parents_before_children_in_sibling_order_world_first_then_overlays_by_sort_order()
    {
        using var g = PlatformContent.Play("Order");
        Assert.Equal(new[] { "Low", "High", "HighChild", "FarRight", "Under", "Cover", "Behind", "Ghost", "Top" }, g.Drawn());

        g.Get("High").SetSiblingIndex(0);
        g.Get("Cover").SetSiblingIndex(0);
        g.Get<Canvas>("TopHUD").SortOrder = -1;
        g.Step();
        Assert.Equal(new[] { "High", "HighChild", "Low", "FarRight", "Top", "Cover", "Under", "Behind", "Ghost" }, g.Drawn());
    }

    [Theory]
    [InlineData(-3.5f, 0f, 1)] // Low alone
    [InlineData(-2.5f, 0f, 2)] // Low and High: the later sibling
    [InlineData(-1f, 0f, 3)] // a child over its parent
    [InlineData(5.4f, 0.9f, 4)] // an overlay over a world widget
    public void The_topmost_world_widget_or_the_overlay_over_it_takes_the_click(float x, float y, int id)
    {
        using var g = PlatformContent.Play("Order");
        Assert.Equal($"click {id}", ClickAt(g, g.Screen(x, y)));
    }

    [Fact]
    public void Without_the_overlay_the_world_widget_beneath_it_takes_the_click()
    {
        using var g = PlatformContent.Play("Order");
        g.Get("HUD").SetActive(false);
        Assert.Equal("click 7", ClickAt(g, g.Screen(5.4f, 0.9f)));
    }

    [Theory]
    [InlineData(1000f, 500f, 5)] // the higher sort order, though its canvas comes first in the scene
    [InlineData(1060f, 500f, 8)] // the later of two siblings
    [InlineData(950f, 450f, 4)]
    [InlineData(400f, 650f, 6)] // a graphic that takes no clicks lets them through
    public void The_topmost_overlay_widget_takes_the_click(float x, float y, int id)
    {
        using var g = PlatformContent.Play("Order");
        Assert.Equal($"click {id}", ClickAt(g, new Vector2(x, y)));
    }

    [Fact]
    public void Sending_an_object_to_sibling_index_zero_puts_it_and_its_children_beneath()
    {
        using var g = PlatformContent.Play("Order");
        g.Get("High").SetSiblingIndex(0);
        g.Get("Cover").SetSiblingIndex(0);
        Assert.Equal("click 1", ClickAt(g, g.Screen(-2.5f, 0)));
        Assert.Equal("click 1", ClickAt(g, g.Screen(-1f, 0))); // the child went beneath with its parent
        Assert.Equal("click 2", ClickAt(g, g.Screen(0.5f, 0))); // still on top where Low does not reach
        Assert.Equal("click 4", ClickAt(g, new Vector2(1060, 500)));
        Assert.Equal(new[] { "High", "Low", "FarRight" }, g.Get("World").Children.Select(c => c.Name));
    }
}
