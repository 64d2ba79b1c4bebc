using System.Numerics;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>Fits the 1280x720 design screen into a window of any size, keeping its aspect: black bars fill the
/// rest. Window pixels have their origin at the top left with y down; design pixels at the bottom left with y up.
/// The picture's corner sits on a whole pixel so the bars are crisp.</summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(0, windowWidth);
        WindowHeight = Math.Max(0, windowHeight);
        Scale = Math.Min(WindowWidth / Screen.DesignWidth, WindowHeight / Screen.DesignHeight);
        Width = Math.Min(WindowWidth, (int)MathF.Round(Screen.DesignWidth * Scale));
        Height = Math.Min(WindowHeight, (int)MathF.Round(Screen.DesignHeight * Scale));
        OffsetX = (WindowWidth - Width) / 2;
        OffsetY = (WindowHeight - Height) / 2;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per design pixel.</summary>
    public float Scale { get; }
    /// <summary>The picture's rectangle in window pixels (top-left corner and size).</summary>
    public int OffsetX { get; }
    public int OffsetY { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Whether a picture placed for <paramref name="other"/> lies exactly on this one.</summary>
    public bool SameAs(Letterbox other) =>
        WindowWidth == other.WindowWidth && WindowHeight == other.WindowHeight && OffsetX == other.OffsetX && OffsetY == other.OffsetY
        && Width == other.Width && Height == other.Height;

    /// <summary>A minimised window has no picture; nothing maps.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public Vector2 ToDesign(float windowX, float windowY) =>
        IsEmpty ? Vector2.Zero : new((windowX - OffsetX) / Scale, Screen.DesignHeight - (windowY - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 design) =>
        new(OffsetX + design.X * Scale, OffsetY + (Screen.DesignHeight - design.Y) * Scale);
}
