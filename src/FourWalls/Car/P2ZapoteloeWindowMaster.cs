namespace FourWalls.Car;

/// <summary>The fogged window. For now it holds only its progress flag.</summary>
public sealed class P2ZapoteloeWindowMaster : Component
{
    /// <summary>The window is fogged; rewritten every frame while the car stage runs.</summary>
    public static bool Zapotelo;
}
