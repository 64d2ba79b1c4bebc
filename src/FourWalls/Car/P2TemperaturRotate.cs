namespace FourWalls.Car;

/// <summary>The temperature knob. For now it holds only its position, which starts at 0 in every run.</summary>
public sealed class P2TemperaturRotate : Component
{
    /// <summary>Knob position, 0 to 4.</summary>
    public static int number;

    protected override void Start() => number = 0;
}
