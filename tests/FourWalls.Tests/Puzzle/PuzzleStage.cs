using FourWalls.Room;

namespace FourWalls.Tests.Puzzle;

/// <summary>A board that counts the calls of its (otherwise empty) win.</summary>
public sealed class CountingGameBoard : GameBoard
{
    public int Wins;
    public override void Win() => Wins++;
}

/// <summary>Plays the picture puzzle fixtures and presses pieces where they are drawn.</summary>
public static class PuzzleStage
{
    public static string Root => Path.Combine(TestContent.Fixtures, "Puzzle");

    public static HeadlessGame Play(string scene, int seed = 1)
    {
        var g = new HeadlessGame(Root, new[] { GameAssembly.Assembly, typeof(CountingGameBoard).Assembly }, seed);
        g.Load(scene);
        return g;
    }

    /// <summary>A press at the centre of the piece's widget on screen, through the real input path.</summary>
    public static void Press(this HeadlessGame g, PuzzleSelection piece) =>
        g.PressAt(g.Host.ScreenRectOf(piece.GameObject)!.Value.Center);

    public static void Press(this HeadlessGame g, GameBoard board, int i, int j) => g.Press(board.m_puzzle[i, j]);

    public static RawImage Image(this PuzzleSelection piece) => piece.GameObject.GetComponent<RawImage>()!;

    /// <summary>The lower-left corner of the rectangle that belongs to column i, row j of a board of this size.</summary>
    public static Vector2 Own(int size, int i, int j) => new(1f / size * i, 1f / size * j);

    /// <summary>Every piece's shown rectangle, column by column, to compare whole boards.</summary>
    public static RectF[] Shown(this GameBoard board)
    {
        int n = board.m_puzzle.GetLength(0);
        var all = new RectF[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                all[i * n + j] = board.m_puzzle[i, j].Image().UvRect;
        return all;
    }

    public static IEnumerable<PuzzleSelection> Pieces(this GameBoard board) => board.m_puzzle.Cast<PuzzleSelection>();
}
