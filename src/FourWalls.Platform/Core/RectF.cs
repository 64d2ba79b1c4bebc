/*
 * Far edges and centre are worked out from corner and size on each read, so they follow a changed
 * field; sizes are not checked, and a negative width puts XMax left of X.
 */
namespace FourWalls.Platform;

/// <summary>An axis-aligned rectangle given by its lower-left corner and size (y up).</summary>
public struct RectF : IEquatable<RectF>
{
    public float X, Y, Width, Height;

    public RectF(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public static RectF FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);

    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// All four edges count as inside, so a point on a shared border is in both neighbours.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    /// <summary>
    /// Strict comparisons: x 0 with width 10 only touches x 10, which is no overlap.
    /// </summary>
    public readonly bool Overlaps(RectF o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
    /// <summary>The smallest rectangle holding both.</summary>
    public readonly RectF Union(RectF o)
    {
        float x = MathF.Min(X, o.X), y = MathF.Min(Y, o.Y);
        // An empty rectangle still counts by its corner, so a default one stretches the result to
        // the origin.
        return new RectF(x, y, MathF.Max(XMax, o.XMax) - x, MathF.Max(YMax, o.YMax) - y);
    }

    public readonly bool Equals(RectF o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => FormattableString.Invariant($"(x {X}, y {Y}, w {Width}, h {Height})");
}
