namespace FourWalls.View;

/// <summary>The arrows and the return button: turning from wall to wall, and leaving a close-up or a zoom.</summary>
public abstract class ButtonHandlerBase<TView> : Component where TView : StageView, IStageView
{
    public TView? currentDisplay;

    protected override void Start() => currentDisplay = StageView.Of<TView>(this);

    public void OnRightClickArrow()
    {
        if (currentDisplay == null) return;
        currentDisplay.CurrentWall = currentDisplay.CurrentWall + 1;
        PlaySound("turn");
    }

    public void OnLeftClickArrow()
    {
        if (currentDisplay == null) return;
        currentDisplay.CurrentWall = currentDisplay.CurrentWall - 1;
        PlaySound("turn");
    }

    public void OnClickZoomReturn()
    {
        if (currentDisplay == null) return;
        if (currentDisplay.CurrentState == StageView.State.zoom)
        {
            if (StageView.Of<TView>(this) is { } view) view.CurrentState = StageView.State.normal;
            currentDisplay.RestoreCamera();
            PlaySound("unzoom");
            return;
        }
        PlaySound("back");
        currentDisplay.ShowWall();
        currentDisplay.CurrentState = StageView.State.normal;
        if (currentDisplay.CameraMoved) currentDisplay.RestoreCamera();
    }
}

public sealed class ButtonHandler : ButtonHandlerBase<DisplayImage> { }

public sealed class P2ButtonHandler : ButtonHandlerBase<P2DisplayImage> { }

/// <summary>Shows the arrows only while a wall is shown and the return button only outside it. A hidden button
/// is transparent, ignores presses and goes to the bottom of its siblings.</summary>
public abstract class ButtonBehaviorBase<TView> : Component where TView : StageView, IStageView
{
    public enum ButtonId { roomChangeButton = 0, returnButton = 1 }

    public ButtonId ThisButtonId;
    public TView? currentDisplay;
    private Image? _image;
    private Button? _button;

    protected override void Start()
    {
        currentDisplay = StageView.Of<TView>(this);
        _image = GameObject.GetComponent<Image>();
        _button = GameObject.GetComponent<Button>();
    }

    protected override void Update()
    {
        HideDisplay();
        Display();
    }

    private bool Hidden => currentDisplay != null &&
        (ThisButtonId == ButtonId.roomChangeButton) != (currentDisplay.CurrentState == StageView.State.normal);

    public void HideDisplay()
    {
        if (!Hidden) return;
        if (_image != null) _image.Color = _image.Color.WithAlpha(0f);
        if (_button != null) _button.Enabled = false;
        GameObject.SetSiblingIndex(0);
    }

    public void Display()
    {
        if (Hidden || currentDisplay == null) return;
        if (_image != null) _image.Color = _image.Color.WithAlpha(1f);
        if (_button != null) _button.Enabled = true;
    }
}

public sealed class ButtonBehavior : ButtonBehaviorBase<DisplayImage> { }

public sealed class P2ButtonBehavior : ButtonBehaviorBase<P2DisplayImage> { }

/// <summary>A tappable object that opens a close-up: the stage's sprite "Sprites/" + <see cref="SpriteName"/>
/// replaces the wall.</summary>
public abstract class ChangeViewBase<TView> : Component, IContentCheck where TView : StageView, IStageView
{
    public string SpriteName = "";

    protected void Open(TView currentDisplay) => currentDisplay.ShowCloseUp(SpriteName);

    public void CheckContent(ContentCheck check) => check.RequireSprite(nameof(SpriteName), TView.Profile.Sprite(SpriteName));
}

public sealed class ChangeView : ChangeViewBase<DisplayImage>, IIneractable
{
    public void Interact(DisplayImage currentDisplay) => Open(currentDisplay);
}

/// <summary>The car stage's close-up opener, from "Part_2_Resources/Sprites/".</summary>
public sealed class P2ChangeViewe : ChangeViewBase<P2DisplayImage>, P2IInteractable
{
    public void P2Interact(P2DisplayImage currentDisplay) => Open(currentDisplay);
}
