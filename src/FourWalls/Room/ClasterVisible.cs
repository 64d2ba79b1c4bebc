using FourWalls.Items;

namespace FourWalls.Room;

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
