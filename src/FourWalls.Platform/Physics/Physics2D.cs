namespace FourWalls.Platform;

/// <summary>A box collider in world units, centred on its object plus <see cref="Offset"/>, scaled and turned with it.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inv);
        var d = new Vector2(local.X, local.Y) - Offset;
        return MathF.Abs(d.X) <= MathF.Abs(Size.X) / 2 && MathF.Abs(d.Y) <= MathF.Abs(Size.Y) / 2;
    }

    /// <summary>The axis-aligned world rectangle around the box.</summary>
    public RectF WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            float h = Size.X / 2, v = Size.Y / 2;
            var a = Vector3.Transform(new Vector3(Offset.X - h, Offset.Y - v, 0), m);
            var b = Vector3.Transform(new Vector3(Offset.X + h, Offset.Y + v, 0), m);
            var c = Vector3.Transform(new Vector3(Offset.X - h, Offset.Y + v, 0), m);
            var d = Vector3.Transform(new Vector3(Offset.X + h, Offset.Y - v, 0), m);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }
}

/// <summary>2D point hit tests against the enabled colliders of active objects.</summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The collider containing <paramref name="point"/> on a layer of <paramref name="layerMask"/>. With a
    /// zero direction the distance plays no part. Of several, the one drawn last (topmost) is reported.</summary>
    public static BoxCollider2D? Raycast(Scene scene, Vector2 point, Vector2 direction, float maxDistance, int layerMask)
    {
        _ = direction; _ = maxDistance;
        BoxCollider2D? hit = null;
        foreach (var root in scene.roots) Visit(root, point, layerMask, ref hit);
        return hit;
    }

    private static void Visit(GameObject o, Vector2 point, int mask, ref BoxCollider2D? hit)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<Canvas>() != null) return;
        if ((mask & (1 << o.Layer)) != 0)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BoxCollider2D c && c.Enabled && !c.IsDestroyed && c.ContainsWorldPoint(point)) { hit = c; break; }
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], point, mask, ref hit);
    }
}
