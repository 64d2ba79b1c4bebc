namespace FourWalls.Car;

/// <summary>The fan knob, from mark 0 to 4.</summary>
public sealed class P2VentilatorMaster : ClimateKnob
{
    /// <summary>Knob position, 0 to 4; 0 at every new run of the stage.</summary>
    public static int number;

    protected override int Position { get => number; set => number = value; }
}
