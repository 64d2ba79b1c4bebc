using System.Collections;
using FourWalls.Room;
using FourWalls.View;

namespace FourWalls.Locks;

/// <summary>The toolbox latch: opening shows <see cref="OpenLockerObject"/>; the wheels keep turning.</summary>
public sealed class NumberLock : CodeLock<DisplayImage>
{
    public GameObject? OpenLockerObject;

    public NumberLock() : base(4, "unnamed") { }

    protected override void StartSteps() => OpenLockerObject?.SetActive(false);

    protected override void Opening()
    {
        isOpen = true;
        OpenLockerObject?.SetActive(true);
    }
}

public sealed class LockerNumber : RoomWheel
{
    public LockerNumber() : base(10) { }
}

/// <summary>The safe: the handle turns and the door object goes at once; a second later the open door and the
/// plug behind it show.</summary>
public sealed class PictureLock : CodeLock<DisplayImage>
{
    public GameObject? doorSeif;
    public GameObject? Probka;
    public GameObject? ruchka;

    public const float HandleSeconds = 0.4f;

    public PictureLock() : base(4, "YearCode") { }

    protected override void StartSteps() => LookUpView();

    protected override void Opening()
    {
        Log("Open");
        isOpen = true;
        FreezeWheels(4);
        doorSeif?.SetActive(false);
        if (ruchka != null)
        {
            ruchka.Transform.EulerAngles = new Vector3(0f, 0f, -40f);
            // the handle is seen turning to where it now is
            Scene.Motion.Enter(ruchka, new Entrance(HandleSeconds, Ease.EaseOutBack) { Turn = 40f });
        }
        StartCoroutine(OpenDoorS());
    }

    public IEnumerator OpenDoorS()
    {
        yield return new WaitForSeconds(1f);
        doorSeif?.SetActive(true);
        Probka?.SetActive(true);
        PlaySound("door");
    }
}

public sealed class LockerImage : RoomWheel
{
    public LockerImage() : base(5) { }
}

/// <summary>The key box: either of two codes opens it.</summary>
public sealed class MasterLastQuest : CodeLock<DisplayImage>
{
    public string Password_2 = "";
    public GameObject? OpenLockerObject;

    public MasterLastQuest() : base(9, "NumberLastQuest") { }

    public bool VerifyCorrectCode_2() => Shows(Password_2);

    /// <summary>Both codes are tried in a frame that begins closed, so codes that agree open it twice (and log
    /// "VICTORY" twice): required, not a slip.</summary>
    public override void OpenLocker()
    {
        if (isOpen) return;
        if (VerifyCorrectCode()) Open();
        if (VerifyCorrectCode_2()) Open();
    }

    protected override void Opening()
    {
        Log("VICTORY");
        isOpen = true;
        FreezeWheels(9);
        OpenLockerObject?.SetActive(true);
    }

    protected override IEnumerable<(string Field, string Code)> Codes
    {
        get
        {
            yield return (nameof(Password), Password);
            yield return (nameof(Password_2), Password_2);
        }
    }
}

public sealed class LastQuestNumber : RoomWheel
{
    public LastQuestNumber() : base(5) { }
}

/// <summary>The electronic time box: opening says "OPEN" in the green of its light, swaps the red light for the
/// green one and shows the open lid.</summary>
public sealed class TimeNumberMaster : CodeLock<DisplayImage>
{
    public GameObject? OpenLockerObject;
    public GameObject? indicatorRed;
    public GameObject? indicatorGreen;
    public Text? textClosedOpen;
    /// <summary>The colour "OPEN" is shown in, so the word agrees with the light.</summary>
    public Color textOpenColor = new(0.35f, 0.9f, 0.5f);

    public TimeNumberMaster() : base(4, "ElectronicNumber") { }

    protected override void StartSteps() => OpenLockerObject?.SetActive(false);

    protected override void Opening()
    {
        FreezeWheels(4);
        if (textClosedOpen != null)
        {
            textClosedOpen.Value = "OPEN";
            textClosedOpen.Color = textOpenColor;
        }
        indicatorGreen?.SetActive(true);
        indicatorRed?.SetActive(false);
        isOpen = true;
        OpenLockerObject?.SetActive(true);
    }
}

public sealed class TimeNumberLocker : RoomWheel
{
    public TimeNumberLocker() : base(10) { }
}

/// <summary>The terrarium lattice: opening hides the lock object itself, wheels and all, and shows what lay behind
/// it.</summary>
public sealed class TirrunNumberMaster : CodeLock<DisplayImage>
{
    /// <summary>What the dropped lattice reveals (the pebbles' code); a separate picture, since what lies under the
    /// lattice would show through it while the close-up fades away (optional).</summary>
    public GameObject? OpenLockerObject;

    public TirrunNumberMaster() : base(9, "TirracNumber") { }

    protected override void StartSteps() => OpenLockerObject?.SetActive(false);

    protected override void Opening()
    {
        isOpen = true;
        OpenLockerObject?.SetActive(true);
        GameObject.SetActive(false);
    }
}

public sealed class TirrunNumber : RoomWheel
{
    public TirrunNumber() : base(8) { }
}

/// <summary>The wardrobe padlock: opening lets the wardrobe doors open, takes the padlock's hotspot away, shows the
/// padlock on the wall open and the shackle sprung up.</summary>
public sealed class ShkafMasterOpen : CodeLock<DisplayImage>
{
    public GameObject? DoorShkafMasterScript;
    public GameObject? DoorMaster;
    public Sprite? DoorLeftOpen;
    public Image? DoorLeft;
    public GameObject? zagelka;

    public ShkafMasterOpen() : base(4, "NumbersMac") { }

    protected override void Opening()
    {
        isOpen = true;
        if (DoorShkafMasterScript?.GetComponent<DoorShkafMaster>() is { } doors) doors.Ready = true;
        Freeze(DoorMaster);
        FreezeWheels(4);
        if (DoorLeft != null) DoorLeft.Sprite = DoorLeftOpen;
        zagelka?.SetActive(true);
    }
}

public sealed class ShkafNumber : RoomWheel
{
    public ShkafNumber() : base(10) { }
}

/// <summary>The podium: it opens only once the poster puzzle has set <see cref="Ready"/>; opening freezes the
/// <see cref="buttonsAuto"/> and shows <see cref="spriteName"/>. Asleep its wheels are dimmed; as it wakes its
/// light comes on and the wheels brighten with a pop, so the player sees the rebus did something here.</summary>
public sealed class PlaceWinPassword : CodeLock<DisplayImage>
{
    public List<GameObject> buttonsAuto = new();
    public GameObject? spriteName;
    public bool Ready;
    /// <summary>Shown once the podium is awake (optional).</summary>
    public GameObject? wakeLight;
    /// <summary>The wheels' tint while asleep.</summary>
    public Color asleepTint = new(0.5f, 0.5f, 0.56f);

    [NotSaved] private bool _shown, _shownAwake; // what the wheels and light were last set to show

    private const float WakePop = 1.3f;
    private const float WakeSeconds = 0.4f;

    public PlaceWinPassword() : base(3, "ColorAutoNumber") { }

    protected override bool CanOpen => Ready;

    public override void OpenLocker()
    {
        ShowAwake();
        base.OpenLocker();
    }

    private void ShowAwake()
    {
        if (_shown && _shownAwake == Ready) return;
        bool waking = _shown && Ready; // seen asleep, now awake: the moment itself, not a later visit
        _shown = true;
        _shownAwake = Ready;
        wakeLight?.SetActive(Ready);
        foreach (var b in buttonsAuto)
        {
            if (b?.GetComponent<Image>() is not { } image) continue;
            image.Color = Ready ? Color.White : asleepTint;
            if (waking) Scene.Motion.Pop(image, WakePop, WakeSeconds);
        }
    }

    protected override void Opening()
    {
        isOpen = true;
        foreach (var b in buttonsAuto) Freeze(b);
        spriteName?.SetActive(true);
    }
}

public sealed class AutoPlaceCodeNumber : RoomWheel
{
    public AutoPlaceCodeNumber() : base(8) { }
}

/// <summary>The computer's password lock: opening unlocks the desktop, shows the keypad's picture in the view and
/// arms the keypad.</summary>
public sealed class PasswordMac : CodeLock<DisplayImage>
{
    public GameObject? OpenLockerObject;
    public GameObject? stiker;
    public GameObject? inCodeEnterImage;
    public GameObject? MacPanelOn;
    public GameObject? numberKlava;
    /// <summary>The object that carries the computer's screen controller.</summary>
    public GameObject? MacMaster;

    public PasswordMac() : base(4, "NumbersMac") { }

    protected override void StartSteps()
    {
        MacPanelOn?.SetActive(false);
        LookUpView();
        OpenLockerObject?.SetActive(true);
    }

    protected override void Opening()
    {
        isOpen = true;
        OpenLockerObject?.SetActive(false);
        inCodeEnterImage?.SetActive(false);
        stiker?.SetActive(false);
        MacPanelOn?.SetActive(true);
        numberKlava?.SetActive(true);
        currentDisplay?.ShowSprite(DisplayImage.Profile.Sprite("Wall9"));
        MacPassword.Ready = true;
        if (MacMaster?.GetComponent<MacSystemScript>() is { } screen) screen.CloseImage = false;
    }
}

public sealed class NumberMac : RoomWheel
{
    public NumberMac() : base(10) { }
}
