namespace FourWalls.Car;

/// <summary>The glasses compartment: each press shows the next of its pictures (closed, open, closed, ...).
/// Nothing changes before the first press; the scene shows the closed one.</summary>
public sealed class P2MasterGlass : Component
{
    public List<GameObject> CloseOpen = new();
    public int number;

    protected override void Start() => number = 0;

    public void OpenCloseButton()
    {
        number++;
        if (number == 2) number = 0;
        PlaySound(number == 1 ? "open" : "close");
        for (int i = 0; i < CloseOpen.Count; i++) CloseOpen[i]?.SetActive(false);
        if (number < CloseOpen.Count) CloseOpen[number]?.SetActive(true);
    }
}

/// <summary>The sun visor: 1 shut, 2 flipped down; each press flips it and each frame shows the picture.</summary>
public sealed class P2SunOpenPlace : Component
{
    public GameObject? openSun;
    public GameObject? closeSun;
    private int number = 1;

    protected override void Start() => number = 1;

    protected override void Update()
    {
        if (number == 1)
        {
            closeSun?.SetActive(true);
            openSun?.SetActive(false);
        }
        else if (number == 2)
        {
            closeSun?.SetActive(false);
            openSun?.SetActive(true);
        }
    }

    public void OpenCloseSunButton()
    {
        number = number + 1 == 3 ? 1 : number + 1;
        PlaySound(number == 2 ? "open" : "close");
    }
}

/// <summary>A pill pressed out of its blister: its object leaves the scene for good.</summary>
public sealed class P2TabletkaDestroy : Component
{
    public void DestroyTabletkaButton()
    {
        PlaySound("take");
        Scene.Destroy(GameObject);
    }
}
