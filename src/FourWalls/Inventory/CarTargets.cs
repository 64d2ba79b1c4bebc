using FourWalls.Car;
using FourWalls.View;

namespace FourWalls.Items;

/// <summary>The taped mailer, cut open with the knife. The knife is used twice (here and on the fuse cover):
/// whichever of the two comes second consumes it. Both marks last for the run.</summary>
public sealed class P2AddDisk : CarItemTarget
{
    public static bool UseKnife;
    public GameObject? ShowDiskImage;

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Log("Unlock");
        UseKnife = true;
        if (UseKnife && P2OpenEngine.UseKnife) Consume();
        DisableCollider();
        Show(ShowDiskImage);
    }
}

/// <summary>The fuse cover, prised off with the knife; the second use of the knife consumes it.</summary>
public sealed class P2OpenEngine : CarItemTarget
{
    public static bool UseKnife;
    public GameObject? electrik;

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Log("Unlock");
        UseKnife = true;
        if (UseKnife && P2AddDisk.UseKnife) Consume();
        GameObject.SetActive(false);
        Show(electrik);
    }
}

/// <summary>The empty mirror housing: the glass goes in and the panel and door piece appear.</summary>
public sealed class P2AddMirrorPanel : CarItemTarget
{
    public GameObject? panel;
    public GameObject? AddToDoor;

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        DisableCollider();
        Show(panel);
        Show(AddToDoor);
    }
}

/// <summary>The bare fan spindle: the knob goes on. Logs nothing.</summary>
public sealed class P2AddRuchkaVent : CarItemTarget
{
    public GameObject? Detector;
    public GameObject? Image;
    public GameObject? RuchkaWall1;

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Consume();
        DisableCollider();
        Show(Detector);
        Show(Image);
        Show(RuchkaWall1);
    }
}

/// <summary>The CD slot: takes the disk only while the player has power; before that a tap does nothing.</summary>
public sealed class P2EnterDisk : CarItemTarget
{
    protected override bool Ready => P2CDMaster.PlayReady;

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        DisableCollider();
        P2CDMaster.DiskReady = true;
    }
}

/// <summary>The glasses over the small print: the magnified print shows while they are on it.</summary>
public sealed class P2UseGlass : CarItemTarget
{
    public GameObject? effectGlass;

    protected override void Prepare() => Hide(effectGlass);

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        Show(effectGlass);
    }
}

/// <summary>The bare handle spindle of the driver's door: the handle goes on.</summary>
public sealed class P2UseRuchkaExit : CarItemTarget
{
    public GameObject? RuchkaInDoor;

    protected override void Matched(P2DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        DisableCollider();
        Show(RuchkaInDoor);
    }
}
