namespace FourWalls.Platform;

/// <summary>One house advertisement: the scene it advertises (and is therefore never shown in), its art from
/// content and its words, which are drawn as text labels.</summary>
public sealed class HouseAd
{
    public required string Advertises { get; init; }
    public required string BannerSprite { get; init; }
    public required string InterstitialSprite { get; init; }
    public required string BannerHeadline { get; init; }
    public required string BannerText { get; init; }
    public required string Headline { get; init; }
    public required string Text { get; init; }
}

/// <summary>The default advertising provider: it serves the game's own advertisements from content after a
/// short load delay in game time. A banner is drawn at its requested position over the scene; an interstitial
/// covers the screen with a close button and takes every press until it is closed. A scene change drops the
/// banners the old scene requested and any advertisement on screen; an interstitial still loading loads on and
/// is shown over the new scene if the game asks, as a phone's would be.</summary>
public sealed class HouseAdvertising : IAdvertising
{
    public const float MinLoadSeconds = 1f;
    public const float MaxLoadSeconds = 2.5f;
    public const int BannerSortOrder = 900;
    public const int InterstitialSortOrder = 1000;
    public const string BannerObjectName = "HouseBanner";
    public const string InterstitialObjectName = "HouseInterstitial";
    public const string CloseButtonName = "AdClose";
    public const string PlayButtonName = "AdPlay";
    public const string CloseSprite = "Ads/AdClose";
    public const string CaptionBandSprite = "Ads/CaptionBand";
    public static readonly Vector2 BannerSize = new(320, 50);
    /// <summary>Where the banner art draws its round play button, from the banner's centre, and a square around it.</summary>
    private static readonly Vector2 PlayButtonOffset = new(133, 0), PlayButtonSize = new(34, 34);

    private const double Slack = 1e-6;
    private static readonly Vector2 Screen720 = new(Screen.DesignWidth, Screen.DesignHeight);

    /// <summary>Where the house advertisements are listed (art paths and words).</summary>
    public const string CatalogPath = "Ads/catalog";

    /// <summary>Reads the advertisement list from content; a broken list is reported in <paramref name="problems"/>
    /// (one line naming the file and field) and leaves nothing to show, so the game plays on without house
    /// advertisements.</summary>
    public static IReadOnlyList<HouseAd> LoadCatalog(ResourceStore store, List<string> problems)
    {
        var file = store.FullPath(CatalogPath + ".json");
        try
        {
            if (store.DataFile(CatalogPath) == null) throw new ContentException(file, "", "", "advertisement list not found");
            var root = CheckedFile.ReadJson(file);
            var list = new List<HouseAd>();
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("ads", out var ads) || ads.ValueKind != System.Text.Json.JsonValueKind.Array)
                throw new ContentException(file, "/", "ads", "expected a list of advertisements");
            int k = 0;
            foreach (var a in ads.EnumerateArray())
            {
                string field = $"ads[{k++}]";
                string Get(string key) => a.ValueKind == System.Text.Json.JsonValueKind.Object && a.TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String
                    ? v.GetString()! : throw new ContentException(file, "/", $"{field}.{key}", "expected a text");
                list.Add(new HouseAd
                {
                    Advertises = Get(nameof(HouseAd.Advertises)), BannerSprite = Get(nameof(HouseAd.BannerSprite)),
                    InterstitialSprite = Get(nameof(HouseAd.InterstitialSprite)), BannerHeadline = Get(nameof(HouseAd.BannerHeadline)),
                    BannerText = Get(nameof(HouseAd.BannerText)), Headline = Get(nameof(HouseAd.Headline)), Text = Get(nameof(HouseAd.Text)),
                });
            }
            return list;
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return Array.Empty<HouseAd>();
        }
    }

    private readonly Services _services;
    private readonly List<HouseAdBase> _loading = new();
    private Scene? _scene;
    private EventSystem? _events;
    private HouseInterstitial? _toShow;
    private HouseInterstitial? _showing;
    private GameObject? _overlay;
    private Canvas? _overlayCanvas;
    private bool _blockedBefore;

    public bool? InputBlockedBeneath => _overlay != null ? _blockedBefore : null;

    public HouseAdvertising(Services services, IReadOnlyList<HouseAd>? catalog = null)
    {
        _services = services;
        if (catalog == null)
        {
            catalog = LoadCatalog(services.Store, CatalogProblems);
            foreach (var p in CatalogProblems) services.Log.Write("Content error: " + p);
        }
        Catalog = catalog;
    }

    public IReadOnlyList<HouseAd> Catalog { get; }
    /// <summary>What was wrong with the advertisement list read from content, if anything.</summary>
    public List<string> CatalogProblems { get; } = new();
    public string? AppId { get; private set; }
    /// <summary>The interstitial on screen, if any.</summary>
    public IInterstitial? Showing => _showing;
    public bool FullScreenShowing => _showing != null;
    /// <summary>Requests whose advertisement has not been delivered yet.</summary>
    public int PendingLoads => _loading.Count;

    public void Initialize(string appId) => AppId = appId;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, adUnitId, position);

    public IInterstitial CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    public void OnFrame(Scene scene, EventSystem events)
    {
        _events = events;
        if (scene != _scene) EnterScene(scene);
        double now = scene.Time.TimeAsDouble;
        for (int i = 0; i < _loading.Count; i++)
        {
            var ad = _loading[i];
            if (ad.Owner == null)
            {
                // requested during this frame: it belongs to the scene that ran it
                ad.Owner = scene;
                ad.DueAt = now + ad.Delay;
                ad.Creative = Pick(scene);
            }
            if (now + Slack < ad.DueAt) continue;
            _loading.RemoveAt(i--);
            ad.Deliver(); // may start new requests or ask for a show; both are handled below or next frame
        }
        if (_toShow is { } next)
        {
            _toShow = null;
            OpenOverlay(next, scene);
        }
    }

    /// <summary>Closes the interstitial on screen; the game beneath takes presses again.</summary>
    public void CloseInterstitial()
    {
        if (_overlay != null && !_overlay.IsDestroyed)
        {
            var scene = _overlay.Scene;
            scene.Destroy(_overlay);
            // a panel of the game that blocked presses before the advertisement still does
            scene.Input.Blocked = _blockedBefore;
            if (_events != null && _events.Modal == _overlayCanvas) _events.Modal = null;
        }
        _overlay = null;
        _overlayCanvas = null;
        _showing = null;
    }

    private void EnterScene(Scene scene)
    {
        // the old scene's objects went with it, and the host has already lifted its block on presses
        _scene = scene;
        // a banner belongs to its scene; requests not yet bound were made during this frame, by the new scene
        _loading.RemoveAll(static ad => ad.Owner != null && ad is HouseBanner);
        _toShow = null;
        _showing = null;
        _overlay = null;
        _overlayCanvas = null;
    }

    private float NextDelay() =>
        _services.Random.Range((int)(MinLoadSeconds * 1000), (int)(MaxLoadSeconds * 1000) + 1) / 1000f;

    private HouseAd? Pick(Scene scene)
    {
        int eligible = 0;
        foreach (var ad in Catalog) if (ad.Advertises != scene.Name) eligible++;
        if (eligible == 0) return null;
        int k = eligible == 1 ? 0 : _services.Random.Range(0, eligible);
        foreach (var ad in Catalog)
            if (ad.Advertises != scene.Name && k-- == 0) return ad;
        return null;
    }

    private void StartLoad(HouseAdBase ad)
    {
        ad.Owner = null;
        ad.Delay = NextDelay();
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    private void RequestShow(HouseInterstitial ad)
    {
        if (ad.Owner == null) return; // not loaded yet
        _toShow = ad;
    }

    private void OpenOverlay(HouseInterstitial ad, Scene scene)
    {
        if (_overlay != null) CloseInterstitial(); // one at a time: the newer one replaces it
        _blockedBefore = scene.Input.Blocked;
        ad.Shown = true;
        var creative = ad.Creative;
        var root = scene.CreateObject(InterstitialObjectName);
        root.NotSaved = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = InterstitialSortOrder;
        var centre = Screen720 / 2;
        // the picture takes the presses that miss the close button, so nothing beneath sees them
        var picture = Child(scene, root, "Picture", centre);
        var image = picture.AddComponent<Image>();
        image.Size = Screen720;
        image.Sprite = creative != null ? scene.Resources.LoadSprite(creative.InterstitialSprite) : null;
        if (image.Sprite == null) image.Color = new Color(0.08f, 0.08f, 0.1f, 1f);
        if (creative != null)
        {
            Label(scene, root, "Headline", new Vector2(centre.X, 650), creative.Headline, 46, true, new Color(1f, 0.89f, 0.66f));
            // a soft dark band keeps the line readable over any picture
            var band = Child(scene, root, "TextBand", new Vector2(centre.X, 56));
            var bandImage = band.AddComponent<Image>();
            bandImage.Sprite = scene.Resources.LoadSprite(CaptionBandSprite);
            bandImage.RaycastTarget = false;
            Label(scene, root, "Text", new Vector2(centre.X, 56), creative.Text, 24, false, Color.White);
        }
        Label(scene, root, "AdMark", new Vector2(38, 698), "Ad", 18, true, new Color(1f, 1f, 1f, 0.85f));
        var close = Child(scene, root, CloseButtonName, new Vector2(Screen.DesignWidth - 52, Screen.DesignHeight - 52));
        close.AddComponent<Image>().Sprite = scene.Resources.LoadSprite(CloseSprite);
        close.GetComponent<Image>()!.Size = new Vector2(64, 64);
        var closer = close.AddComponent<HouseAdCloser>();
        closer.Provider = this;
        var button = close.AddComponent<Button>();
        button.OnClick.Add(new ClickBinding(closer, typeof(HouseAdCloser).GetMethod(nameof(HouseAdCloser.Close))!, null));
        _overlay = root;
        _overlayCanvas = canvas;
        _showing = ad;
        if (_events != null) _events.Modal = canvas;
        scene.Input.Blocked = true;
    }

    private void ShowBanner(HouseBanner ad)
    {
        var scene = ad.Owner!;
        var creative = ad.Creative;
        if (creative == null || scene.Resources.LoadSprite(creative.BannerSprite) is not { } sprite) return;
        if (ad.View == null || ad.View.IsDestroyed)
        {
            var root = scene.CreateObject(BannerObjectName);
            root.NotSaved = true;
            root.AddComponent<Canvas>().SortOrder = BannerSortOrder;
            var centre = Anchor(ad.Position);
            var back = Child(scene, root, "Banner", centre);
            back.AddComponent<Image>().Size = BannerSize;
            // the words sit between the picture on the left and the play button on the right
            var textCentre = centre + new Vector2(15, 0);
            Label(scene, root, "Headline", textCentre + new Vector2(0, 10), "", 18, true, new Color(1f, 0.89f, 0.66f));
            Label(scene, root, "Text", textCentre + new Vector2(0, -12), "", 18, false, Color.White);
            // the play button is drawn in the banner's art, at its right end; this invisible widget takes its presses
            var play = Child(scene, root, PlayButtonName, centre + PlayButtonOffset);
            var playImage = play.AddComponent<Image>();
            playImage.Size = PlayButtonSize;
            playImage.Color = new Color(0f, 0f, 0f, 0f);
            var player = play.AddComponent<HouseAdPlayer>();
            player.Pressed = ad.Play;
            play.AddComponent<Button>().OnClick.Add(new ClickBinding(player, typeof(HouseAdPlayer).GetMethod(nameof(HouseAdPlayer.Play))!, null));
            ad.View = root;
        }
        ad.View.FindChild("Banner")!.GetComponent<Image>()!.Sprite = sprite;
        ad.View.FindChild("Headline")!.GetComponent<Text>()!.Value = creative.BannerHeadline;
        ad.View.FindChild("Text")!.GetComponent<Text>()!.Value = creative.BannerText;
    }

    /// <summary>The centre of a standard banner at a screen position, in design pixels.</summary>
    public static Vector2 Anchor(AdPosition position)
    {
        float w = Screen.DesignWidth, h = Screen.DesignHeight, bw = BannerSize.X / 2, bh = BannerSize.Y / 2;
        return position switch
        {
            AdPosition.Top => new Vector2(w / 2, h - bh),
            AdPosition.Bottom => new Vector2(w / 2, bh),
            AdPosition.TopLeft => new Vector2(bw, h - bh),
            AdPosition.TopRight => new Vector2(w - bw, h - bh),
            AdPosition.BottomLeft => new Vector2(bw, bh),
            AdPosition.BottomRight => new Vector2(w - bw, bh),
            _ => new Vector2(w / 2, h / 2),
        };
    }

    private static GameObject Child(Scene scene, GameObject parent, string name, Vector2 at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }

    private static void Label(Scene scene, GameObject parent, string name, Vector2 at, string value, float size, bool bold, Color color)
    {
        var o = Child(scene, parent, name, at);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color;
    }

    private abstract class HouseAdBase
    {
        protected HouseAdBase(HouseAdvertising provider, string unit) { Provider = provider; Unit = unit; }
        public HouseAdvertising Provider { get; }
        public string Unit { get; }
        public Scene? Owner;
        public double DueAt;
        public float Delay;
        public HouseAd? Creative;
        public abstract void Deliver();
    }

    private sealed class HouseBanner : HouseAdBase, IBannerView
    {
        public HouseBanner(HouseAdvertising provider, string unit, AdPosition position) : base(provider, unit) => Position = position;
        public AdPosition Position { get; }
        public GameObject? View;

        public void LoadAd(AdRequest request) => Provider.StartLoad(this);

        public override void Deliver() => Provider.ShowBanner(this);

        public event Action<string>? OnPlayPressed;

        public void Play()
        {
            if (Creative != null) OnPlayPressed?.Invoke(Creative.Advertises);
        }
    }

    private sealed class HouseInterstitial : HouseAdBase, IInterstitial
    {
        private bool _loaded;

        public HouseInterstitial(HouseAdvertising provider, string unit) : base(provider, unit) { }

        public event AdEventHandler? OnAdLoaded;
        public bool Shown;
        public bool IsLoaded => _loaded && !Shown;

        public void LoadAd(AdRequest request)
        {
            _loaded = false;
            Shown = false;
            Provider.StartLoad(this);
        }

        public void Show()
        {
            if (IsLoaded) Provider.RequestShow(this);
        }

        public override void Deliver()
        {
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
    }
}

/// <summary>The play button's target on a house banner.</summary>
internal sealed class HouseAdPlayer : Component
{
    [NotSaved] internal Action? Pressed;

    public void Play() => Pressed?.Invoke();
}

/// <summary>The close button's target on a house interstitial.</summary>
internal sealed class HouseAdCloser : Component
{
    [NotSaved] internal HouseAdvertising? Provider;

    public void Close() => Provider?.CloseInterstitial();
}
