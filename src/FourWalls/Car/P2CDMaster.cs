namespace FourWalls.Car;

/// <summary>The CD player. For now it holds only its progress flags.</summary>
public sealed class P2CDMaster : Component
{
    /// <summary>The car has power for the player; rewritten every frame by the power web.</summary>
    public static bool PlayReady;

    /// <summary>A disk is in the player; kept for the whole process.</summary>
    public static bool DiskReady;
}
