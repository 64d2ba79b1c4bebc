/*
 * Turns a three-position switch and the car's power into which pictures of the car scene are
 * active. A press only moves the position and swaps the switch's own picture; the walls, mirrors
 * and lamp pictures follow in the per-frame update, which reads the position together with the
 * static power flag that P2EnergyMaster publishes. The pictures hold the last state written to
 * them, so a frame in which no branch applies leaves the scene as it was. The content check
 * reports missing pictures, which the running code skips silently.
 */
namespace FourWalls.Car;

/// <summary>The car's light switch: off, sidelights, headlights. Each frame, with power, positions 2 and 3
/// show every window and mirror in its lit picture; position 1 restores the dark ones. Without power the
/// switch still turns but no picture changes.</summary>
public sealed class P2LightMaster : Component, IContentCheck
{
    /// <summary>The switch pictures; entry k - 1 shows position k.</summary>
    public List<GameObject> lightPositionImage = new();
    /// <summary>
    /// Current position, 1 to 3; the value 4 exists only inside the button method, before it wraps.
    /// </summary>
    private int numberLight = 1;

    /// <summary>
    /// In the fields below, a name ending in 0 is active in the dark state and one ending in 1 in
    /// the lit state, as ShowPictures sets them.
    /// </summary>
    public GameObject? Wall1_Garage_0;
    public GameObject? Wall1_Garage_1;
    public GameObject? Wall1_Mirror_right_0;
    public GameObject? Wall1_Mirror_left_0;
    public GameObject? Wall2_Garage_0;
    public GameObject? Wall2_Garage_1;
    public GameObject? Wall3_Garage_0;
    public GameObject? Wall3_Garage_1;
    public GameObject? Wall2_Mirror_right_0;
    public GameObject? Wall2_Mirror_right_1;
    public GameObject? Wall4_Garage_0;
    public GameObject? Wall4_Garage_1;
    public GameObject? Wall4_Mirror_right_0;
    public GameObject? Wall4_Mirror_right_1;
    public GameObject? BackMirror_pos0;
    public GameObject? BackMirror_pos1;
    public GameObject? Mirror_Garage_Left_pos0;
    public GameObject? Mirror_Garage_Left_pos1;
    public GameObject? Mirror_Left_pos0;
    public GameObject? Mirror_Garage_Right_pos0;
    public GameObject? Mirror_Garage_Right_pos1;
    public GameObject? Mirror_Right_pos0;

    /// <summary>The sidelights picture.</summary>
    public GameObject? gabarit;
    /// <summary>The headlights picture.</summary>
    public GameObject? fari;
    /// <summary>Shown while there is power.</summary>
    public GameObject? carDoor;
    /// <summary>Shown while there is power.</summary>
    public GameObject? Attetion;

    /// <summary>
    /// Resets the position only; the switch pictures are not touched until the first press, so the
    /// scene itself has to start with the first one showing.
    /// </summary>
    protected override void Start() => numberLight = 1;

    public void ChangeLightPositionButton()
    {
        numberLight++;
        // Wraps past the last position: presses from 1 give 2, 3, 1.
        if (numberLight == 4) numberLight = 1;
        PlaySound("switch");
        // Everything goes off first, so that at most one switch picture is left on whichever was
        // showing before.
        for (int i = 0; i < lightPositionImage.Count; i++) lightPositionImage[i]?.SetActive(false);
        if (numberLight - 1 < lightPositionImage.Count) lightPositionImage[numberLight - 1]?.SetActive(true);
    }

    protected override void Update()
    {
        bool power = P2EnergyMaster.EnergyReady;
        carDoor?.SetActive(power);
        Attetion?.SetActive(power);
        // Position 1 does not ask for power, so the dark pictures come back even when the power is
        // gone. It is also the only place that switches the two lamp pictures off.
        if (numberLight == 1)
        {
            ShowPictures(lit: false);
            gabarit?.SetActive(false);
            fari?.SetActive(false);
        }
        // Going from 2 to 3 leaves the sidelights picture on, so with power throughout both lamp
        // pictures show at position 3. If power first comes at position 3, only the headlights
        // picture is switched on.
        if (numberLight == 2 && power) gabarit?.SetActive(true);
        if (numberLight == 3 && power) fari?.SetActive(true);
        // If power drops at position 2 or 3, nothing here runs and the lit pictures stay until the
        // switch returns to 1.
        if ((numberLight == 2 || numberLight == 3) && power) ShowPictures(lit: true);
    }

    /// <summary>The dark (or lit) state of the walls and mirrors, in the order of the level's light table.
    /// The four pictures without a lit counterpart are simply hidden with the lights on.</summary>
    private void ShowPictures(bool lit)
    {
        Wall1_Garage_0?.SetActive(!lit);
        Wall1_Garage_1?.SetActive(lit);
        Wall1_Mirror_right_0?.SetActive(!lit);
        Wall1_Mirror_left_0?.SetActive(!lit);
        Wall2_Garage_0?.SetActive(!lit);
        Wall2_Garage_1?.SetActive(lit);
        Wall2_Mirror_right_0?.SetActive(!lit);
        Wall2_Mirror_right_1?.SetActive(lit);
        Wall3_Garage_0?.SetActive(!lit);
        Wall3_Garage_1?.SetActive(lit);
        Wall4_Garage_0?.SetActive(!lit);
        Wall4_Garage_1?.SetActive(lit);
        Wall4_Mirror_right_0?.SetActive(!lit);
        Wall4_Mirror_right_1?.SetActive(lit);
        Mirror_Garage_Left_pos1?.SetActive(lit);
        Mirror_Garage_Left_pos0?.SetActive(!lit);
        Mirror_Left_pos0?.SetActive(!lit);
        Mirror_Garage_Right_pos1?.SetActive(lit);
        Mirror_Garage_Right_pos0?.SetActive(!lit);
        Mirror_Right_pos0?.SetActive(!lit);
        BackMirror_pos0?.SetActive(!lit);
        BackMirror_pos1?.SetActive(lit);
    }

    public void CheckContent(ContentCheck check)
    {
        if (lightPositionImage.Count != 3)
            check.Report(nameof(lightPositionImage), $"holds {lightPositionImage.Count} pictures, the switch has 3 positions");
        // An empty entry still counts towards the three above, so it is looked for separately.
        for (int i = 0; i < lightPositionImage.Count; i++)
            if (lightPositionImage[i] == null) check.Report(nameof(lightPositionImage), $"entry {i} is empty");
        (string, GameObject?)[] pictures =
        {
            (nameof(Wall1_Garage_0), Wall1_Garage_0), (nameof(Wall1_Garage_1), Wall1_Garage_1),
            (nameof(Wall1_Mirror_right_0), Wall1_Mirror_right_0), (nameof(Wall1_Mirror_left_0), Wall1_Mirror_left_0),
            (nameof(Wall2_Garage_0), Wall2_Garage_0), (nameof(Wall2_Garage_1), Wall2_Garage_1),
            (nameof(Wall3_Garage_0), Wall3_Garage_0), (nameof(Wall3_Garage_1), Wall3_Garage_1),
            (nameof(Wall2_Mirror_right_0), Wall2_Mirror_right_0), (nameof(Wall2_Mirror_right_1), Wall2_Mirror_right_1),
            (nameof(Wall4_Garage_0), Wall4_Garage_0), (nameof(Wall4_Garage_1), Wall4_Garage_1),
            (nameof(Wall4_Mirror_right_0), Wall4_Mirror_right_0), (nameof(Wall4_Mirror_right_1), Wall4_Mirror_right_1),
            (nameof(BackMirror_pos0), BackMirror_pos0), (nameof(BackMirror_pos1), BackMirror_pos1),
            (nameof(Mirror_Garage_Left_pos0), Mirror_Garage_Left_pos0), (nameof(Mirror_Garage_Left_pos1), Mirror_Garage_Left_pos1),
            (nameof(Mirror_Left_pos0), Mirror_Left_pos0),
            (nameof(Mirror_Garage_Right_pos0), Mirror_Garage_Right_pos0), (nameof(Mirror_Garage_Right_pos1), Mirror_Garage_Right_pos1),
            (nameof(Mirror_Right_pos0), Mirror_Right_pos0),
            (nameof(gabarit), gabarit), (nameof(fari), fari), (nameof(carDoor), carDoor), (nameof(Attetion), Attetion),
        };
        // Each field is paired with its name so the report can say which one is unset; a new
        // picture field needs an entry here as well as a line in ShowPictures.
        foreach (var (field, picture) in pictures)
            if (picture == null) check.Report(field, "is not set");
    }
}
