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
