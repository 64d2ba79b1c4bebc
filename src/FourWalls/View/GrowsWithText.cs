namespace FourWalls.View;

/// <summary>A panel, card or line that grows as a whole with the player's text size (100, 125 or 150 %), so its
/// texts grow without ever running out of it; it stops growing where its picture would leave the screen. It
/// follows the setting at once when the player changes it.</summary>
public sealed class GrowsWithText : Component
{
    public const string Setting = "textSize";

    [NotSaved] private Vector3 _base;
    [NotSaved] private Action<string>? _changed;

    // On waking, not at the first frame step: panels built while the game is paused get no frame steps.
    protected override void Awake()
    {
        _base = Transform.LocalScale;
        _changed = name => { if (name == Setting) Apply(); };
        Scene.Services.Player.Changed += _changed;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_changed != null) Scene.Services.Player.Changed -= _changed;
    }

    /// <summary>The scale the text size asks for, held to what keeps <paramref name="size"/> on the screen.</summary>
    public static float ScaleFor(int textSize, Vector2 size)
    {
        float k = Math.Clamp(textSize, 100, 150) / 100f;
        if (size.X > 0 && size.Y > 0) k = MathF.Min(k, MathF.Min(Screen.DesignWidth / size.X, Screen.DesignHeight / size.Y));
        return MathF.Max(1f, k);
    }

    private void Apply()
    {
        var size = GameObject.GetComponent<Graphic>() is { } g ? g.EffectiveSize * new Vector2(_base.X, _base.Y) : Vector2.Zero;
        float k = ScaleFor(Scene.Services.Player.GetInt(Setting), size);
        Transform.LocalScale = new Vector3(_base.X * k, _base.Y * k, _base.Z);
    }
}
