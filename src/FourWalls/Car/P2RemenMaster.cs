namespace FourWalls.Car;

/// <summary>The belt: two clips that slide back and forth over the marks 1 to 8 of their straps, one step per
/// press. With both clips on their targets, power and the fogged window's code, the belt locks for the rest
/// of the scene: the clips turn red, the buttons stop and <see cref="openSeedImage"/> shows.</summary>
public sealed class P2RemenMaster : Component, IContentCheck
{
    /// <summary>Marks per strap.</summary>
    private const int Marks = 8;

    /// <summary>The tint of a locked clip: a red component of 255, drawn as full red.</summary>
    private static readonly Color Locked = new(255, 0, 0, 1);

    /// <summary>The marks of the right clip; entry k - 1 is mark k.</summary>
    public List<GameObject> blockTransforms = new();
    public GameObject? RemenBlock;
    private bool Reverse;
    private int numberRight = 1;

    /// <summary>The marks of the left clip; entry k - 1 is mark k.</summary>
    public List<GameObject> blockTransformsLeft = new();
    public GameObject? RemenBlockLeft;
    private bool ReverseLeft;
    private int numberLeft = 1;

    public GameObject? openSeedImage;
    /// <summary>Target mark of the left clip.</summary>
    public int Left;
    /// <summary>Target mark of the right clip.</summary>
    public int Right;
    private bool Open;

    protected override void Start()
    {
        openSeedImage?.SetActive(false);
        numberRight = 1;
        numberLeft = 1;
    }

    /// <summary>The right strap.</summary>
    public void BlockRemenButoon()
    {
        if (Open) return;
        numberRight = Reverse ? numberRight - 1 : numberRight + 1;
        PlaySound("clip");
    }

    /// <summary>The left strap.</summary>
    public void BlockRemenLeftButoon()
    {
        if (Open) return;
        numberLeft = ReverseLeft ? numberLeft - 1 : numberLeft + 1;
        PlaySound("clip");
    }

    protected override void Update()
    {
        // 1. lock test
        if (Left == numberLeft && numberRight == Right && P2EnergyMaster.EnergyReady && P2ZapoteloeWindowMaster.Zapotelo)
        {
            Tint(RemenBlock);
            Tint(RemenBlockLeft);
            openSeedImage?.SetActive(true);
            if (!Open) PlaySound("lock");
            Open = true;
        }

        // 2. turn-around: a press at the top mark passes through 9 and turns the clip downward
        if (numberRight == Marks + 1) { numberRight = Marks; Reverse = true; }
        else if (numberRight == 1) Reverse = false;
        if (numberLeft == Marks + 1) { numberLeft = Marks; ReverseLeft = true; }
        else if (numberLeft == 1) ReverseLeft = false;

        // 3. placement
        Place(RemenBlockLeft, blockTransformsLeft, numberLeft);
        Place(RemenBlock, blockTransforms, numberRight);
    }

    private static void Tint(GameObject? clip)
    {
        var image = clip?.GetComponent<Image>();
        if (image != null) image.Color = Locked;
    }

    private static void Place(GameObject? clip, List<GameObject> marks, int number)
    {
        if (clip == null || number < 1 || number > marks.Count) return;
        var mark = marks[number - 1];
        if (mark != null) clip.Transform.Position = mark.Transform.Position;
    }

    public void CheckContent(ContentCheck check)
    {
        if (blockTransforms.Count < Marks) check.Report(nameof(blockTransforms), $"needs {Marks} marks, has {blockTransforms.Count}");
        if (blockTransformsLeft.Count < Marks) check.Report(nameof(blockTransformsLeft), $"needs {Marks} marks, has {blockTransformsLeft.Count}");
        if (RemenBlock?.GetComponent<Image>() == null) check.Report(nameof(RemenBlock), "names no clip with an image to tint");
        if (RemenBlockLeft?.GetComponent<Image>() == null) check.Report(nameof(RemenBlockLeft), "names no clip with an image to tint");
        if (openSeedImage == null) check.Report(nameof(openSeedImage), "names nothing to reveal");
        if (Left < 1 || Left > Marks) check.Report(nameof(Left), $"{Left} is no mark from 1 to {Marks}: the belt can never lock");
        if (Right < 1 || Right > Marks) check.Report(nameof(Right), $"{Right} is no mark from 1 to {Marks}: the belt can never lock");
    }
}
