namespace FourWalls.Locks;

/// <summary>The computer's keypad: nine number buttons pressed in one fixed order. Each press only records the
/// number and counts; each frame while the keypad's object is active the count is evaluated. The status light is
/// red while the keypad is not armed, blue while it is, green once the whole order has been entered. A right
/// press keeps its button disabled; a wrong one resets the count and makes every button usable again. The win
/// shows <see cref="seekFmPicToMac"/> and switches the screen on <see cref="startMac"/> off.</summary>
public sealed class MacPassword : Component, IContentCheck
{
    /// <summary>The order of the nine numbers: its k-th entry is the button expected as press k.</summary>
    private static readonly int[] Code = { 6, 2, 9, 4, 1, 8, 3, 7, 5 };

    /// <summary>The numbers in the order they must be pressed (the order of the colour strip).</summary>
    public static IReadOnlyList<int> KeyOrder => Code;

    private static readonly Color Red = new(255f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 255f, 1f);
    private static readonly Color Green = new(0f, 255f, 0f, 1f);

    /// <summary>Element n - 1 is the button of number n.</summary>
    public List<Button> buttons = new();
    public GameObject? seekFmPicToMac;
    /// <summary>The object that carries the screen controller whose <c>Ready</c> the win clears.</summary>
    public GameObject? startMac;
    /// <summary>The number of the last button pressed, 1 to 9; 0 after scene start and after a reset.</summary>
    public int BN_1;
    /// <summary>The status light; only its image's colour tint is changed.</summary>
    public GameObject? ReadyButton;
    /// <summary>The computer's password lock has opened; kept for the run (see ProgressFlags).</summary>
    public static bool Ready;
    /// <summary>Presses counted since scene start or the last reset.</summary>
    public int i;

    public const float ShakeDistance = 0.12f, ShakeSeconds = 0.35f;

    private bool _winSounded; // the win holds for many frames; it sounds once
    private Image? _light;
    private MacSystemScript? _screen;

    protected override void Start()
    {
        i = 0;
        BN_1 = 0;
        seekFmPicToMac?.SetActive(false);
        _light = ReadyButton?.GetComponent<Image>();
        _screen = startMac?.GetComponent<MacSystemScript>();
    }

    protected override void Update()
    {
        if (!Ready)
        {
            SetLight(Red);
            return;
        }
        SetLight(Blue);
        for (int k = 1; k <= Code.Length; k++)
        {
            if (i != k) continue;
            int expected = Code[k - 1];
            if (BN_1 == expected)
            {
                if (ButtonOf(expected) is { } b) b.Interactable = false;
                if (k < Code.Length) Log("You have clicked the button!");
                else
                {
                    Log("You win");
                    WinMemmoryPassword();
                    if (!_winSounded) PlaySound("win");
                    _winSounded = true;
                }
            }
            else
            {
                ResetNumber();
                PlaySound("wrong");
                // the keypad shakes off the wrong order
                if (buttons.Count > 0 && buttons[0]?.GameObject.Parent is { } keypad)
                    Scene.Motion.Shake(keypad, new Vector2(ShakeDistance, 0f), ShakeSeconds);
            }
        }
    }

    public void ButtonNumber_1() => Press(1);
    public void ButtonNumber_2() => Press(2);
    public void ButtonNumber_3() => Press(3);
    public void ButtonNumber_4() => Press(4);
    public void ButtonNumber_5() => Press(5);
    public void ButtonNumber_6() => Press(6);
    public void ButtonNumber_7() => Press(7);
    public void ButtonNumber_8() => Press(8);
    public void ButtonNumber_9() => Press(9);

    /// <summary>Counted whether or not the keypad is armed.</summary>
    private void Press(int number)
    {
        BN_1 = number;
        i++;
        PlaySound("key");
    }

    public void ResetNumber()
    {
        Log("Rest");
        _winSounded = false;
        i = 0;
        BN_1 = 0;
        for (int n = 0; n < buttons.Count && n < Code.Length; n++)
            if (buttons[n] != null) buttons[n].Interactable = true;
    }

    public void WinMemmoryPassword()
    {
        SetLight(Green);
        seekFmPicToMac?.SetActive(true);
        if (_screen != null) _screen.Ready = false;
    }

    private Button? ButtonOf(int number) => number - 1 < buttons.Count ? buttons[number - 1] : null;

    private void SetLight(Color c)
    {
        if (_light != null) _light.Color = c;
    }

    public void CheckContent(ContentCheck check)
    {
        if (buttons.Count != Code.Length)
            check.Report(nameof(buttons), $"needs {Code.Length} buttons, one per number, has {buttons.Count}");
        for (int n = 0; n < buttons.Count; n++)
        {
            var b = buttons[n];
            var method = "ButtonNumber_" + (n + 1);
            if (b == null) check.Report(nameof(buttons), $"entry {n} names no button");
            else if (!b.OnClick.Any(c => c.Target == this && c.MethodName == method))
                check.Report(nameof(buttons), $"entry {n} ({b.GameObject.Path}) is not bound to this keypad's {method}");
        }
        if (ReadyButton != null && ReadyButton.GetComponent<Image>() == null)
            check.Report(nameof(ReadyButton), $"{ReadyButton.Path} has no image to tint");
        if (startMac != null && startMac.GetComponent<MacSystemScript>() == null)
            check.Report(nameof(startMac), $"{startMac.Path} carries no MacSystemScript");
    }
}

/// <summary>The computer's screen: each frame it shows the desktop while <see cref="Ready"/> holds (and otherwise
/// hides it and the keypad icon), and the enter-password display while <see cref="CloseImage"/> holds. Both flags
/// are written by other components; it does nothing at scene start.</summary>
public sealed class MacSystemScript : Component
{
    /// <summary>The screen is on.</summary>
    public bool Ready;
    /// <summary>The enter-password display is shown.</summary>
    public bool CloseImage;
    public GameObject? MacOnPassword;
    public GameObject? EnterPasswordDisplay;
    /// <summary>Hidden while the screen is off; never shown here.</summary>
    public GameObject? KlavaMemory;

    protected override void Update()
    {
        if (Ready) MacOnPassword?.SetActive(true);
        else
        {
            MacOnPassword?.SetActive(false);
            KlavaMemory?.SetActive(false);
        }
        EnterPasswordDisplay?.SetActive(CloseImage);
    }
}
