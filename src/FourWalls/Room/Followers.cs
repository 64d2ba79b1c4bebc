using FourWalls.Items;

namespace FourWalls.Room;

/// <summary>The television: both its pictures show exactly while the power block keeps <see cref="Ready"/> set.</summary>
public sealed class TVSystemScript : Component
{
    /// <summary>Written every frame by the power block.</summary>
    public bool Ready;
    public GameObject? TVwallIn;
    public GameObject? TVfullIn;

    protected override void Start()
    {
        TVfullIn?.SetActive(false);
        TVwallIn?.SetActive(false);
    }

    protected override void Update()
    {
        TVfullIn?.SetActive(Ready);
        TVwallIn?.SetActive(Ready);
    }
}

/// <summary>The power panel: shown exactly while both plugs are in their sockets.</summary>
public sealed class EnergyGameReady : Component
{
    public GameObject? GamePanel;
    public GameObject? leftProbka;
    public GameObject? rightProbka;
    private EnergyPickProbka? _left, _right;

    protected override void Start()
    {
        _left = leftProbka?.GetComponent<EnergyPickProbka>();
        _right = rightProbka?.GetComponent<EnergyPickProbka>();
        GamePanel?.SetActive(false);
    }

    protected override void Update() =>
        GamePanel?.SetActive(_left is { GamePanelBool: true } && _right is { GamePanelBool: true });
}

/// <summary>Shows <see cref="Claster"/> instead of <see cref="riven"/> once both the cage and the window block are open.</summary>
public sealed class ClasterVisible : Component
{
    public OpenKletka? oK;
    public OpenBlok? oB;
    public GameObject? riven;
    public GameObject? Claster;

    protected override void Update()
    {
        bool both = oK is { OpenKletkaBool: true } && oB is { OpenWindow: true };
        // the raven takes off the moment both ways out are open
        if (both && riven != null && riven.ActiveSelf) PlaySound("flyoff");
        Claster?.SetActive(both);
        riven?.SetActive(!both);
    }
}
