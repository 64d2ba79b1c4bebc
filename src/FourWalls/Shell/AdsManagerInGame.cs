namespace FourWalls.Shell;

/// <summary>The stage's only user of the advertising service: a banner at the bottom right for the whole stage,
/// and an interstitial at scene start and whenever <see cref="PlayADS"/> is called, shown as soon as it loads.</summary>
public sealed class AdsManagerInGame : Component
{
    private string app = "";
    private string banner = "";
    private string video = "";
    [NotSaved] private IInterstitial? AdGame;
    // every request stays subscribed until the stage ends: any of them loading shows the latest
    private readonly List<IInterstitial> requested = new();

    private IAdvertising Ads => Scene.Services.Ads;

    protected override void Awake()
    {
        var settings = Scene.Services.Settings;
        app = settings.GetString("adsAppId");
        banner = settings.GetString("adsBannerUnit");
        video = settings.GetString("adsInterstitialUnit");
        Ads.Initialize(app);
    }

    protected override void Start()
    {
        var view = Ads.CreateBanner(banner, AdSize.Banner, AdPosition.BottomRight);
        view.OnPlayPressed += StartAdvertisedStage;
        view.LoadAd(new AdRequest());
        PlayADS();
    }

    /// <summary>The banner's play button: the stage it advertises, its saved run continued when one is in
    /// progress (a fresh run would replace it at its first press), else a fresh run, as from the menu.</summary>
    public void StartAdvertisedStage(string stage)
    {
        int index = Scene.SceneManager.IndexOf(stage);
        if (index < 0) return; // advertises nothing this build plays
        ProgressFlags.ResetStage(index);
        var saves = Scene.Services.Saves;
        if (saves.Look(stage).Status == RunStatus.InProgress) saves.ContinueNext(stage);
        Scene.SceneManager.LoadScene(stage);
    }

    /// <summary>Requests a new interstitial; it replaces any earlier request as the one to show.</summary>
    public void PlayADS()
    {
        AdGame = Ads.CreateInterstitial(video);
        // subscribed before loading, so a provider that delivers at once is not missed
        AdGame.OnAdLoaded += HandleRewardBasedVideoClosed;
        requested.Add(AdGame);
        AdGame.LoadAd(new AdRequest());
    }

    /// <summary>Requests an interstitial for the way back to the menu: shown as soon as it loads, over the menu
    /// if the stage has ended by then. It is the stage's latest request too.</summary>
    public void PlayADSOnLeaving()
    {
        var ad = Ads.CreateInterstitial(video);
        // a handler tied to no component: this one goes with the stage, the advertisement need not
        ad.OnAdLoaded += ShowWhenLoaded;
        AdGame = ad;
        ad.LoadAd(new AdRequest());
    }

    private static void ShowWhenLoaded(object sender, EventArgs args)
    {
        if (sender is not IInterstitial ad) return;
        ad.OnAdLoaded -= ShowWhenLoaded;
        ad.Show();
    }

    /// <summary>Runs when any requested interstitial has loaded and shows the latest request, which may be
    /// another one than the interstitial that raised the event. An interstitial is shown at most once, so two
    /// requests close together put one advertisement on screen, not the same one twice.</summary>
    public void HandleRewardBasedVideoClosed(object sender, EventArgs args)
    {
        AdGame?.Show();
    }

    // an advertisement that finishes loading after the stage ended must not show over the next scene
    protected override void OnDestroy()
    {
        foreach (var ad in requested) ad.OnAdLoaded -= HandleRewardBasedVideoClosed;
        requested.Clear();
    }
}
