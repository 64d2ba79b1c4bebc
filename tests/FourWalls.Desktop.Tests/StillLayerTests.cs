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
                still.Baked(items, Box);
                return (f, bake);
            }
        }
        return (-1, 0);
    }

    [Theory]
    [InlineData(-1, 6)] // all still: the whole list
    [InlineData(3, 3)]  // a tween on the fourth item, under all above it: the three beneath it
    [InlineData(1, 0)]  // only the wall is still: not worth a copy
    public void Bakes_the_items_that_stayed_the_same_from_the_bottom(int moving, int expected)
    {
        var items = Frame(6);
        var still = new StillLayer(null!);
        var (at, count) = RunUntilBake(still, f =>
        {
            if (moving >= 0) items[moving].Center = new Vector2(100 + moving, 100 + f % 3);
            return items;
        });
        Assert.Equal(expected, count);
        if (expected > 0) Assert.Equal(StillLayer.SettleFrames, at); // the first frame has none before it
    }

    // A wall under five pictures at the given x; the one at `turning` turns every frame, as a clock hand.
    // Baked are those still and over nothing drawn one by one beneath them: the others keep their order.
    [Theory]
    [InlineData(3, new[] { 100, 300, 500, 700, 900 }, "11011")]  // nothing over the hand: all else baked
    [InlineData(3, new[] { 100, 300, 500, 520, 900 }, "11001")]  // one picture over the hand stays above it
    [InlineData(3, new[] { 100, 300, 500, 540, 590 }, "11000")]  // as does one over that one, clear of the hand
    [InlineData(3, new[] { 100, 300, 500, 560, 900 }, "11001")]  // beside the hand but within its reach as it turns
    [InlineData(3, new[] { 100, 300, 500, 580, 900 }, "11011")]  // out of its reach
    [InlineData(5, new[] { 100, 300, 500, 700, 900 }, "11110")]  // the top one turning
    public void Bakes_still_items_above_a_moving_one_only_where_they_do_not_overlap_it(int turning, int[] xs, string pictures)
    {
        var items = Frame(6);
        items[0].Center = new Vector2(640, 360);
        items[0].Size = new Vector2(1280, 720);
        for (int i = 0; i < xs.Length; i++) items[i + 1].Center = new Vector2(xs[i], 100);
        var still = new StillLayer(null!);
        var (_, count) = RunUntilBake(still, f =>
        {
            items[turning].Rotation = f * 0.1f;
            return items;
        });
        string expected = "1" + pictures;
        Assert.Equal(expected.Count(c => c == '1'), count);
        Assert.Equal(expected, string.Concat(still.CoveredMask.ToArray().Select(b => b ? '1' : '0')));

        // the baked picture stays while the hand turns, and gives way once it is moved under a baked one
        for (int f = 0; f < 30; f++)
        {
            items[turning].Rotation = f * 0.1f;
            still.Plan(items, Box);
            Assert.Equal(count, still.Covered);
        }
        int over = expected.IndexOf('1', turning + 1);
        if (over < 0) return;
        items[turning].Center = items[over].Center;
        still.Plan(items, Box);
        Assert.Equal(0, still.Covered);
    }

    [Fact]
    public void Labels_count_as_covering_the_screen_without_their_bounds()
    {
        var items = Frame(5);
        items[0].Center = new Vector2(640, 360);
        items[0].Size = new Vector2(1280, 720);
        items[1].Center = new Vector2(300, 300);
        items[2].Center = new Vector2(100, 100);
        items[3] = new DrawItem { Kind = DrawKind.Text, Text = "Menu", Center = new Vector2(1000, 600), FontSize = 20, Color = Color.White };
        items[4].Center = new Vector2(700, 300);
        var blind = new StillLayer(null!);
        RunUntilBake(blind, f => { items[2].Rotation = f * 0.1f; return items; });
        Assert.Equal("11000", string.Concat(blind.CoveredMask.ToArray().Select(b => b ? '1' : '0')));
        var seeing = new StillLayer(null!, (in DrawItem d, Letterbox _) => RectF.FromCenter(d.Center, new Vector2(80, 20)));
        RunUntilBake(seeing, f => { items[2].Rotation = f * 0.1f; return items; });
        Assert.Equal("11011", string.Concat(seeing.CoveredMask.ToArray().Select(b => b ? '1' : '0')));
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

/// <summary>The inked part of a texture, which decides what a moving picture may touch.</summary>
public sealed class InkTests
{
    // 8x4 pixels with ink at the given (x, y); the part found is one texel larger on each side, within the texture
    [Theory]
    [InlineData(new[] { 3, 1 }, 2, 0, 5, 3)]             // one pixel inside
    [InlineData(new[] { 0, 0, 7, 3 }, 0, 0, 8, 4)]       // the corners: the whole texture
    [InlineData(new[] { 6, 2, 1, 2, 4, 1 }, 0, 0, 8, 4)] // spread over rows, the widest row not first
    [InlineData(new[] { 5, 3, 2, 3 }, 1, 2, 7, 4)]       // on the last row only
    [InlineData(new[] { 1, 0, 6, 0, 3, 2 }, 0, 0, 8, 4)] // the last inked row within the columns found before
    public void Finds_the_pixels_that_are_not_transparent(int[] ink, int left, int top, int right, int bottom)
    {
        var data = new byte[8 * 4 * 4];
        for (int i = 0; i < ink.Length; i += 2) data[(ink[i + 1] * 8 + ink[i]) * 4 + 3] = 1;
        var t = new SpriteTexture(new Sprite("s", "s.svg", new Vector2(8, 4)), 8, 4);
        t.FindInk(data, 8, 4);
        var expected = (left / 8f, top / 4f, right / 8f, bottom / 4f);
        Assert.Equal(expected, (t.InkLeft, t.InkTop, t.InkRight, t.InkBottom));
        // the same found band by band, as a picture is unpacked into its texture
        foreach (int rows in new[] { 1, 3 })
        {
            var scan = new InkScan(8);
            for (int y = 0; y < 4; y += rows)
            {
                int n = Math.Min(rows, 4 - y);
                scan.Add(data[(y * 8 * 4)..((y + n) * 8 * 4)], y, n);
            }
            t.SetInk(scan, 4);
            Assert.Equal(expected, (t.InkLeft, t.InkTop, t.InkRight, t.InkBottom));
        }
    }

    [Fact]
    public void A_transparent_texture_has_no_ink()
    {
        var t = new SpriteTexture(new Sprite("s", "s.svg", new Vector2(8, 4)), 8, 4);
        t.FindInk(new byte[8 * 4 * 4], 8, 4);
        Assert.Equal(0f, t.InkRight - t.InkLeft);
    }
}
