namespace FourWalls.View;

/// <summary>A colour's name written on a coloured piece (a book, a key, a car), shown only while the player has
/// colour assistance on: the symbols tell the colours apart, the names say which colour a clue means. Every
/// picture on the label's object (the dark plate that keeps the name readable on any colour) shows with it. A label
/// that <see cref="Follow"/>s a picture that steps through numbered sprites (a podium wheel) names the one shown:
/// sprite "c3" is <see cref="Names"/>[3].</summary>
public sealed class ColourLabel : Component
{
    public const string Setting = "colourAssist";

    public Image? Follow;
    public List<string> Names = new();

    [NotSaved] private Text? _text;
    [NotSaved] private readonly List<Graphic> _shown = new();
    [NotSaved] private Action<string>? _changed;

    protected override void Awake()
    {
        _text = GameObject.GetComponent<Text>();
        GameObject.GetComponents(_shown);
        _changed = name => { if (name == Setting) Apply(); };
        Scene.Services.Player.Changed += _changed;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_changed != null) Scene.Services.Player.Changed -= _changed;
    }

    protected override void Update()
    {
        if (_text == null || Follow?.Sprite?.Name is not { Length: > 0 } shown) return;
        int k = shown[^1] - '0';
        if (k >= 0 && k < Names.Count && _text.Value != Names[k]) _text.Value = Names[k];
    }

    private void Apply()
    {
        bool on = Scene.Services.Player.GetBool(Setting);
        foreach (var g in _shown) g.Enabled = on;
    }
}
