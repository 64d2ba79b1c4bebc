using FourWalls.Items;

namespace FourWalls.Room;

/// <summary>Shows <see cref="Claster"/> instead of <see cref="riven"/> once both the cage and the window block are open.</summary>
public sealed class ClasterVisible : Component, IContentCheck
{
    public OpenKletka? oK;
    public OpenBlok? oB;
    public GameObject? riven;
    public GameObject? Claster;
    /// <summary>The bird in flight: when it leaves in view, this picture flies from where it sat by
    /// <see cref="FlyBy"/> design pixels (y up), shrinking and fading as it goes. Empty: it simply goes.</summary>
    public string FlySprite = "";
    public Vector2 FlyBy = new(420f, 260f);
    public float FlySeconds = UsualFlight;

    public const float ShortestFlight = 0.1f, UsualFlight = 0.9f, LongestFlight = 3f;
    private Sprite? _flying;

    protected override void Start()
    {
        if (FlySprite.Length > 0) _flying = Scene.Resources.FindSprite(FlySprite);
    }

    protected override void Update()
    {
        bool both = oK is { OpenKletkaBool: true } && oB is { OpenWindow: true };
        // the raven takes off the moment both ways out are open
        if (both && riven != null && riven.ActiveSelf)
        {
            PlaySound("flyoff");
            FlyOff(riven);
        }
        Claster?.SetActive(both);
        riven?.SetActive(!both);
    }

    // Drawing only: the bird is gone from the game in this frame whatever the flight shows.
    private void FlyOff(GameObject bird)
    {
        if (_flying == null || !bird.ActiveInHierarchy || Scene.ScreenRectOf(bird) is not { } from) return;
        float seconds = Math.Clamp(float.IsFinite(FlySeconds) ? FlySeconds : UsualFlight, ShortestFlight, LongestFlight);
        var by = float.IsFinite(FlyBy.X) && float.IsFinite(FlyBy.Y) ? FlyBy : Vector2.Zero;
        // as tall as the bird that sat there, in the flying picture's own proportions
        var size = _flying.Size is { X: > 0f, Y: > 0f } art ? new Vector2(from.Height * art.X / art.Y, from.Height) : new Vector2(from.Width, from.Height);
        var start = RectF.FromCenter(from.Center, size);
        Scene.Motion.Fly(_flying, start, RectF.FromCenter(from.Center + by, size * 0.3f), seconds, Ease.EaseInOutQuad, 1f, 0f);
    }

    public void CheckContent(ContentCheck check)
    {
        if (FlySprite.Length > 0) check.RequireSprite(nameof(FlySprite), FlySprite);
        if (!(FlySeconds >= ShortestFlight && FlySeconds <= LongestFlight))
            check.Report(nameof(FlySeconds), $"{FlySeconds} is outside {ShortestFlight} to {LongestFlight} seconds");
        if (!float.IsFinite(FlyBy.X) || !float.IsFinite(FlyBy.Y)) check.Report(nameof(FlyBy), "the flight is not a finite distance");
    }
}
