namespace FourWalls.Room;

/// <summary>The night-stand: one of its three drawers open at a time, or all closed. Each frame the first set
/// flag (all closed, drawer 1, 2, 3) decides which of the four pictures shows.</summary>
public sealed class TumbaScript : Component
{
    public GameObject? TumbaClose;
    public GameObject? Tumba1;
    public GameObject? Tumba2;
    public GameObject? Tumba3;
    public bool CLoseAll = true;
    public bool Top1;
    public bool Top2;
    public bool Top3;

    protected override void Start()
    {
        CLoseAll = true;
        Top1 = Top2 = Top3 = false;
        Show(TumbaClose);
    }

    protected override void Update()
    {
        if (CLoseAll) Show(TumbaClose);
        else if (Top1) Show(Tumba1);
        else if (Top2) Show(Tumba2);
        else if (Top3) Show(Tumba3);
    }

    /// <summary>Makes one picture active and the other three inactive.</summary>
    private void Show(GameObject? picture)
    {
        TumbaClose?.SetActive(picture == TumbaClose);
        Tumba1?.SetActive(picture == Tumba1);
        Tumba2?.SetActive(picture == Tumba2);
        Tumba3?.SetActive(picture == Tumba3);
    }

    public void TumbaTop_1_Open() => Open(1);
    public void TumbaTop_2_Open() => Open(2);
    public void TumbaTop_3_Open() => Open(3);
    public void TumbaTop_1_Close() => Close(1);
    public void TumbaTop_2_Close() => Close(2);
    public void TumbaTop_3_Close() => Close(3);

    private void Open(int drawer)
    {
        if (IsOpen(drawer)) return;
        CLoseAll = false;
        Top1 = drawer == 1;
        Top2 = drawer == 2;
        Top3 = drawer == 3;
        PlaySound("open");
    }

    private void Close(int drawer)
    {
        if (!IsOpen(drawer)) return;
        if (drawer == 1) Top1 = false;
        else if (drawer == 2) Top2 = false;
        else Top3 = false;
        CLoseAll = true;
        PlaySound("close");
    }

    private bool IsOpen(int drawer) => drawer switch { 1 => Top1, 2 => Top2, _ => Top3 };
}

/// <summary>The pencil case: its closed or its open picture, by <see cref="Closed"/>.</summary>
public sealed class DoorPinalScript : Component
{
    public GameObject? DoorOpen;
    public GameObject? DoorClosed;
    public bool Closed = true;

    protected override void Start() => Closed = true;

    protected override void Update()
    {
        DoorClosed?.SetActive(Closed);
        DoorOpen?.SetActive(!Closed);
    }

    public void OpenDoor() => SetClosed(false);

    public void CloseDoor() => SetClosed(true);

    private void SetClosed(bool closed)
    {
        if (Closed != closed) PlaySound(closed ? "close" : "open");
        Closed = closed;
    }
}

/// <summary>The wardrobe's two doors (left LD, right CD). They open only once the padlock's code has set
/// <see cref="Ready"/>; they always close.</summary>
public sealed class DoorShkafMaster : Component
{
    public GameObject? LDclose;
    public GameObject? LDopen;
    public GameObject? CDclose;
    public GameObject? CDopen;
    public bool Ready;

    public void LDopenButton() => TryOpen(LDclose, LDopen);

    public void CDopenButton() => TryOpen(CDclose, CDopen);

    public void LDcloseButton() => Swap(LDclose, LDopen, open: false);

    public void CDcloseButton() => Swap(CDclose, CDopen, open: false);

    private void TryOpen(GameObject? closed, GameObject? opened)
    {
        // still padlocked: the doors rattle in their frame
        if (!Ready) { PlaySound("locked"); return; }
        Swap(closed, opened, open: true);
    }

    private void Swap(GameObject? closed, GameObject? opened, bool open)
    {
        if (opened != null && opened.ActiveSelf != open) PlaySound(open ? "open" : "close");
        closed?.SetActive(!open);
        opened?.SetActive(open);
    }
}
