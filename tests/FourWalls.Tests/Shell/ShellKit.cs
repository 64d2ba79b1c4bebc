using FourWalls.Items;
using FourWalls.View;

namespace FourWalls.Tests.Shell;

/// <summary>Advertising whose interstitials load only when a test says so (or at once when asked), and which
/// records what the game created and showed.</summary>
public sealed class ScriptedAds : IAdvertising
{
    public bool LoadAtOnce { get; init; }
    public List<string> AppIds { get; } = new();
    public List<(string Unit, AdPosition Position)> Banners { get; } = new();
    public List<Ad> Interstitials { get; } = new();
    public List<Ad> Shown { get; } = new();

    public void Initialize(string appId) => AppIds.Add(appId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Banners.Add((adUnitId, position));
        return new Banner();
    }

    public IInterstitial CreateInterstitial(string adUnitId)
    {
        var ad = new Ad(this, adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public void OnFrame(Scene scene, EventSystem events) { }

    private sealed class Banner : IBannerView
    {
        public void LoadAd(AdRequest request) { }
        public event Action<string>? OnPlayPressed { add { } remove { } }
    }

    public sealed class Ad : IInterstitial
    {
        private readonly ScriptedAds _owner;
        private bool _loaded, _shown;

        public Ad(ScriptedAds owner, string unit) { _owner = owner; Unit = unit; }

        public string Unit { get; }
        public bool Requested { get; private set; }
        public event AdEventHandler? OnAdLoaded;
        public bool IsLoaded => _loaded && !_shown;

        public void LoadAd(AdRequest request)
        {
            Requested = true;
            if (_owner.LoadAtOnce) Load();
        }

        /// <summary>Finishes the load and raises the loaded event.</summary>
        public void Load()
        {
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        public void Show()
        {
            if (!IsLoaded) return;
            _shown = true;
            _owner.Shown.Add(this);
        }
    }
}

/// <summary>The shell's test scenes (content/Scenes/Test) played through the real input path.</summary>
public static class ShellKit
{
    public const string RoomScene = "Test/ShellRoom";
    public const string CarScene = "Test/ShellCar";

    public static HeadlessGame Play(string scene, Func<Services, IAdvertising>? ads = null, int seed = 1)
    {
        var g = TestContent.Game(seed: seed, ads: ads);
        g.Load(scene);
        g.Step();
        return g;
    }

    /// <summary>Puts a usable item into a slot of the room's bar and selects the slot by tapping it.</summary>
    public static void HoldItem(HeadlessGame g, string item, string slot = "slot1")
    {
        g.Get<Slot>(slot).AssignProperty(0, "", "");
        Slot.IconOf(g.Get(slot))!.Sprite = new Sprite("Inventory Items/" + item, "test", new Vector2(128, 128));
        g.Tap(slot);
        g.Step();
    }

    public static string ItemIn(HeadlessGame g, string slot) => Slot.ItemNameOf(g.Get(slot));

    public static bool Shown(HeadlessGame g, string name) => g.Get(name).ActiveInHierarchy;

    public static GameObject? HouseInterstitial(HeadlessGame g) => g.Scene.Find(HouseAdvertising.InterstitialObjectName);
}
