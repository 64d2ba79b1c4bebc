/*
 * Checks which collider a point in the world hits. Box builds an object with a box collider, and
 * HitAt casts a ray of zero length at a point and returns the name of the object found, or null.
 * Most checks query the scene directly after a change, with no frame in between, so they also
 * require that moves, switches and removals count at once. Two tests send real screen presses as
 * well, to show that mouse handling agrees with the direct query.
 */
namespace FourWalls.Tests.Platform;

/// <summary>The world's point hit test: layer mask, switched-off colliders, and boxes turned and scaled with their objects.</summary>
public class HitTests
{
    /// <summary>
    /// The position is local to the parent, so it equals the world position only while the parent,
    /// if there is one, is unmoved, unturned and unscaled.
    /// </summary>
    private static BoxCollider2D Box(HeadlessGame g, string name, Vector2 at, Vector2 size, int layer = 0, GameObject? parent = null)
    {
        var o = g.Scene.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(at, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    }

    private static string? HitAt(HeadlessGame g, Vector2 p, int mask = Physics2D.DefaultRaycastLayers) =>
        Physics2D.Raycast(g.Scene, p, Vector2.Zero, float.PositiveInfinity, mask)?.GameObject.Name;

    [Fact]
    public void Layer_two_is_skipped_by_default_and_the_collider_beneath_is_found_instead()
    {
        using var g = PlatformContent.Play("Empty");
        var beneath = Box(g, "Beneath", Vector2.Zero, new Vector2(2, 2), layer: 0);
        beneath.GameObject.AddComponent<LifeProbe>();
        var over = Box(g, "Over", Vector2.Zero, new Vector2(4, 4), layer: Physics2D.IgnoreRaycastLayer);
        over.GameObject.AddComponent<LifeProbe>();
        Box(g, "Elsewhere", new Vector2(0.5f, 0), new Vector2(1, 1), layer: 5, parent: over.GameObject); // a child of a skipped object still counts

        // Beneath spans x -1 to 1, Over -2 to 2 and Elsewhere 0 to 1. At 0.5 both Elsewhere and
        // Beneath qualify and Elsewhere wins; at -0.5 only Beneath is left once Over is masked
        // out.
        Assert.Equal("Elsewhere", HitAt(g, new Vector2(0.5f, 0)));
        Assert.Equal("Beneath", HitAt(g, new Vector2(-0.5f, 0)));
        Assert.Null(HitAt(g, new Vector2(1.5f, 0))); // only the layer-2 box is there
        Assert.Equal("Over", HitAt(g, new Vector2(-0.5f, 0), Physics2D.AllLayers));
        // A mask has one bit per layer, so 1 << 5 admits layer 5 alone.
        Assert.Equal("Elsewhere", HitAt(g, new Vector2(0.5f, 0), 1 << 5));
        Assert.Null(HitAt(g, new Vector2(-0.5f, 0), 1 << 5));

        g.Step();
        g.PressAt(g.Screen(-0.5f, 0)); // the real press takes the same path
        Assert.Equal((1, 0), (beneath.GameObject.GetComponent<LifeProbe>()!.MouseDowns, over.GameObject.GetComponent<LifeProbe>()!.MouseDowns));
    }

    [Fact]
    public void A_switched_off_collider_is_passed_over()
    {
        using var g = PlatformContent.Play("Empty");
        Box(g, "Beneath", Vector2.Zero, new Vector2(2, 2));
        var over = Box(g, "Over", Vector2.Zero, new Vector2(2, 2));
        // The two boxes coincide, and the one created later answers.
        Assert.Equal("Over", HitAt(g, Vector2.Zero));
        over.Enabled = false;
        Assert.Equal("Beneath", HitAt(g, Vector2.Zero));
        // Enabled again first, so that the next result is owed to Destroy and not to the switch.
        over.Enabled = true;
        g.Scene.Destroy(over.GameObject);
        Assert.Equal("Beneath", HitAt(g, Vector2.Zero));
    }

    /// <summary>
    /// The points sit just either side of an edge. A 4x1 box turned 90 degrees reaches 0.5 in x and
    /// 2 in y, so (0, 1.9) is in and (0.6, 0) is out. Turned 45 degrees, (1.3, 1.3) lies 1.84 along
    /// its length, inside 2, while (1.3, -1.3) lies 1.84 across it, outside 0.5. With offset 1 and
    /// scale 3 the box is centred at x 3 and spans 1.5 to 4.5. A width of zero contains nothing,
    /// not even its centre.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2, Vector2, float, Vector2, Vector2, Vector2[], Vector2[]> Shapes => new()
    {
        // case, parent turn, parent scale, own position, own scale, own turn, size, offset, inside, outside
        { "turned a quarter", 0, Vector2.One, Vector2.Zero, Vector2.One, 90, new(4, 1), Vector2.Zero,
            new Vector2[] { new(0, 1.9f), new(0.4f, -1.9f) }, new Vector2[] { new(1.9f, 0), new(0.6f, 0) } },
        { "turned an eighth", 0, Vector2.One, Vector2.Zero, Vector2.One, 45, new(4, 1), Vector2.Zero,
            new Vector2[] { new(1.3f, 1.3f), new(-1.3f, -1.3f) }, new Vector2[] { new(1.3f, -1.3f), new(1.9f, 0) } },
        { "stretched by its parent", 0, new(2, 1), Vector2.Zero, Vector2.One, 0, Vector2.One, Vector2.Zero,
            new Vector2[] { new(0.9f, 0), new(-0.9f, 0.4f) }, new Vector2[] { new(1.1f, 0), new(0, 0.6f) } },
        { "placed by a turned parent", 90, Vector2.One, new(2, 0), Vector2.One, 0, Vector2.One, Vector2.Zero,
            new Vector2[] { new(0, 2) }, new Vector2[] { new(2, 0) } },
        { "offset turns with the box", 0, Vector2.One, Vector2.Zero, Vector2.One, 90, Vector2.One, new(1, 0),
            new Vector2[] { new(0, 1) }, new Vector2[] { new(1, 0), Vector2.Zero } },
        { "offset scales with the box", 0, Vector2.One, Vector2.Zero, new(3, 3), 0, Vector2.One, new(1, 0),
            new Vector2[] { new(3, 0), new(4.4f, 1.4f) }, new Vector2[] { new(1, 0), new(4.6f, 0) } },
        { "mirrored", 0, Vector2.One, Vector2.Zero, new(-1, 1), 0, Vector2.One, new(1, 0),
            new Vector2[] { new(-1, 0) }, new Vector2[] { new(1, 0) } },
        { "flattened to nothing", 0, Vector2.One, Vector2.Zero, new(0, 1), 0, Vector2.One, Vector2.Zero,
            System.Array.Empty<Vector2>(), new Vector2[] { Vector2.Zero } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Boxes_turn_and_scale_with_their_objects(string shape, float parentTurn, Vector2 parentScale, Vector2 at, Vector2 scale,
        float turn, Vector2 size, Vector2 offset, Vector2[] inside, Vector2[] outside)
    {
        using var g = PlatformContent.Play("Empty");
        var parent = g.Scene.CreateObject("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, parentTurn);
        parent.Transform.LocalScale = new Vector3(parentScale, 1);
        // The turn, scale and offset are set after the collider exists, so the hit test must use
        // the values current at the query and not those from its creation.
        var box = Box(g, "Box", at, size, parent: parent);
        box.Offset = offset;
        box.Transform.LocalScale = new Vector3(scale, 1);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        foreach (var p in inside) Assert.True(HitAt(g, p) == "Box", $"{shape}: {p} should be inside");
        // The scene holds no other collider, so null can only mean that this box was missed.
        foreach (var p in outside) Assert.True(HitAt(g, p) == null, $"{shape}: {p} should be outside");
    }

    [Fact]
    public void A_press_on_the_screen_reaches_a_turned_box_where_it_is_drawn()
    {
        using var g = PlatformContent.Play("Empty");
        var box = Box(g, "Bar", new Vector2(2, 1), new Vector2(4, 0.5f));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var probe = box.GameObject.AddComponent<LifeProbe>();
        g.Step();
        // Upright, the bar spans x 1.75 to 2.25 and y -1 to 3; lying flat it would span x 0 to 4,
        // which is why the second press must miss.
        g.PressAt(g.Screen(2, 2.8f)); // near the top end of the upright bar
        g.PressAt(g.Screen(3.8f, 1)); // where the bar would lie if it were not turned
        Assert.Equal(1, probe.MouseDowns);
    }
}
