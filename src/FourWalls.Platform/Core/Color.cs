/*
 * Colour arithmetic works channel by channel on plain floats and nothing clamps, so a caller that
 * needs a range must keep it itself.
 */
namespace FourWalls.Platform;

/// <summary>A colour as red, green, blue and alpha floats; 1 is full intensity, and larger values are kept as given.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Alpha multiplies as well, so a factor with alpha 1 keeps the opacity: alpha 0.5 times 0.85
    /// gives 0.425.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// Compares floats exactly, so colours that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => FormattableString.Invariant($"({R}, {G}, {B}, {A})");
}
