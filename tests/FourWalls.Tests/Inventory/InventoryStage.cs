using FourWalls.Items;
using FourWalls.Shell;

namespace FourWalls.Tests.Items;

/// <summary>Records, at each fixed step after the bar's own, whether the item displayer is shown and the tint of
/// every slot frame, so tests can see what each fixed step did.</summary>
public sealed class FixedStepProbe : Component
{
    public readonly List<(long Frame, bool Shown, Color[] Tints)> Steps = new();

    protected override void FixedUpdate()
    {
        var bar = Scene.Find(Inventory.ObjectName)?.GetComponent<Inventory>();
        var slots = Scene.Find(Inventory.SlotsName);
        if (bar == null || slots == null) return;
        var tints = new Color[slots.ChildCount];
        for (int i = 0; i < tints.Length; i++) tints[i] = slots.GetChild(i).GetComponent<Image>()!.Color;
        Steps.Add((Scene.Time.FrameCount, bar.itemDisplayer!.ActiveSelf, tints));
    }
}

/// <summary>Plays the inventory fixture stages, which include the real inventory bar files of the game.</summary>
public static class InventoryStage
{
    private static readonly Lazy<string> Root = new(Compose);

    /// <summary>The fixture folder with the shipped bar (include files, its art and the empty items) laid over it.</summary>
    private static string Compose()
    {
        // one folder per test process: test runs of the same build may overlap
        var root = Path.Combine(Path.GetTempPath(), "fw-inventory-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        TestContent.CopyTree(Path.Combine(TestContent.Fixtures, "Inventory"), root);
        foreach (var file in new[]
        {
            "Scenes/Shared/Inventory.json", "Scenes/Shared/Slot.json",
            "Menu/Slot.svg", "Menu/InventoryBar.svg", "Menu/LoadingBackground.svg",
            "Inventory Items/emptyItem.svg", "Part_2_Resources/Inventory Items/emptyItem.svg",
        })
        {
            var to = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(TestContent.Root, file), to, overwrite: true);
        }
        return root;
    }

    /// <summary>A fresh process as far as the game can tell (every progress flag cleared), then the stage.
    /// By default one frame is one fixed step, so each step of a test is one fixed step of the bar.</summary>
    public static HeadlessGame Play(string stage, float frameTime = GameTime.FixedDeltaTime)
    {
        ProgressFlags.ResetAll();
        var g = new HeadlessGame(Root.Value, new[] { GameAssembly.Assembly, typeof(FixedStepProbe).Assembly }) { FrameTime = frameTime };
        g.Load(stage);
        return g;
    }

    public static bool IsCar(this HeadlessGame g) => g.Scene.Name == "Car";

    public static GameObject SlotAt(this HeadlessGame g, int index) => g.Get(Inventory.SlotsName).GetChild(index);

    /// <summary>The item name in a slot: the name of its icon's sprite.</summary>
    public static string ItemIn(this HeadlessGame g, int index) => Slot.ItemNameOf(g.SlotAt(index));

    public static string[] Items(this HeadlessGame g) =>
        Enumerable.Range(0, g.Get(Inventory.SlotsName).ChildCount).Select(g.ItemIn).ToArray();

    public static Color TintOf(this HeadlessGame g, int index) => g.SlotAt(index).GetComponent<Image>()!.Color;

    public static int SelectedIndex(this HeadlessGame g) => g.Bar().current?.GetSiblingIndex() ?? -1;
    public static int PreviousIndex(this HeadlessGame g) => g.Bar().previous?.GetSiblingIndex() ?? -1;

    public static (GameObject? current, GameObject? previous, GameObject? displayer) Bar(this HeadlessGame g)
    {
        var o = g.Get(Inventory.ObjectName);
        if (o.GetComponent<P2Inventory>() is { } car) return (car.currentSelectedSlot, car.previousSelectedSlot, car.itemDisplayer);
        var room = o.GetComponent<Inventory>()!;
        return (room.currentSelectedSlot, room.previousSelectedSlot, room.itemDisplayer);
    }

    public static bool DisplayerShown(this HeadlessGame g) => g.Bar().displayer!.ActiveSelf;

    public static string? DisplayedPicture(this HeadlessGame g) => g.Bar().displayer!.GetComponent<Image>()!.Sprite?.Path;

    /// <summary>Puts an item into a slot as a pickup would (icon, then its data), to set up a bar quickly.</summary>
    public static void Put(this HeadlessGame g, int index, string item, int property = 0, string big = "", string key = "")
    {
        var slot = g.SlotAt(index);
        var root = g.IsCar() ? "Part_2_Resources/" : "";
        var icon = root + "Inventory Items/" + item;
        if (g.Scene.Resources.Store.SpriteFile(icon) == null) throw new InvalidOperationException("no icon " + item);
        Slot.IconOf(slot)!.Sprite = g.Scene.Resources.LoadSprite(icon);
        if (g.IsCar()) slot.GetComponent<P2Slot>()!.AssignProperty(property, big, key);
        else slot.GetComponent<Slot>()!.AssignProperty(property, big, key);
    }

    public static void TapSlot(this HeadlessGame g, int index, bool step = true) => g.PressAt(g.Host.ScreenRectOf(g.SlotAt(index))!.Value.Center, step);

    /// <summary>A press on the world where nothing is tappable: outside the user interface.</summary>
    public static void PressOutside(this HeadlessGame g, bool step = true) => g.PressAt(640, 120, step);
}
