/*
 * Exercises the picture puzzle by loading fixture scenes, pressing pieces and reading the board
 * back. Pieces stay in their cells; only the rectangle of the picture each one shows is exchanged,
 * and the board counts as solved when each cell shows its own. The tests follow that idea from
 * building and shuffling, through selecting and swapping, to winning. They end with boards whose
 * settings rule out a shuffle, which are built in order and reported by the content check.
 */
using FourWalls.Room;

namespace FourWalls.Tests.Puzzle;

public class PicturePuzzleTests
{
    /// <summary>
    /// Tint of the selected piece: the colour is halved while alpha stays 1.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_size_starts_shuffled_with_pieces_that_tile_seven_units_and_own_their_own_rectangle(int size)
    {
        using var g = PuzzleStage.Play("Sizes");
        var board = g.Get<GameBoard>("Board" + size);
        Assert.Equal(size, board.m_puzzle.GetLength(0));
        Assert.Equal(size, board.m_puzzle.GetLength(1));
        Assert.False(board.CheckBoard());
        Assert.Equal(size * size, board.GameObject.ChildCount);

        // pictures are only exchanged: the shown rectangles are exactly the board's own rectangles
        var shown = board.Pieces().Select(p => p.GetImageOffset()).OrderBy(o => o.X).ThenBy(o => o.Y);
        // Counts column by column, which gives the same order as the sort by X then Y above: with
        // size 3, k = 7 is column 2, row 1.
        var own = Enumerable.Range(0, size * size).Select(k => PuzzleStage.Own(size, k / size, k % size));
        Assert.Equal(own, shown);

        float piece = 7f / size;
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                var p = board.m_puzzle[i, j];
                Assert.Same(board.GameObject, p.GameObject.Parent);
                // column i runs with x, row j with y from the bottom; the grid spans 7 units whatever the size
                var rect = p.Image().Rect;
                // The spacing is where the centre of column 0 lies, not a gap between pieces. With
                // size 2 the centres are 3.5 apart, exactly one piece width.
                Assert.Equal(i * 7f / size + board.xSpacing, rect.Center.X, 4);
                Assert.Equal(j * 7f / size + board.ySpacing, rect.Center.Y, 4);
                Assert.Equal(piece, rect.Width, 4);
                Assert.Equal(piece, rect.Height, 4);
                Assert.Equal(1f / size, p.Image().UvRect.Width);
                Assert.Equal(1f / size, p.Image().UvRect.Height);
            }
        }

        // put back in order, column 0 row 0 shows the lower-left rectangle, the last column the lower right
        board.SetupBoard();
        Assert.True(board.CheckBoard());
        Assert.Equal(new RectF(0, 0, 1f / size, 1f / size), board.m_puzzle[0, 0].Image().UvRect);
        // The last column begins one piece short of the right edge: with size 4 that is 0.25 * 3 =
        // 0.75.
        Assert.Equal(new RectF(1f / size * (size - 1), 0, 1f / size, 1f / size), board.m_puzzle[size - 1, 0].Image().UvRect);
        Assert.Equal(new RectF(0, 1f / size * (size - 1), 1f / size, 1f / size), board.m_puzzle[0, size - 1].Image().UvRect);
    }

    [Fact]
    public void A_piece_belongs_to_the_board_of_its_own_tree()
    {
        using var g = PuzzleStage.Play("Sizes");
        var boards = new[] { 2, 3, 4, 5 }.Select(n => g.Get<GameBoard>("Board" + n)).ToArray();
        // the size 5 board is drawn last, so its pieces take the press
        g.Press(boards[3], 2, 2);
        Assert.Same(boards[3].m_puzzle[2, 2], boards[3].GetSelection());
        // The slice holds the boards of size 2, 3 and 4, which must not have noticed the press.
        Assert.All(boards[..3], b => Assert.Null(b.GetSelection()));
    }

    [Fact]
    public void A_first_batch_that_leaves_the_board_solved_is_followed_by_a_further_full_batch()
    {
        // one swap per batch on a 2x2 board: find a seed whose first swap takes a cell with itself and whose second does not
        int seed = 0;
        (int c1, int r1, int c2, int r2) second = default;
        // Seed 0 stands for "none found", so the search starts at 1 and ends at the first match.
        for (int s = 1; s < 1000 && seed == 0; s++)
        {
            var r = new Random(s);
            // The draws must come in the board's own order, column and row of one cell and then of
            // the other. The upper bound is exclusive, so each is 0 or 1.
            var a = (r.Next(0, 2), r.Next(0, 2), r.Next(0, 2), r.Next(0, 2));
            var b = (r.Next(0, 2), r.Next(0, 2), r.Next(0, 2), r.Next(0, 2));
            // A first batch such as (1, 0, 1, 0) swaps a cell with itself and leaves the picture
            // solved, which forces the second batch.
            if (a.Item1 == a.Item3 && a.Item2 == a.Item4 && (b.Item1 != b.Item3 || b.Item2 != b.Item4)) { seed = s; second = b; }
        }
        Assert.NotEqual(0, seed);

        using var g = PuzzleStage.Play("Twice", seed);
        var board = g.Get<GameBoard>("PuzzleBoard");
        Assert.False(board.CheckBoard());
        var (c1, r1, c2, r2) = second;
        // After the one real swap each of the two cells shows the other's rectangle, and the
        // remaining two of the four are still in place.
        Assert.Equal(PuzzleStage.Own(2, c2, r2), board.m_puzzle[c1, r1].GetImageOffset());
        Assert.Equal(PuzzleStage.Own(2, c1, r1), board.m_puzzle[c2, r2].GetImageOffset());
        Assert.Equal(2, board.Pieces().Count(p => p.CheckGoodPlacement()));

        // two batches of four draws each, and no more
        var reference = new Random(seed);
        for (int k = 0; k < 8; k++) reference.Next(0, 2);
        // Both generators began with the same seed, so their next values agree when the board has
        // used exactly eight draws.
        Assert.Equal(reference.Next(0, 1000), g.Host.Services.Random.Range(0, 1000));
    }

    [Fact]
    public void Pressing_one_piece_twice_greys_it_then_whitens_it_and_moves_no_picture()
    {
        using var g = PuzzleStage.Play("Board");
        var board = g.Get<CountingGameBoard>("PuzzleBoard");
        var before = board.Shown();
        var piece = board.m_puzzle[1, 2];

        g.Press(piece);
        Assert.Equal(Grey, piece.Image().Color);
        Assert.Same(piece, board.GetSelection());
        Assert.All(board.Pieces().Where(p => p != piece), p => Assert.Equal(Color.White, p.Image().Color));

        g.Press(piece);
        Assert.Equal(Color.White, piece.Image().Color);
        Assert.Null(board.GetSelection());
        Assert.Equal(before, board.Shown());
        Assert.Equal(0, board.Wins);
    }

    [Fact]
    public void Two_presses_exchange_exactly_the_two_pictures_and_no_piece_moves()
    {
        using var g = PuzzleStage.Play("Board");
        var board = g.Get<CountingGameBoard>("PuzzleBoard");
        var before = board.Shown();
        // ToArray fixes the positions now; a lazy query would be evaluated only at the comparison
        // and would match itself.
        var places = board.Pieces().Select(p => p.Transform.Position).ToArray();
        var a = board.m_puzzle[0, 0];
        var b = board.m_puzzle[2, 1];
        var (oa, ob) = (a.GetImageOffset(), b.GetImageOffset());

        g.Press(a);
        g.Press(b);

        Assert.Equal(ob, a.GetImageOffset());
        Assert.Equal(oa, b.GetImageOffset());
        var after = board.Shown();
        for (int k = 0; k < after.Length; k++)
        {
            // Shown lists the cells by column, so cell (2, 1) is at 2 * 3 + 1 = 7 and cell (0, 0)
            // at 0.
            if (k == 0) Assert.Equal(before[2 * 3 + 1], after[k]);
            else if (k == 2 * 3 + 1) Assert.Equal(before[0], after[k]);
            else Assert.Equal(before[k], after[k]);
        }
        Assert.Equal(places, board.Pieces().Select(p => p.Transform.Position));
        Assert.All(board.Pieces(), p => Assert.Equal(Color.White, p.Image().Color));
        Assert.Null(board.GetSelection());
    }

    [Fact]
    public void The_swap_that_completes_the_picture_wins_and_the_board_stays_playable()
    {
        using var g = PuzzleStage.Play("Board");
        var board = g.Get<CountingGameBoard>("PuzzleBoard");
        var places = board.Pieces().Select(p => p.Transform.Position).ToArray();
        // put the picture in order by presses alone: each cell in turn takes its own rectangle from the piece showing it
        int swaps = 0;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var own = PuzzleStage.Own(3, i, j);
                var cell = board.m_puzzle[i, j];
                // A cell that is already right must be skipped: it would be its own holder, and
                // two presses on it only select and deselect.
                if (cell.GetImageOffset() == own) continue;
                // The holder is a cell not yet visited, because the earlier ones already show
                // their own rectangles. A swap therefore never undoes finished work.
                var holder = board.Pieces().Single(p => p.GetImageOffset() == own);
                Assert.Equal(0, board.Wins);
                g.Press(cell);
                g.Press(holder);
                swaps++;
            }
        }
        // The board starts shuffled, so at least one swap is needed. Eight are enough for nine
        // cells, since the ninth is right once the others are.
        Assert.InRange(swaps, 1, 8);
        Assert.True(board.CheckBoard());
        Assert.Equal(1, board.Wins);
        Assert.Equal(places, board.Pieces().Select(p => p.Transform.Position));
        Assert.All(board.Pieces(), p => Assert.Equal(Color.White, p.Image().Color));

        // not frozen: undoing and redoing a swap completes the picture, and wins, again
        g.Press(board, 0, 0);
        g.Press(board, 1, 0);
        Assert.False(board.CheckBoard());
        Assert.Equal(1, board.Wins);
        g.Press(board, 1, 0);
        g.Press(board, 0, 0);
        Assert.True(board.CheckBoard());
        Assert.Equal(2, board.Wins);
    }

    [Fact]
    public void A_selection_whose_piece_is_gone_counts_as_none()
    {
        using var g = PuzzleStage.Play("Board");
        var board = g.Get<CountingGameBoard>("PuzzleBoard");
        var gone = board.m_puzzle[0, 0];
        g.Press(gone);
        g.Scene.Destroy(gone.GameObject);
        // Leaves out the first entry, cell (0, 0), whose piece has just been destroyed.
        var rest = board.Pieces().Skip(1).ToArray();
        var before = rest.Select(p => p.GetImageOffset()).ToArray();

        var piece = board.m_puzzle[1, 1];
        g.Press(piece);
        // With the old selection still counted, this press would have been the second of a swap;
        // instead it starts a new selection.
        Assert.Same(piece, board.GetSelection());
        Assert.Equal(Grey, piece.Image().Color);
        Assert.Equal(before, rest.Select(p => p.GetImageOffset()));
    }

    [Theory]
    [InlineData("One", 1, 1)]
    [InlineData("None", 0, 0)]
    [InlineData("Negative", 0, 0)]
    [InlineData("NoPasses", 3, 9)]
    public void A_board_that_could_never_be_shuffled_is_built_unshuffled(string group, int side, int pieces)
    {
        using var g = PuzzleStage.Play("Refused");
        var board = g.Scene.FindByPath("/" + group + "/Board")!.GetComponent<GameBoard>()!;
        // A size of 0 or below gives an empty grid, while zero passes still give a full 3x3 board
        // in order.
        Assert.Equal(side, board.m_puzzle.GetLength(0));
        Assert.Equal(pieces, board.GameObject.ChildCount);
        Assert.True(board.CheckBoard());
        // On the empty boards this holds trivially, as there are no pieces to check.
        Assert.All(board.Pieces(), p => Assert.True(p.CheckGoodPlacement()));
    }

    [Fact]
    public void The_content_check_reports_sizes_below_two_and_passes_below_one()
    {
        using var g = new HeadlessGame(PuzzleStage.Root, new[] { GameAssembly.Assembly, typeof(CountingGameBoard).Assembly });
        var problems = ContentValidator.Validate(g.Host);
        // The whole list is compared, so an extra problem from another puzzle scene fails too.
        // Each message is cut to start at the file name, by searching backwards from ".json" for
        // the last slash; with no slash, -1 + 1 = 0 keeps the whole text.
        Assert.Equal(new[]
        {
            "Refused.json: /One/Board: GameBoard.m_size: must be at least 2 (is 1): the board would never be shuffled",
            "Refused.json: /None/Board: GameBoard.m_size: must be at least 2 (is 0): the board would never be shuffled",
            "Refused.json: /Negative/Board: GameBoard.m_size: must be at least 2 (is -2): the board would never be shuffled",
            "Refused.json: /NoPasses/Board: GameBoard.m_RandomPasses: must be at least 1 (is 0): the board would never be shuffled",
        }, problems.Select(p => p[(p.LastIndexOf('/', p.IndexOf(".json", StringComparison.Ordinal)) + 1)..]));
    }
}
