using System.Collections;
using FourWalls.View;

namespace FourWalls.Locks;

/// <summary>The first-aid kit: in the frame after the opening the lid goes and the open kit shows.</summary>
public sealed class P2AptechkaCodeMaster : CodeLock<P2DisplayImage>
{
    /// <summary>Authored with the kit's pictures; the opening uses <see cref="Wall12"/> and <see cref="aptechkaOpener"/>.</summary>
    public GameObject? openAptechka;
    public GameObject? closedAptechka;
    public GameObject? Wall12;
    public GameObject? aptechkaOpener;

    public P2AptechkaCodeMaster() : base(3, "Aptechka_code") { }

    protected override void StartSteps() => LookUpView();

    protected override void Opening()
    {
        Log("Open");
        isOpen = true;
        FreezeWheels(3);
        StartCoroutine(OpenDoorS());
    }

    public IEnumerator OpenDoorS()
    {
        yield return new WaitForSeconds(0f);
        Wall12?.SetActive(false);
        aptechkaOpener?.SetActive(true);
    }
}

public sealed class P2ApteckaCodeNumber : CarWheel
{
    public P2ApteckaCodeNumber() : base(8) { }
}

/// <summary>The suitcase: the clasp springs in the opening frame; in the next the lid opens on the knife.</summary>
public sealed class P2BagajeLock : CodeLock<P2DisplayImage>
{
    public GameObject? doorClosed;
    public GameObject? doorOpen;
    public GameObject? Knife;
    public GameObject? off;
    public GameObject? on;

    public P2BagajeLock() : base(3, "CodeBagaje") { }

    protected override void StartSteps()
    {
        off?.SetActive(true);
        LookUpView();
    }

    protected override void Opening()
    {
        Log("Open");
        isOpen = true;
        FreezeWheels(3);
        off?.SetActive(false);
        on?.SetActive(true);
        StartCoroutine(OpenDoorS());
    }

    public IEnumerator OpenDoorS()
    {
        yield return new WaitForSeconds(0f);
        doorClosed?.SetActive(false);
        doorOpen?.SetActive(true);
        Knife?.SetActive(true);
    }
}

public sealed class P2LockerImage : CarWheel
{
    public P2LockerImage() : base(8) { }
}

/// <summary>The glovebox's nine-wheel lock: in the frame after the opening the lid drops and the door handle
/// shows.</summary>
public sealed class P2FinalCode : CodeLock<P2DisplayImage>
{
    public GameObject? RuchkaExit;
    public GameObject? open;

    public P2FinalCode() : base(9, "YesterdayCodeNumber") { }

    protected override void StartSteps() => LookUpView();

    protected override void Opening()
    {
        Log("Open");
        isOpen = true;
        FreezeWheels(9);
        StartCoroutine(OpenDoorS());
    }

    public IEnumerator OpenDoorS()
    {
        yield return new WaitForSeconds(0f);
        open?.SetActive(true);
        RuchkaExit?.SetActive(true);
    }
}

public sealed class P2FinalNumber : CarWheel
{
    public P2FinalNumber() : base(12) { }
}
