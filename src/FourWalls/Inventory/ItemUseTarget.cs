using FourWalls.View;

namespace FourWalls.Items;

/// <summary>Something a selected item is tried on when it is tapped; the pointer shows the item over it.</summary>
public interface ITakesItem { }

/// <summary>A scene object that needs an item: tapped while the selected slot shows <see cref="UnlockItem"/>
/// (same characters, same case) it does its work; with anything else selected, a free slot included, nothing
/// happens at all.</summary>
public abstract class ItemUseTarget<TView> : Component, ITakesItem where TView : StageView, IStageView
{
    public string UnlockItem = "";
    private GameObject? inventory;

    protected override void Start()
    {
        inventory = Scene.Find(InventoryBase<TView>.ObjectName);
        Prepare();
    }

    /// <summary>The target's own start state.</summary>
    protected virtual void Prepare() { }

    /// <summary>What the target needs besides the item before it even looks at the selection.</summary>
    protected virtual bool Ready => true;

    protected abstract void Matched(TView currentDisplay);

    protected void Tapped(TView currentDisplay)
    {
        if (InventoryBase<TView>.On(inventory) is not { } bar) return;
        if (!Ready || !bar.SelectedItemIs(UnlockItem))
        {
            // an item held up to the wrong thing (or to the right one too early): a soft answer, so the tap
            // is not lost in silence
            if (bar.HoldsItem) PlaySound("nothing");
            return;
        }
        Matched(currentDisplay);
        PlaySound("used");
    }

    /// <summary>Consumes the item: the selected slot is emptied and stays selected.</summary>
    protected void Consume() => InventoryBase<TView>.On(inventory)?.ClearSelectedSlot();

    protected void DisableCollider()
    {
        if (GameObject.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    protected static void Show(GameObject? o) => o?.SetActive(true);
    protected static void Hide(GameObject? o) => o?.SetActive(false);

    protected static void ShowImage(GameObject? o, bool shown)
    {
        if (o?.GetComponent<Image>() is { } image) image.Enabled = shown;
    }
}

/// <summary>An item-use target of the room stage.</summary>
public abstract class RoomItemTarget : ItemUseTarget<DisplayImage>, IIneractable
{
    public void Interact(DisplayImage currentDisplay) => Tapped(currentDisplay);
}

/// <summary>An item-use target of the car stage.</summary>
public abstract class CarItemTarget : ItemUseTarget<P2DisplayImage>, P2IInteractable
{
    public void P2Interact(P2DisplayImage currentDisplay) => Tapped(currentDisplay);
}
