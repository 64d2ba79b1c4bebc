/*
 * Caches both plug components once at start, then polls their flags each frame, so the panel hides
 * again when either flag drops.
 */
using FourWalls.Items;

namespace FourWalls.Room;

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

    /// <summary>
    /// A null plug, from an unassigned object or a missing component, fails its pattern and keeps
    /// the panel hidden.
    /// </summary>
    protected override void Update() =>
        GamePanel?.SetActive(_left is { GamePanelBool: true } && _right is { GamePanelBool: true });
}
