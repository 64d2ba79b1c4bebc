using FourWalls.Room;
using FourWalls.View;

namespace FourWalls.Items;

/// <summary>A locked drawer: opened with its key, it goes and shows what it held.</summary>
public sealed class Drawer : RoomItemTarget
{
    public GameObject? CatWalk;
    public GameObject? Batterfly;
    public GameObject? KeyYellow;
    /// <summary>The open drawer, always there beneath the closed picture: it slides out by its Appear as that goes.</summary>
    public GameObject? Opened;

    protected override void Prepare()
    {
        Hide(CatWalk);
        Hide(Batterfly);
        Hide(KeyYellow);
    }

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        GameObject.SetActive(false);
        if (Opened != null) Scene.Motion.Play(Opened);
        Show(CatWalk);
        Show(Batterfly);
        Show(KeyYellow);
    }
}

/// <summary>The sockets of the power panel: the plugs are drawn once they are put in.</summary>
public sealed class EnergyPickProbka : RoomItemTarget
{
    public GameObject? Probka;
    public GameObject? ProbkaWall;
    public bool GamePanelBool;

    protected override void Prepare()
    {
        ShowImage(Probka, false);
        ShowImage(ProbkaWall, false);
        GamePanelBool = false;
    }

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        ShowImage(Probka, true);
        ShowImage(ProbkaWall, true);
        GamePanelBool = true;
    }
}

/// <summary>Opens a panel block; it stays tappable and logs nothing.</summary>
public sealed class OpenBlok : RoomItemTarget
{
    public GameObject? OpenWindowsBlok;
    public bool OpenWindow;

    protected override void Matched(DisplayImage currentDisplay)
    {
        ViewTV();
        Consume();
    }

    public void ViewTV()
    {
        Show(OpenWindowsBlok);
        OpenWindow = true;
    }
}

/// <summary>A locked cage: opened, it is replaced by its open door.</summary>
public sealed class OpenKletka : RoomItemTarget
{
    public GameObject? OpenDoor;
    public bool OpenKletkaBool;

    protected override void Prepare() => Hide(OpenDoor);

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        GameObject.SetActive(false);
        Show(OpenDoor);
        OpenKletkaBool = true;
    }
}

/// <summary>The salt lamp: the crystal lights the dark corner, taking its darkness away and showing what only its light shows.</summary>
public sealed class UseClaster : RoomItemTarget
{
    public GameObject? BlockPanel;
    /// <summary>What only the lamp's light shows (the chalked code): kept off the wall's own picture, since a fading
    /// picture lets what lies under the darkness through.</summary>
    public GameObject? LitPanel;

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        Hide(BlockPanel);
        Show(LitPanel);
    }
}

/// <summary>Where the mirror goes: once hung, it shows what it reflects.</summary>
public sealed class UseMirror : RoomItemTarget
{
    public GameObject? EnableView;
    public GameObject? addMirror;

    protected override void Prepare()
    {
        Hide(EnableView);
        Hide(addMirror);
    }

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        GameObject.SetActive(false);
        Show(EnableView);
        Show(addMirror);
    }
}

/// <summary>Looking at the moon through the item: shows a close-up and keeps the item.</summary>
public sealed class ViewMoon : RoomItemTarget, IContentCheck
{
    public string SpriteName = "";

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Interact1(currentDisplay);
    }

    public void Interact1(DisplayImage currentDisplay) => currentDisplay.ShowCloseUp(SpriteName);

    public void CheckContent(ContentCheck check) => check.RequireSprite(nameof(SpriteName), DisplayImage.Profile.Sprite(SpriteName));
}

/// <summary>The window's missing handle: once fitted it is drawn and its button opens the window.</summary>
public sealed class RuchkaInWindows : RoomItemTarget
{
    private Image? image;
    public Button? openButton;
    public GameObject? openWinObject;
    public GameObject? openWindowsFirst;

    protected override void Prepare()
    {
        image = GameObject.GetComponent<Image>();
        if (image != null) image.Enabled = false;
        if (openButton != null) openButton.Interactable = false;
        Hide(openWindowsFirst);
    }

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        if (image != null) image.Enabled = true;
        if (openButton != null) openButton.Interactable = true;
    }

    /// <summary>Bound to the handle's button: the window opens.</summary>
    public void OpenFindows()
    {
        if (openWindowsFirst is { ActiveSelf: false }) PlaySound("open");
        if (image != null) image.Enabled = false;
        Show(openWindowsFirst);
        if (openButton != null) openButton.Interactable = false;
        Hide(openWinObject);
    }
}

/// <summary>The TV: the item plays the help that the dials rely on. Logs nothing.</summary>
public sealed class TVHelp : RoomItemTarget
{
    public GameObject? tvPokaz;

    protected override void Matched(DisplayImage currentDisplay)
    {
        ViewTV();
        Consume();
    }

    public void ViewTV()
    {
        Show(tvPokaz);
        ArhideaScript.PickHelp = true;
    }
}
