using FourWalls.View;

namespace FourWalls.Items;

/// <summary>An item lying in a stage: a tap moves it into the first free slot of the bar (a slot whose icon shows
/// "emptyItem", whatever its property says) and removes it from the scene. With the bar full it stays.</summary>
public abstract class PickableItem<TView> : Component, IContentCheck where TView : StageView, IStageView
{
#pragma warning disable CS8981 // the content and the other components know the type by this name
    public enum property { usable = 0, displayable = 1 }
#pragma warning restore CS8981

    public string DisplaySprite = "";
    public string CombinationItem = "";
    public property itemProperty;
    private GameObject? InventorySlots;

    /// <summary>Name of the large picture the slot gets.</summary>
    protected abstract string LargePicture { get; }

    /// <summary>Runs before each slot is looked at.</summary>
    protected virtual void BeforeSlot() { }

    /// <summary>Runs once the item sits in its slot, before its object goes.</summary>
    protected virtual void Stored() { }

    /// <summary>How long the drawn copy of a picked-up item takes to reach its slot.</summary>
    public const float FlightSeconds = 0.35f;

    public void ItemPickUp() => Store(fly: true);

    /// <summary>Puts the item into the first free slot, at once; with <paramref name="fly"/> a drawn copy of its
    /// picture then flies there. Returns the slot's icon, or null when the bar is full.</summary>
    internal Image? Store(bool fly)
    {
        InventorySlots = Scene.Find(InventoryBase<TView>.SlotsName);
        if (InventorySlots == null) return null;
        for (int i = 0; i < InventorySlots.ChildCount; i++)
        {
            BeforeSlot();
            var child = InventorySlots.GetChild(i);
            if (SlotBase<TView>.ItemNameOf(child) != SlotBase<TView>.EmptyItemName) continue;
            var icon = SlotBase<TView>.IconOf(child);
            if (icon != null)
            {
                icon.Sprite = Scene.Resources.LoadSprite(TView.Profile.InventoryItem(DisplaySprite));
                if (fly) FlyTo(icon);
            }
            child.GetComponent<SlotBase<TView>>()?.AssignProperty((int)itemProperty, LargePicture, CombinationItem);
            Stored();
            Scene.Destroy(GameObject);
            PlaySound("pickup");
            return icon;
        }
        PlaySound("full");
        return null;
    }

    // The slot holds the item already; its icon is drawn once the copy lands, so the item is not seen twice.
    private void FlyTo(Image icon)
    {
        var picture = GameObject.GetComponent<Image>()?.Sprite ?? icon.Sprite;
        if (picture == null || Scene.ScreenRectOf(GameObject) is not { } from || Scene.ScreenRectOf(icon.GameObject) is not { } to) return;
        if (Scene.Motion.Fly(picture, from, to, FlightSeconds, Ease.EaseInOutQuad))
            Scene.Motion.Emphasise(icon, 1f, 0f, 0f, Ease.Linear, delay: FlightSeconds);
    }

    public virtual void CheckContent(ContentCheck check)
    {
        check.RequireSprite(nameof(DisplaySprite), TView.Profile.InventoryItem(DisplaySprite));
        if (itemProperty == property.displayable) check.RequireSprite("DisplayImage", TView.Profile.InventoryItem(LargePicture));
        // combining loads the result by its key in play: a missing template would swallow the tap for good
        if (CombinationItem.Length > 0) check.RequireTemplate(nameof(CombinationItem), TView.Profile.CombinedItem(CombinationItem));
    }
}

/// <summary>A pickable item with an authored large picture; combined-item templates carry one too.</summary>
public abstract class PickUpItemBase<TView> : PickableItem<TView> where TView : StageView, IStageView
{
    public string DisplayImage = "";
    protected override string LargePicture => DisplayImage;
}

/// <summary>A pickable item of the room stage.</summary>
public sealed class PickUpItem : PickUpItemBase<DisplayImage>, IIneractable
{
    public void Interact(DisplayImage currentDisplay) => ItemPickUp();
}

/// <summary>A pickable item of the car stage, with its icon under "Part_2_Resources/Inventory Items/".</summary>
public sealed class P2PickUpItem : PickUpItemBase<P2DisplayImage>, P2IInteractable
{
    public void P2Interact(P2DisplayImage currentDisplay) => ItemPickUp();
}

/// <summary>The car's disk: taking it also shows <see cref="NoDiskShow"/> (what is left behind).</summary>
public sealed class P2PickUpDisk : PickUpItemBase<P2DisplayImage>, P2IInteractable
{
    public GameObject? NoDiskShow;

    public void P2Interact(P2DisplayImage currentDisplay) => ItemPickUp();

    protected override void Stored() => NoDiskShow?.SetActive(true);
}

/// <summary>The butterfly: it can only be caught with <see cref="UnlockItem"/> selected. The used item is
/// consumed first, so the butterfly always finds a slot: the first free one, at the latest the used item's.</summary>
public sealed class PickUpBatterfly : PickableItem<DisplayImage>, IIneractable, ITakesItem
{
    public string UnlockItem = "";
    private GameObject? inventory;
    // never set: the butterfly has no large picture
    private readonly string DisplayImage = "";

    protected override string LargePicture => DisplayImage;

    protected override void Start() => inventory = Scene.Find(Inventory.ObjectName);

    public void Interact(DisplayImage currentDisplay)
    {
        if (InventoryBase<DisplayImage>.On(inventory) is not { } bar) return;
        if (!bar.SelectedItemIs(UnlockItem))
        {
            if (bar.HoldsItem) PlaySound("nothing");
            return;
        }
        Log("Unlock");
        ItemPickUp();
    }

    protected override void BeforeSlot() => InventoryBase<DisplayImage>.On(inventory)?.ClearSelectedSlot();
}
