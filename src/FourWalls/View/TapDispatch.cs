namespace FourWalls.View;

/// <summary>Sends a press on the world to the tappable object under it: the collider hit on any layer but 2,
/// tagged "interactable", gets its first contract component called with the stage's view. It does not ask
/// whether the press also landed on a widget.</summary>
public abstract class TapDispatcher<TView> : Component, IWorldPressRule where TView : StageView, IStageView
{
    public const string TappableTag = "interactable";

    private TView? currentDisplay;

    protected override void Start() => currentDisplay = StageView.Of<TView>(this);

    protected override void Update()
    {
        if (!Scene.Input.WentDown || currentDisplay == null) return;
        // the hit test made where and when the press began; what a click of the same frame changed since
        // (a door opened, an object moved to layer 2) does not count
        var hit = Scene.Input.PressHit;
        if (hit == null || !hit.IsActiveAndEnabled || hit.GameObject.Layer == Physics2D.IgnoreRaycastLayer) return;
        var target = hit.GameObject;
        if (target.Tag != TappableTag) return;
        Dispatch(target, currentDisplay);
    }

    /// <summary>Calls the first component of the stage's contract on the tapped object, if it has one.</summary>
    protected abstract void Dispatch(GameObject target, TView view);

    protected abstract bool HasContract(GameObject target);

    public bool TakesPress(GameObject hit) => hit.Tag == TappableTag && HasContract(hit);
}

/// <summary>The room stage's tap dispatcher.</summary>
public sealed class Interact : TapDispatcher<DisplayImage>
{
    protected override void Dispatch(GameObject target, DisplayImage view) => target.GetComponent<IIneractable>()?.Interact(view);
    protected override bool HasContract(GameObject target) => target.GetComponent<IIneractable>() != null;
}

/// <summary>The car stage's tap dispatcher.</summary>
public sealed class P2Interact : TapDispatcher<P2DisplayImage>
{
    protected override void Dispatch(GameObject target, P2DisplayImage view) => target.GetComponent<P2IInteractable>()?.P2Interact(view);
    protected override bool HasContract(GameObject target) => target.GetComponent<P2IInteractable>() != null;
}
