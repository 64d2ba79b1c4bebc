namespace FourWalls.Platform;

/// <summary>Angle helpers. Rotations are about the screen's normal; positive turns counter-clockwise as the player sees it.</summary>
public static class Angles
{
    /// <summary>Quaternion of a turn about z. Whole quarter turns give exact components, so a piece turned
    /// back to its home orientation has a z component of exactly 0.</summary>
    public static Quaternion AboutZ(float degrees)
    {
        double half = Math.IEEERemainder(degrees, 720.0) / 2.0; // (-180, 180]
        return new Quaternion(0, 0, (float)SinDeg(half), (float)CosDeg(half));
    }

    public static double SinDeg(double d)
    {
        double q = d / 90.0;
        if (q == Math.Floor(q))
        {
            int k = ((int)q % 4 + 4) % 4;
            return k switch { 0 => 0, 1 => 1, 2 => 0, _ => -1 };
        }
        return Math.Sin(d * Math.PI / 180.0);
    }

    public static double CosDeg(double d) => SinDeg(d + 90.0);

    /// <summary>Maps an angle into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        return r == 360f ? 0f : r;
    }
}
