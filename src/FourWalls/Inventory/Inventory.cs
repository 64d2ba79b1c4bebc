using FourWalls.View;

// The namespace is Items, not Inventory: a namespace named like the Inventory class would hide the class from
// every other namespace of the game.
namespace FourWalls.Items;

/// <summary>What other parts of the game ask of a stage's bar, the same for both stages' bars.</summary>
public interface IInventoryBar
{
    /// <summary>The selected slot holds an item that is used on things (not one shown large).</summary>
    bool SelectedIsUsable { get; }

    /// <summary>The slot that holds the item, or null.</summary>
    GameObject? SlotHolding(string item);

    /// <summary>The object whose children are the slots.</summary>
    GameObject? Slots { get; }
}

/// <summary>The inventory bar of a stage, on the object "Inventori": empties every slot at scene start, keeps the
/// selected and the previously selected slot, paints the slot frames at each fixed step and closes the large
/// picture of a displayable item when the player presses outside the user interface.</summary>
public abstract class InventoryBase<TView> : Component, IContentCheck, ICursorBadge, IKeyHandler, IInventoryBar where TView : StageView, IStageView
{
    public const string ObjectName = "Inventori";
    public const string SlotsName = "Slots";
    public const string DisplayerName = "ItemDisplayer";
    public const string FirstSlotName = "slot";

    public static readonly Color HighlightTint = new(0.9f, 0.4f, 0.6f, 1f);
    /// <summary>143, 170, 145 on the 0-to-1 scale, not out of 255: above 1 on purpose, so the frame is drawn at full
    /// strength, as with white.</summary>
    public static readonly Color PlainTint = new(143f, 170f, 145f, 1f);

    public GameObject? currentSelectedSlot;
    public GameObject? previousSelectedSlot;
    private GameObject? slots;
    // a displayable selection whose picture a press outside closed, with no other slot to fall back to: it stays
    // selected but is not shown again until it is tapped
    private GameObject? closedDisplay;

    public GameObject? itemDisplayer { get; private set; }

    /// <summary>The bar controller of this stage, reached through the inventory object.</summary>
    public static InventoryBase<TView>? On(GameObject? inventory) => inventory?.GetComponent<InventoryBase<TView>>();

    protected override void Start() => InitializeInventory();

    protected override void FixedUpdate()
    {
        // Only a picture that was up when the step began is closed: at a high frame rate the step that first
        // shows a picked-up card can still see the press that picked it up, which must not close it at once.
        bool shown = itemDisplayer is { ActiveSelf: true };
        SelectSlot();
        if (shown) HideDisplay();
    }

    public void InitializeInventory()
    {
        slots = Scene.Find(SlotsName);
        itemDisplayer = Scene.Find(DisplayerName);
        itemDisplayer?.SetActive(false);
        if (slots != null)
        {
            var empty = Scene.Resources.LoadSprite(SlotBase<TView>.EmptyItemPath);
            for (int i = 0; i < slots.ChildCount; i++)
            {
                var child = slots.GetChild(i);
                if (SlotBase<TView>.IconOf(child) is { } icon) icon.Sprite = empty;
                if (child.GetComponent<SlotBase<TView>>() is { } slot) slot.ItemProperty = SlotBase<TView>.property.empty;
            }
        }
        currentSelectedSlot = Scene.Find(FirstSlotName);
        previousSelectedSlot = currentSelectedSlot;
    }

    /// <summary>Highlights the selected slot while it holds a usable item and keeps a selected displayable item
    /// on screen; every other frame gets the plain tint.</summary>
    public void SelectSlot()
    {
        if (slots == null) return;
        if (closedDisplay != null && (closedDisplay != currentSelectedSlot || SelectedSlot?.ItemProperty != SlotBase<TView>.property.displayable))
            closedDisplay = null;
        for (int i = 0; i < slots.ChildCount; i++)
        {
            var child = slots.GetChild(i);
            var slot = child.GetComponent<SlotBase<TView>>();
            bool selected = child == currentSelectedSlot;
            if (selected && slot?.ItemProperty == SlotBase<TView>.property.usable) Tint(child, HighlightTint);
            else if (selected && slot?.ItemProperty == SlotBase<TView>.property.displayable && child != closedDisplay) slot.DisplayItem();
            else Tint(child, PlainTint);
        }
    }

    /// <summary>A press that began outside the user interface closes the large picture; a displayable
    /// selection then falls back to the slot selected before it, and stays closed when that is the same slot.
    /// Run from a fixed step, each press is seen by exactly one fixed step whatever the frame rate.</summary>
    public void HideDisplay()
    {
        var input = Scene.Input;
        if (!input.WentDown || input.IsOverUI) return;
        CloseDisplay();
    }

    private void CloseDisplay()
    {
        if (itemDisplayer is { ActiveSelf: true }) PlaySound("putaway");
        itemDisplayer?.SetActive(false);
        if (SelectedSlot?.ItemProperty != SlotBase<TView>.property.displayable) return;
        currentSelectedSlot = previousSelectedSlot;
        if (SelectedSlot?.ItemProperty == SlotBase<TView>.property.displayable) closedDisplay = currentSelectedSlot;
    }

    /// <summary>A tap on a slot: it becomes the selected one, the one selected before it the previous.</summary>
    internal void Select(GameObject slot)
    {
        previousSelectedSlot = currentSelectedSlot;
        currentSelectedSlot = slot;
        closedDisplay = null;
    }

    /// <summary>The keys that go back (Escape, Backspace, Down) close the large picture first.</summary>
    public bool OnKey(Key key)
    {
        if (key is not (Key.Escape or Key.Back or Key.Down) || itemDisplayer is not { ActiveSelf: true }) return false;
        CloseDisplay();
        return true;
    }

    public SlotBase<TView>? SelectedSlot => currentSelectedSlot?.GetComponent<SlotBase<TView>>();

    /// <summary>The item name in the selected slot: the name of the sprite its item icon shows.</summary>
    public string SelectedItem => SlotBase<TView>.ItemNameOf(currentSelectedSlot);

    /// <summary>The selected slot holds an item, not the empty one.</summary>
    public bool HoldsItem => SelectedItem is { Length: > 0 } name && name != SlotBase<TView>.EmptyItemName;

    /// <summary>The item test of every item-use target: same characters, same case.</summary>
    public bool SelectedItemIs(string item) => string.Equals(SelectedItem, item, StringComparison.Ordinal);

    public bool SelectedIsUsable => SelectedSlot?.ItemProperty == SlotBase<TView>.property.usable;

    public GameObject? Slots => slots ??= Scene.Find(SlotsName);

    public GameObject? SlotHolding(string item)
    {
        if (Slots is not { } bar) return null;
        foreach (var slot in bar.Children)
            if (SlotBase<TView>.ItemNameOf(slot) == item) return slot;
        return null;
    }

    /// <summary>Consumes the selected item; the slot stays selected, now free.</summary>
    public void ClearSelectedSlot() => SelectedSlot?.ClearSlots();

    /// <summary>Over a place that takes items, the selected item's icon shows beside the pointer: it says the
    /// item can be tried there, not whether it fits.</summary>
    public Sprite? BadgeFor(GameObject hovered)
    {
        if (SelectedSlot is not { ItemProperty: SlotBase<TView>.property.usable } slot) return null;
        return hovered.GetComponent<ITakesItem>() != null ? slot.Icon?.Sprite : null;
    }

    private static void Tint(GameObject slot, Color tint)
    {
        if (slot.GetComponent<Image>() is { } frame) frame.Color = tint;
    }

    public void CheckContent(ContentCheck check)
    {
        check.RequireSprite("emptyItem", SlotBase<TView>.EmptyItemPath);
        var bar = GameObject.FindChild(SlotsName) ?? Scene.FindAny(SlotsName);
        if (bar == null) { check.Report(SlotsName, $"no object named '{SlotsName}'"); return; }
        if (Scene.FindAny(DisplayerName)?.GetComponent<Image>() == null) check.Report(DisplayerName, $"no object named '{DisplayerName}' with an image");
        bool first = false;
        foreach (var child in bar.Children)
        {
            first |= child.Name == FirstSlotName;
            if (child.GetComponent<SlotBase<TView>>() == null || child.GetComponent<Image>() == null || SlotBase<TView>.IconOf(child) == null)
                check.Report(SlotsName, $"'{child.Path}' needs the stage's slot component, a frame image and a first child with an image");
        }
        if (!first) check.Report(SlotsName, $"no slot named '{FirstSlotName}'");
    }
}

/// <summary>The room stage's inventory bar.</summary>
public sealed class Inventory : InventoryBase<DisplayImage> { }

/// <summary>The car stage's inventory bar, with its sprites under "Part_2_Resources/".</summary>
public sealed class P2Inventory : InventoryBase<P2DisplayImage> { }
