namespace FourWalls.Platform;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The standard banner size (320x50 design pixels).</summary>
public enum AdSize { Banner }

/// <summary>A request for an advertisement; the game sends no options.</summary>
public sealed class AdRequest { }

public interface IBannerView
{
    void LoadAd(AdRequest request);
}

public interface IInterstitial
{
    /// <summary>Raised once the advertisement is ready to be shown.</summary>
    event EventHandler<EventArgs>? OnAdLoaded;
    bool IsLoaded { get; }
    void LoadAd(AdRequest request);
    void Show();
}

/// <summary>The advertising operations the game uses. <see cref="OnFrame"/> lets a provider deliver and draw
/// advertisements on the main loop.</summary>
public interface IAdvertising
{
    void Initialize(string appId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitial CreateInterstitial(string adUnitId);
    void OnFrame(Scene scene);
}

/// <summary>Advertising switched off: requests are accepted and nothing is ever delivered.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public void Initialize(string appId) { }
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner();
    public IInterstitial CreateInterstitial(string adUnitId) => new Interstitial();
    public void OnFrame(Scene scene) { }

    private sealed class Banner : IBannerView { public void LoadAd(AdRequest request) { } }

    private sealed class Interstitial : IInterstitial
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public bool IsLoaded => false;
        public void LoadAd(AdRequest request) { }
        public void Show() { }
    }
}
