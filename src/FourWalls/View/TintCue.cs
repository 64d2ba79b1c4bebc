namespace FourWalls.View;

/// <summary>Over a light whose tint tells a state (the keypad's status light, a belt clip that locks red), shows
/// the symbol of the state it is tinted for, so the state never rests on seeing its colour. Symbol k goes with
/// tint k; none shows for any other tint.</summary>
public sealed class TintCue : Component, IContentCheck
{
    /// <summary>The tinted light; this object's image when not given.</summary>
    public Image? Light;
    public List<Color> Tints = new();
    public List<GameObject> Symbols = new();

    protected override void Start() => Light ??= GameObject.GetComponent<Image>();

    protected override void Update()
    {
        if (Light == null) return;
        for (int i = 0; i < Symbols.Count && i < Tints.Count; i++)
        {
            bool shown = Light.Color == Tints[i];
            if (Symbols[i] is { } s && s.ActiveSelf != shown) s.SetActive(shown);
        }
    }

    public void CheckContent(ContentCheck check)
    {
        if (Tints.Count != Symbols.Count) check.Report(nameof(Symbols), $"{Symbols.Count} symbols for {Tints.Count} tints: one symbol for each tint");
        if ((Light ?? GameObject.GetComponent<Image>()) == null) check.Report(nameof(Light), "no tinted image to follow");
    }
}
