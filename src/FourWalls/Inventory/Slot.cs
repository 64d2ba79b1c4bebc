using FourWalls.View;

namespace FourWalls.Items;

/// <summary>One slot of the inventory bar. Its own image is the frame whose tint shows selection; the image on
/// its first child is the item icon, and the icon's sprite name is the only identity of the item it holds.
/// A tap selects the slot, and a tap right after another slot combines the two items when their keys agree.</summary>
public abstract class SlotBase<TView> : Component, IPointerClickHandler where TView : StageView, IStageView
{
#pragma warning disable CS8981 // the content and the other components know the type by this name
    public enum property { usable = 0, displayable = 1, empty = 2 }
#pragma warning restore CS8981

    public const string EmptyItemName = "emptyItem";
    public const float PopScale = 1.25f, PopSeconds = 0.2f, FadeSeconds = 0.3f;
    public static readonly string EmptyItemPath = TView.Profile.InventoryItem(EmptyItemName);

    private GameObject? inventory;
    private string displayImage = "";
    // the large picture's path, made once per item rather than at every fixed step it is shown
    private string displayPath = "";

    public property ItemProperty;

    /// <summary>The item's combination key; empty when it combines with nothing.</summary>
    public string combinationItem { get; private set; } = "";

    /// <summary>The image widget of a slot's first child.</summary>
    public static Image? IconOf(GameObject? slot) =>
        slot != null && slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<Image>() : null;

    /// <summary>The name of the sprite a slot's item icon shows; "emptyItem" for a free slot.</summary>
    public static string ItemNameOf(GameObject? slot) => IconOf(slot)?.Sprite?.Name ?? "";

    public Image? Icon => IconOf(GameObject);

    private InventoryBase<TView>? Bar => InventoryBase<TView>.On(inventory);

    protected override void Start() => inventory = Scene.Find(InventoryBase<TView>.ObjectName);

    /// <summary>Stores an item's data; the icon is the caller's business.</summary>
    public void AssignProperty(int orderNumber, string displayImage, string combinationItem)
    {
        ItemProperty = (property)orderNumber;
        this.displayImage = displayImage;
        displayPath = TView.Profile.InventoryItem(displayImage);
        this.combinationItem = combinationItem;
    }

    /// <summary>Shows the item's large picture in the item displayer.</summary>
    public void DisplayItem()
    {
        Log("Displai image");
        var displayer = Bar?.itemDisplayer;
        if (displayer == null) return;
        displayer.SetActive(true);
        if (displayer.GetComponent<Image>() is { } picture)
            picture.Sprite = displayImage.Length > 0 ? Scene.Resources.LoadSprite(displayPath) : null;
    }

    /// <summary>Empties the slot. It stays selected if it was.</summary>
    public void ClearSlots()
    {
        ItemProperty = property.empty;
        displayImage = "";
        displayPath = "";
        combinationItem = "";
        if (Icon is not { } icon) return;
        // a used item fades from where it was as the slot empties under it
        if (icon.Sprite is { } gone && gone.Name != EmptyItemName && Scene.ScreenRectOf(icon.GameObject) is { } at)
            Scene.Motion.FadeOut(gone, at, FadeSeconds);
        icon.Sprite = Scene.Resources.LoadSprite(EmptyItemPath);
    }

    public void OnPointerClick()
    {
        var bar = Bar;
        if (bar == null) return;
        bar.Select(GameObject);
        PlaySound(ItemProperty == property.empty ? "selectEmpty" : "select");
        if (bar.previousSelectedSlot != GameObject && !Combine()) return;
        if (ItemProperty == property.displayable) DisplayItem();
        Log("On pointer clik Update");
    }

    /// <summary>Combines the previous slot's item with this one's when both carry the same non-empty key: the
    /// template "Combined Item/" + key describes the result, which goes into the first free slot. Returns false
    /// when the tap must stop here (the key names no usable template).</summary>
    private bool Combine()
    {
        var other = Bar?.previousSelectedSlot?.GetComponent<SlotBase<TView>>();
        if (other == null || combinationItem.Length == 0 || other.combinationItem != combinationItem)
        {
            // two ingredients that belong to other recipes: the player tried, and hears that it does not fit
            if (other != null && combinationItem.Length > 0 && other.combinationItem.Length > 0) PlaySound("nocombine");
            return true;
        }
        Log("combine");
        var template = Scene.Resources.LoadTemplate(TView.Profile.CombinedItem(combinationItem));
        if (template == null) return false;
        var made = Scene.Instantiate(template);
        var result = made.GetComponent<PickUpItemBase<TView>>();
        if (result == null)
        {
            // a template without the stage's pickup would swallow both items
            Scene.Destroy(made);
            return false;
        }
        other.ClearSlots();
        ClearSlots();
        // the result comes from nowhere on screen: it pops in its slot rather than flying
        if (result.Store(fly: false) is { } icon) Scene.Motion.Pop(icon, PopScale, PopSeconds);
        PlaySound("combine");
        return true;
    }
}

/// <summary>A slot of the room stage's bar.</summary>
public sealed class Slot : SlotBase<DisplayImage> { }

/// <summary>A slot of the car stage's bar.</summary>
public sealed class P2Slot : SlotBase<P2DisplayImage> { }
