namespace FourWalls.Room;

/// <summary>The three dials of the dial box. Each press turns a dial an eighth counter-clockwise and steps its
/// count (0 to 7, then 0 again). The first frame in which the three counts stand at the tape's targets and the
/// TV help has been seen, the dials freeze and the handle object shows.</summary>
public sealed class ArhideaScript : Component, IContentCheck
{
    /// <summary>Counts of the three dials that open the box: pointer left, down-right, up-right, as on the tape.</summary>
    private const int Target1 = 2, Target2 = 5, Target3 = 7;
    private const int Positions = 8;
    private const float Step = 45f;

    /// <summary>The TV help has been seen; kept for the run (see ProgressFlags).</summary>
    public static bool PickHelp;

    public GameObject? Arhid_1;
    public GameObject? Arhid_2;
    public GameObject? Arhid_3;
    public GameObject? Ruchka;

    private int Arh_1;
    private int Arh_2;
    private int Arh_3;
    private bool isOpen;

    protected override void Start()
    {
        Ruchka?.SetActive(false);
        Arh_1 = Arh_2 = Arh_3 = 0;
        isOpen = false;
    }

    protected override void Update()
    {
        if (Arh_1 == Target1 && Arh_2 == Target2 && Arh_3 == Target3 && !isOpen && PickHelp)
        {
            isOpen = true;
            Freeze(Arhid_1);
            Freeze(Arhid_2);
            Freeze(Arhid_3);
            Log("Open");
            Ruchka?.SetActive(true);
            PlaySound("open");
        }
        else Log("No    Open");
    }

    public void Arhid_1_Rotation() => Arh_1 = Turn(Arhid_1, Arh_1);
    public void Arhid_2_Rotation() => Arh_2 = Turn(Arhid_2, Arh_2);
    public void Arhid_3_Rotation() => Arh_3 = Turn(Arhid_3, Arh_3);

    /// <summary>Turns the dial one step and gives its next count; the count does not follow the drawn angle.</summary>
    private int Turn(GameObject? dial, int count)
    {
        PlaySound("turn");
        if (dial != null) dial.Transform.EulerAngles = new Vector3(0, 0, dial.Transform.EulerAngles.Z + Step);
        count++;
        return count == Positions ? 0 : count;
    }

    private static void Freeze(GameObject? dial)
    {
        if (dial?.GetComponent<Button>() is { } b) b.Interactable = false;
    }

    public void CheckContent(ContentCheck check)
    {
        Require(check, nameof(Arhid_1), Arhid_1, nameof(Arhid_1_Rotation));
        Require(check, nameof(Arhid_2), Arhid_2, nameof(Arhid_2_Rotation));
        Require(check, nameof(Arhid_3), Arhid_3, nameof(Arhid_3_Rotation));
        if (Ruchka == null) check.Report(nameof(Ruchka), "names no object");
    }

    private void Require(ContentCheck check, string field, GameObject? dial, string method)
    {
        if (dial == null) check.Report(field, "names no dial");
        else if (dial.GetComponent<Button>() is not { } b) check.Report(field, $"{dial.Path} has no button");
        else if (!b.OnClick.Any(c => c.Target == this && c.MethodName == method))
            check.Report(field, $"{dial.Path} is not bound to this component's {method}");
    }
}
