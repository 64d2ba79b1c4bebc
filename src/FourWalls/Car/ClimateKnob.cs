namespace FourWalls.Car;

/// <summary>A climate knob with five marks, 0 to 4: each press turns it one mark and shows that mark's picture;
/// it runs 0, 1, 2, 3, 4, 3, 2, 1, 0, 1, ... turning round at either end in the frame after it gets there.
/// It turns with or without power. Each knob keeps its position in its own static member, which a new run of
/// the stage sets to 0.</summary>
public abstract class ClimateKnob : Component, IContentCheck
{
    /// <summary>The last mark.</summary>
    public const int LastMark = 4;

    /// <summary>The knob's pictures for marks 0 to 4.</summary>
    public List<GameObject> Ventilators = new();

    /// <summary>The knob turns back towards 0.</summary>
    private bool Reverse;

    /// <summary>The knob's own static position.</summary>
    protected abstract int Position { get; set; }

    public void VentilatorButton()
    {
        int number = Reverse ? Position - 1 : Position + 1;
        Position = number;
        PlaySound("turn");
        for (int i = 0; i < Ventilators.Count; i++) Ventilators[i]?.SetActive(false);
        if (number >= 0 && number < Ventilators.Count) Ventilators[number]?.SetActive(true);
    }

    protected override void Update()
    {
        if (Position == LastMark) Reverse = true;
        if (Position == 0) Reverse = false;
    }

    public void CheckContent(ContentCheck check)
    {
        if (Ventilators.Count < LastMark + 1)
            check.Report(nameof(Ventilators), $"needs {LastMark + 1} pictures, one per mark, has {Ventilators.Count}");
    }
}
