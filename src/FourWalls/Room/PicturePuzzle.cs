namespace FourWalls.Room;

/// <summary>The picture puzzle: builds <see cref="m_size"/> x <see cref="m_size"/> pieces from a template when it
/// starts, gives each piece its own rectangle of the picture, shuffles the rectangles and, after every swap the
/// player makes, checks whether each piece shows its own rectangle again. The pieces never move.</summary>
public class GameBoard : Component, IContentCheck
{
    /// <summary>What the grid spans per side in world units, whatever the size.</summary>
    private const float BoardSpan = 7f;

    /// <summary>World x of the left column of pieces.</summary>
    public float xSpacing;
    /// <summary>World y of the bottom row of pieces.</summary>
    public float ySpacing;
    /// <summary>Pieces per side.</summary>
    public int m_size;
    public Template? m_puzzlePiece;
    /// <summary>Random swaps in one shuffle batch.</summary>
    public int m_RandomPasses = 12;
    /// <summary>[i, j] is the piece in column i from the left and row j from the bottom.</summary>
    public PuzzleSelection[,] m_puzzle = new PuzzleSelection[0, 0];
    /// <summary>The piece chosen by the first press of a pair; the pieces write it directly.</summary>
    public PuzzleSelection? m_puzzleSelection;
    /// <summary>Shown while the picture is whole, so the player sees it is done: on the close-up and where the
    /// picture hangs on its wall (any number, none needed).</summary>
    public List<GameObject> solvedSigns = new();

    private const float SolvedPop = 1.12f;
    private const float SolvedSeconds = 0.35f;
    private const float SolvedStagger = 0.05f;

    /// <summary>Whether a shuffle can ever end: with one piece, or no swaps per batch, every batch leaves the
    /// board solved. Such a board is built but not shuffled (the content check reports it).</summary>
    private bool CanShuffle => m_size >= 2 && m_RandomPasses >= 1;

    protected override void Start()
    {
        int size = Math.Max(m_size, 0);
        m_puzzle = new PuzzleSelection[size, size];
        if (m_puzzlePiece == null || size == 0) return;
        bool complete = true;
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                var position = new Vector3(i * BoardSpan / size + xSpacing, j * BoardSpan / size + ySpacing, 0f);
                var piece = Scene.Instantiate(m_puzzlePiece, position);
                piece.Transform.EulerAngles = Vector3.Zero;
                piece.SetParent(GameObject, keepWorldPosition: true);
                var selection = piece.GetComponent("PuzzleSelection") as PuzzleSelection;
                if (selection == null) { complete = false; continue; }
                m_puzzle[i, j] = selection;
                selection.CreatePuzzlePiece(size);
            }
        }
        // a template without the piece component is an authoring error: nothing to set up or shuffle
        if (!complete) return;
        SetupBoard();
        RandomizePlacement();
        ShowSigns(CheckBoard());
    }

    protected override void OnDestroy()
    {
        foreach (var piece in m_puzzle) piece?.ForgetBoard(this);
        m_puzzleSelection = null;
    }

    /// <summary>Gives every piece its own rectangle: column i, row j owns the one whose lower-left corner is
    /// (i / size, j / size) of the picture.</summary>
    public void SetupBoard()
    {
        int size = m_puzzle.GetLength(0);
        if (size == 0) return;
        var scale = new Vector2(1f / size, 1f / size);
        for (int i = 0; i < size; i++)
            for (int j = 0; j < size; j++)
                m_puzzle[i, j].AssignImage(scale, new Vector2(1f / size * i, 1f / size * j));
    }

    /// <summary>Batches of <see cref="m_RandomPasses"/> random swaps, repeated while a batch leaves the board
    /// solved, so the player never starts with the finished picture. Skipped for a board that cannot be shuffled.</summary>
    public void RandomizePlacement()
    {
        if (!CanShuffle || m_puzzle.GetLength(0) != m_size) return;
        var random = Scene.Services.Random;
        do
        {
            for (int pass = 0; pass < m_RandomPasses; pass++)
            {
                int c1 = random.Range(0, m_size);
                int r1 = random.Range(0, m_size);
                int c2 = random.Range(0, m_size);
                int r2 = random.Range(0, m_size);
                var first = m_puzzle[c1, r1];
                var second = m_puzzle[c2, r2];
                var o1 = first.GetImageOffset();
                var o2 = second.GetImageOffset();
                first.AssignImage(o2);
                second.AssignImage(o1);
            }
        } while (CheckBoard());
    }

    /// <summary>Whether the picture is whole, once the board is built (what the hints read).</summary>
    public bool Solved => m_puzzle.Length > 0 && CheckBoard();

    /// <summary>True when every piece shows its own rectangle.</summary>
    public bool CheckBoard()
    {
        int size = m_puzzle.GetLength(0);
        for (int i = 0; i < size; i++)
            for (int j = 0; j < size; j++)
                if (m_puzzle[i, j] is { } piece && !piece.CheckGoodPlacement()) return false;
        return true;
    }

    public PuzzleSelection? GetSelection() => m_puzzleSelection;

    public void SetSelection(PuzzleSelection? selection) => m_puzzleSelection = selection;

    /// <summary>Called by the swap that completes the picture: the picture itself is the whole result.</summary>
    public virtual void Win() { }

    /// <summary>After every swap: the sign follows whether the picture is whole; the swap that makes it whole
    /// also pops the pieces one after another, corner to corner.</summary>
    public void ShowSolved(bool solved)
    {
        ShowSigns(solved);
        if (!solved) return;
        int size = m_puzzle.GetLength(0);
        for (int i = 0; i < size; i++)
            for (int j = 0; j < size; j++)
                if (m_puzzle[i, j]?.GameObject.GetComponent<RawImage>() is { } image)
                    Scene.Motion.Emphasise(image, SolvedPop, 1f, SolvedSeconds, Ease.EaseOutQuad, delay: SolvedStagger * (i + size - 1 - j));
    }

    private void ShowSigns(bool solved)
    {
        foreach (var sign in solvedSigns) sign?.SetActive(solved);
    }

    public void CheckContent(ContentCheck check)
    {
        if (m_size < 2) check.Report(nameof(m_size), $"must be at least 2 (is {m_size}): the board would never be shuffled");
        if (m_RandomPasses < 1) check.Report(nameof(m_RandomPasses), $"must be at least 1 (is {m_RandomPasses}): the board would never be shuffled");
        if (m_puzzlePiece == null) check.Report(nameof(m_puzzlePiece), "no piece template");
    }
}

/// <summary>One piece of the picture puzzle: a texture image widget showing one rectangle of the picture, with a
/// button widget whose press calls <see cref="OnClick"/>. The first press of a pair selects the piece (grey),
/// the second swaps the pictures of the two pieces.</summary>
public sealed class PuzzleSelection : Component
{
    private const float PieceDivisor = 74f;
    private static readonly Color Selected = new(0.5f, 0.5f, 0.5f, 1f);

    private Vector2 m_goodOffset;
    private Vector2 m_offset;
    private Vector2 m_scale;
    private GameBoard? m_gameBoard;
    private RawImage? _image;

    private RawImage? Image => _image ??= GameObject.GetComponent<RawImage>();

    /// <summary>The board has no separate user-interface root to search: the piece searches the object tree it
    /// was parented into (from its topmost ancestor down, active objects only) for the first board.</summary>
    protected override void Start()
    {
        var root = GameObject;
        while (root.Parent != null) root = root.Parent;
        m_gameBoard = root.GetComponentInChildren<GameBoard>();
    }

    // a piece that goes stays neither the board's selection nor a press target of a board that went
    protected override void OnDestroy()
    {
        if (m_gameBoard?.m_puzzleSelection == this) m_gameBoard.m_puzzleSelection = null;
    }

    internal void ForgetBoard(GameBoard board)
    {
        if (m_gameBoard == board) m_gameBoard = null;
    }

    /// <summary>Scales the new piece to the board size: (sx / size / 74, sz / size / 74, 1) of its local scale
    /// after the parenting (the second part is taken from z, not y).</summary>
    public void CreatePuzzlePiece(int size)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X / size / PieceDivisor, s.Z / size / PieceDivisor, 1f);
    }

    /// <summary>Sets the piece's own rectangle and shows it.</summary>
    public void AssignImage(Vector2 scale, Vector2 offset)
    {
        m_scale = scale;
        m_goodOffset = offset;
        AssignImage(offset);
    }

    /// <summary>Shows the rectangle with this lower-left corner and the piece's size.</summary>
    public void AssignImage(Vector2 offset)
    {
        m_offset = offset;
        if (Image is { } image) image.UvRect = new RectF(offset.X, offset.Y, m_scale.X, m_scale.Y);
    }

    /// <summary>Bound to the piece's button: selects it, or swaps its picture with the selected piece's (a press on
    /// the selected piece itself only deselects it).</summary>
    public void OnClick()
    {
        var board = m_gameBoard;
        if (board == null) return;
        var selected = board.m_puzzleSelection;
        if (selected != null)
        {
            if (selected.Image is { } selectedImage) selectedImage.Color = Color.White;
            var former = selected.GetImageOffset();
            selected.AssignImage(m_offset);
            AssignImage(former);
            board.m_puzzleSelection = null;
            PlaySound("swap");
            bool solved = board.CheckBoard();
            board.ShowSolved(solved);
            if (solved)
            {
                board.Win();
                PlaySound("win");
            }
            return;
        }
        if (Image is { } image) image.Color = Selected;
        board.m_puzzleSelection = this;
        PlaySound("pick");
    }

    /// <summary>In place: the rectangle shown is the piece's own (the platform's vector equality).</summary>
    public bool CheckGoodPlacement() => Vector2.DistanceSquared(m_goodOffset, m_offset) < 9.9999994e-11f;

    public Vector2 GetImageOffset() => m_offset;
}
