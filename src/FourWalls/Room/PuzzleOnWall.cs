namespace FourWalls.Room;

/// <summary>Shows the picture puzzle's frame on the wall whole once the board is solved in its close-up, and
/// scrambled before (the wall's own art).</summary>
public sealed class PuzzleOnWall : Component
{
    public GameBoard? Board;
    public GameObject? Solved;

    protected override void Update()
    {
        bool whole = Board is { Solved: true };
        if (Solved != null && Solved.ActiveSelf != whole) Solved.SetActive(whole);
    }
}
