namespace FourWalls.Car;

/// <summary>The temperature buttons. For now it holds only its progress flag.</summary>
public sealed class P2TemperaturMaster : Component
{
    /// <summary>The temperature button last pressed; kept for the whole process.</summary>
    public static int numbersPosition;
}
