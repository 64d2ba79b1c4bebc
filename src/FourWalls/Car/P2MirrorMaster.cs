namespace FourWalls.Car;

/// <summary>The two door mirrors, three positions each. A press on a mirror's adjust button steps it
/// 1, 2, 3, 1, ... and shows that position's picture; each frame each mirror's marker sits on the spot of
/// its position. Nothing else reads the positions: what the mirrors show is content.</summary>
public sealed class P2MirrorMaster : Component, IContentCheck
{
    /// <summary>Positions per mirror.</summary>
    private const int Positions = 3;

    public List<GameObject> leftPositions = new();
    public List<GameObject> rightPositions = new();
    public GameObject? leftTouch;
    public GameObject? rightTouch;
    public List<GameObject> leftMirror = new();
    public List<GameObject> rightMirror = new();

    /// <summary>Position of the left mirror, 1 to 3.</summary>
    public int leftValue = 1;
    /// <summary>Position of the right mirror, 1 to 3.</summary>
    public int rightValue = 1;

    protected override void Start()
    {
        leftValue = 1;
        rightValue = 1;
    }

    public void LeftButton() => leftValue = Move(leftValue, leftMirror);

    public void RightButton() => rightValue = Move(rightValue, rightMirror);

    private int Move(int value, List<GameObject> pictures)
    {
        PlaySound("move");
        return Step(value, pictures);
    }

    private static int Step(int value, List<GameObject> pictures)
    {
        value++;
        if (value == Positions + 1) value = 1;
        for (int i = 0; i < pictures.Count; i++) pictures[i]?.SetActive(false);
        if (value - 1 < pictures.Count) pictures[value - 1]?.SetActive(true);
        return value;
    }

    protected override void Update()
    {
        Follow(leftTouch, leftPositions, leftValue);
        Follow(rightTouch, rightPositions, rightValue);
    }

    private static void Follow(GameObject? marker, List<GameObject> spots, int value)
    {
        if (marker == null || value < 1 || value > spots.Count) return;
        var spot = spots[value - 1];
        if (spot != null) marker.Transform.Position = spot.Transform.Position;
    }

    public void CheckContent(ContentCheck check)
    {
        Require(check, nameof(leftPositions), leftPositions);
        Require(check, nameof(rightPositions), rightPositions);
        Require(check, nameof(leftMirror), leftMirror);
        Require(check, nameof(rightMirror), rightMirror);
        if (leftTouch == null) check.Report(nameof(leftTouch), "names no marker");
        if (rightTouch == null) check.Report(nameof(rightTouch), "names no marker");
    }

    private static void Require(ContentCheck check, string field, List<GameObject> list)
    {
        if (list.Count < Positions) check.Report(field, $"needs {Positions} entries, one per position, has {list.Count}");
    }
}
