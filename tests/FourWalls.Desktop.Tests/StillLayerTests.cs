namespace FourWalls.Desktop.Tests;

/// <summary>When the still bottom of a frame is baked, and that a baked picture never stands in for items that
/// have changed since.</summary>
public sealed class StillLayerTests
{
    private static readonly Letterbox Box = new(1280, 720);

    private static DrawItem[] Frame(int n)
    {
        var items = new DrawItem[n];
        for (int i = 0; i < n; i++)
            items[i] = new DrawItem { Kind = DrawKind.Sprite, Sprite = new Sprite("s" + i, "s" + i + ".svg", new Vector2(10, 10)),
                Center = new Vector2(100 + i, 100), Size = new Vector2(50, 50), Color = Color.White, Uv = new RectF(0, 0, 1, 1) };
        return items;
    }

    // Plans frames until a bake is asked for (and "makes" it), returning the frame it came in and its count.
    private static (int Frame, int Count) RunUntilBake(StillLayer still, Func<int, DrawItem[]> frame, int frames = 40)
    {
        for (int f = 0; f < frames; f++)
        {
            var items = frame(f);
            int bake = still.Plan(items, Box);
            if (bake > 0)
            {
                still.Baked(items, bake, Box);
                return (f, bake);
            }
        }
        return (-1, 0);
    }

    [Theory]
    [InlineData(-1, 6)] // all still: the whole list
    [InlineData(3, 3)]  // a tween on the fourth item: the three beneath it
    [InlineData(1, 0)]  // only the wall is still: not worth a copy
    public void Bakes_the_items_that_stayed_the_same_from_the_bottom(int moving, int expected)
    {
        var items = Frame(6);
        var still = new StillLayer(null!);
        var (at, count) = RunUntilBake(still, f =>
        {
            if (moving >= 0) items[moving].Center = new Vector2(f, f);
            return items;
        });
        Assert.Equal(expected, count);
        if (expected > 0) Assert.Equal(StillLayer.SettleFrames, at); // the first frame has none before it
    }

    [Fact]
    public void A_change_inside_the_baked_items_is_drawn_at_once_and_baked_again_once_still()
    {
        var items = Frame(5);
        var still = new StillLayer(null!);
        Assert.Equal(5, RunUntilBake(still, _ => items).Count);
        Assert.Equal(0, still.Plan(items, Box));
        Assert.Equal(5, still.Covered);

        // the same pictures in another place, a colour, a new sprite, fewer items, another window: each is drawn as it is now
        var changes = new Action<DrawItem[]>[]
        {
            a => a[2].Center += new Vector2(1, 0),
            a => a[4].Color = new Color(1, 1, 1, 0.5f),
            a => a[0].Sprite = new Sprite("other", "other.svg", new Vector2(10, 10)),
        };
        foreach (var change in changes)
        {
            change(items);
            still.Plan(items, Box);
            Assert.Equal(0, still.Covered);
            Assert.Equal(5, RunUntilBake(still, _ => items).Count);
        }
        still.Plan(items[..3], Box);
        Assert.Equal(0, still.Covered);
        still.Plan(items, new Letterbox(1920, 1080));
        Assert.Equal(0, still.Covered);
    }

    [Fact]
    public void Items_added_on_top_keep_the_baked_picture()
    {
        var items = Frame(4);
        var still = new StillLayer(null!);
        RunUntilBake(still, _ => items);
        var more = items.Concat(Frame(2)).ToArray(); // a hover light or an item flying to the bar
        still.Plan(more, Box);
        Assert.Equal(4, still.Covered);
        // once those stay too, they join the baked picture
        Assert.Equal(6, RunUntilBake(still, _ => more).Count);
    }
}
