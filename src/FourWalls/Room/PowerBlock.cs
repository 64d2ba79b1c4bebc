using FourWalls.Locks;

namespace FourWalls.Room;

/// <summary>One rotary block of the power panel: each press turns it a quarter counter-clockwise and steps its
/// position (0 to 3, then 0 again); each frame it notes whether it stands at its target.</summary>
public sealed class RotareButtonBlock : Component, IContentCheck
{
    private const int Positions = 4;

    /// <summary>The block stands at its target position, as of its last frame.</summary>
    public bool Detect;
    /// <summary>The target position, 0 to 3.</summary>
    public int number;
    /// <summary>The current position, 0 to 3; authored as the start position.</summary>
    public int currectNumber;

    protected override void Update() => Detect = number == currectNumber;

    public void RotareBlock()
    {
        float t = MathF.Truncate(Transform.EulerAngles.Z);
        Transform.EulerAngles = new Vector3(0, 0, t + 90f);
        currectNumber++;
        if (currectNumber > Positions - 1) currectNumber = 0;
        PlaySound("turn");
    }

    public void CheckContent(ContentCheck check)
    {
        if (number is < 0 or >= Positions) check.Report(nameof(number), $"{number} is not a position 0 to 3");
        if (currectNumber is < 0 or >= Positions) check.Report(nameof(currectNumber), $"{currectNumber} is not a position 0 to 3");
    }
}

/// <summary>The power panel: when its nine blocks all stand in place it shows "POWER", freezes them and powers the
/// radio, the computer and the TV, once; in each frame in which none does it shows "_____" and takes that power
/// away; in between it changes nothing. It acts only while its object is active.</summary>
public sealed class LeftBlockScript : Component, IContentCheck
{
    private const int Blocks = 9;

    public Text? indexText;
    public List<GameObject> buttons = new();
    public GameObject? masterRadio;
    public GameObject? MacMaster;
    public GameObject? TvMaster;

    private RotareButtonBlock?[] _blocks = Array.Empty<RotareButtonBlock?>();
    private Button?[] _widgets = Array.Empty<Button?>();
    private RadioMasterScript? _radio;
    private MacSystemScript? _mac;
    private TVSystemScript? _tv;
    // the devices got their power: a later visit to the panel must not switch the computer's login box back on
    private bool _powered;

    protected override void Start()
    {
        if (indexText != null) indexText.Value = "_____";
        _blocks = new RotareButtonBlock?[Math.Min(buttons.Count, Blocks)];
        for (int i = 0; i < _blocks.Length; i++) _blocks[i] = buttons[i]?.GetComponent<RotareButtonBlock>();
        _widgets = new Button?[buttons.Count];
        for (int i = 0; i < _widgets.Length; i++) _widgets[i] = buttons[i]?.GetComponent<Button>();
        _radio = masterRadio?.GetComponent<RadioMasterScript>();
        _mac = MacMaster?.GetComponent<MacSystemScript>();
        _tv = TvMaster?.GetComponent<TVSystemScript>();
    }

    protected override void Update()
    {
        int inPlace = 0;
        for (int i = 0; i < _blocks.Length; i++)
            if (_blocks[i] is { Detect: true }) inPlace++;

        if (inPlace == Blocks)
        {
            if (indexText != null) indexText.Value = "POWER";
            if (!_powered)
            {
                UsePower();
                PlaySound("power");
            }
            _powered = true;
        }
        else if (inPlace == 0)
        {
            _powered = false;
            if (indexText != null) indexText.Value = "_____";
            if (_radio != null) _radio.Ready = false;
            if (_mac != null) _mac.Ready = false;
            if (_tv != null) _tv.Ready = false;
        }
    }

    /// <summary>Freezes every block and powers the three devices.</summary>
    public void UsePower()
    {
        foreach (var b in _widgets)
            if (b != null) b.Interactable = false;
        if (_radio != null) _radio.Ready = true;
        if (_mac != null)
        {
            _mac.Ready = true;
            _mac.CloseImage = true;
        }
        if (_tv != null) _tv.Ready = true;
    }

    public void CheckContent(ContentCheck check)
    {
        if (indexText == null) check.Report(nameof(indexText), "names no text label");
        if (buttons.Count < Blocks) check.Report(nameof(buttons), $"needs {Blocks} blocks, has {buttons.Count}");
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b?.GetComponent<RotareButtonBlock>() == null) check.Report(nameof(buttons), $"entry {i} has no RotareButtonBlock");
            else if (b.GetComponent<Button>() == null) check.Report(nameof(buttons), $"entry {i} ({b.Path}) has no button");
        }
        if (masterRadio?.GetComponent<RadioMasterScript>() == null) check.Report(nameof(masterRadio), "carries no RadioMasterScript");
        if (MacMaster?.GetComponent<MacSystemScript>() == null) check.Report(nameof(MacMaster), "carries no MacSystemScript");
        if (TvMaster?.GetComponent<TVSystemScript>() == null) check.Report(nameof(TvMaster), "carries no TVSystemScript");
    }
}
