namespace FourWalls.Platform;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The standard banner size (320x50 design pixels).</summary>
public enum AdSize { Banner }

/// <summary>A request for an advertisement; the game sends no options.</summary>
public sealed class AdRequest { }

/// <summary>An advertising event handler: the advertisement that raised it and empty arguments.</summary>
public delegate void AdEventHandler(object sender, EventArgs args);

public interface IBannerView
{
    void LoadAd(AdRequest request);
    /// <summary>Raised when the player presses the banner's play button, with the name of the scene it advertises.</summary>
    event Action<string>? OnPlayPressed;
}

public interface IInterstitial
{
    /// <summary>Raised once the advertisement is ready to be shown.</summary>
    event AdEventHandler? OnAdLoaded;
    /// <summary>Loaded and not yet shown: an interstitial is shown at most once.</summary>
    bool IsLoaded { get; }
    void LoadAd(AdRequest request);
    /// <summary>Shows the advertisement full-screen if it is loaded; otherwise does nothing.</summary>
    void Show();
}

/// <summary>The advertising operations the game uses. <see cref="OnFrame"/> runs once per frame on the main loop,
/// after the scene's frame, so a provider can deliver advertisements and place them in the current scene; it gets
/// the widget event system so that a full-screen advertisement can take every click.</summary>
public interface IAdvertising
{
    void Initialize(string appId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitial CreateInterstitial(string adUnitId);
    void OnFrame(Scene scene, EventSystem events);
    /// <summary>A full-screen advertisement is up; the game's sound pauses under it.</summary>
    bool FullScreenShowing => false;
    /// <summary>While a full-screen advertisement holds the scene's input: whether the scene's own input was
    /// blocked before it came up (what a saved run keeps). Null when none is up.</summary>
    bool? InputBlockedBeneath => null;
}

/// <summary>Advertising switched off: requests are accepted and nothing is ever delivered.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public void Initialize(string appId) { }
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner();
    public IInterstitial CreateInterstitial(string adUnitId) => new Interstitial();
    public void OnFrame(Scene scene, EventSystem events) { }

    private sealed class Banner : IBannerView
    {
        public void LoadAd(AdRequest request) { }
        public event Action<string>? OnPlayPressed { add { } remove { } }
    }

    private sealed class Interstitial : IInterstitial
    {
        public event AdEventHandler? OnAdLoaded { add { } remove { } }
        public bool IsLoaded => false;
        public void LoadAd(AdRequest request) { }
        public void Show() { }
    }
}
