namespace FourWalls.Car;

/// <summary>The temperature knob, from mark 0 (blue) to 4 (red).</summary>
public sealed class P2TemperaturRotate : ClimateKnob
{
    /// <summary>Knob position, 0 to 4; 0 at every new run of the stage.</summary>
    public static int number;

    protected override int Position { get => number; set => number = value; }
}
