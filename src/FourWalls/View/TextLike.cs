namespace FourWalls.View;

/// <summary>Keeps a label on a wall saying what a close-up's label says (the dashboard's CD display repeats the
/// head unit's clock). Sits on an object that is always active, like <see cref="ShowsLike"/>.</summary>
public sealed class TextLike : Component
{
    /// <summary>The close-up's label.</summary>
    public Text? Source;
    /// <summary>The wall's label, given the source's text each frame it differs.</summary>
    public Text? Copy;

    protected override void Update()
    {
        if (Source != null && Copy != null && !ReferenceEquals(Copy.Value, Source.Value)) Copy.Value = Source.Value;
    }
}
