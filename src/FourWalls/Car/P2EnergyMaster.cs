namespace FourWalls.Car;

/// <summary>The power web. For now it holds only its progress flags.</summary>
public sealed class P2EnergyMaster : Component
{
    /// <summary>Every web piece has come home; kept for the whole process.</summary>
    public static bool connect;

    /// <summary>The car has power; rewritten every frame while the car stage runs.</summary>
    public static bool EnergyReady;
}
