using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Oracle;
using BenchmarkDotNet.Attributes;

namespace Amazons.Bench;

/// <summary>
/// The game's search against the literal list search on fixed positions. Each pair shares a
/// category; the ratio column is the figure.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SearchBenchmarks
{
    // A 10 by 10 middle game, 16 turns in, from seeded self-play.
    public const string MiddleGame =
        "h1-h9/j9 c10-c3/e1 c1-i7/j6 j8-g8/f7 j3-f3/c6 g8-g2/a2 a3-d6/d8 c3-d4/e3 f3-g4/e4 d4-e5/f5 " +
        "i7-i5/f2 h10-g9/g5 i5-i1/f4 g2-i2/i8 d6-b4/d2 e5-b2/h8";

    private BoardLists _start = null!, _middle = null!;

    [Params(-1, 0, 1, 2, 3)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "The benchmark runner sets its parameters through public fields.")]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        _start = BoardLists.Play(10, "");
        _middle = BoardLists.Play(10, MiddleGame);
    }

    private BoardLists Position => Level >= 2 ? _middle : _start;

    [Benchmark(Baseline = true), BenchmarkCategory("search")]
    public PieceMove? Literal()
    {
        var gm = Position;
        return new LiteralSearch(new Pcg32(7)).FindBestMoveAndShot(gm.WhiteToMove, gm.Pieces, gm.Fires, gm.Dimensions, Level);
    }

    [Benchmark, BenchmarkCategory("search")]
    public PieceMove? Game()
    {
        var gm = Position;
        return AI.AI.FindBestMoveAndShot(gm.WhiteToMove, gm.Pieces, gm.Fires, gm.Dimensions, Level, new Pcg32(7));
    }
}

/// <summary>
/// What the search pays per position: counting moves and scoring, with and without a trial arrow,
/// the list rules against the compact board. The search reads the lists into its board once per
/// call ("load"), so the game side works on a board loaded in the setup.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BoardBenchmarks
{
    private BoardLists _gm = null!;
    private AI.Searcher _searcher = null!;
    private AI.SearchBoard _board = null!;
    private GridPos _arrow;
    private int _arrowSquare;

    [GlobalSetup]
    public void Setup()
    {
        _gm = BoardLists.Play(10, SearchBenchmarks.MiddleGame);
        _searcher = new AI.Searcher(new Pcg32(7));
        _searcher.Load(_gm.Pieces, _gm.Fires, _gm.Dimensions);
        _board = _searcher.Board;
        // A trial arrow where it cuts lines: next to the first queen that can move.
        var q = _gm.Pieces.First(p => Queen.FindAllMoves(p, p.position, _gm.Pieces, _gm.Fires, p.is_white, _gm.Dimensions).Count > 0);
        _arrow = Queen.FindAllMoves(q, q.position, _gm.Pieces, _gm.Fires, q.is_white, _gm.Dimensions)[0];
        _arrowSquare = _board.Index(_arrow);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("moves")]
    public int CountMovesLiteral() => GameManager.FindAllAvailableMoves(_gm.Pieces, _gm.Fires, _gm.Dimensions).Length;

    [Benchmark, BenchmarkCategory("moves")]
    public int CountMovesSearchBoard() => CountAll(_board);

    [Benchmark(Baseline = true), BenchmarkCategory("moves with a trial arrow")]
    public int TrialArrowLiteral()
    {
        _gm.Fires.Add(new ImaginaryFire(_arrow));
        int n = GameManager.FindAllAvailableMoves(_gm.Pieces, _gm.Fires, _gm.Dimensions).Length;
        _gm.Fires.RemoveAt(_gm.Fires.Count - 1);
        return n;
    }

    [Benchmark, BenchmarkCategory("moves with a trial arrow")]
    public int TrialArrowSearchBoard()
    {
        _board.Set(_arrowSquare);
        int n = CountAll(_board);
        _board.Clear(_arrowSquare);
        return n;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("evaluation")]
    public int EvaluateLiteral() => LiteralSearch.Score(_gm.Pieces, _gm.Fires, _gm.Dimensions, false, false);

    [Benchmark, BenchmarkCategory("evaluation")]
    public int EvaluateSearchBoard() => (int)_searcher.RawScore(false);

    /// <summary>Reading the lists into a search: once per computer turn.</summary>
    [Benchmark, BenchmarkCategory("load")]
    public object LoadSearcher()
    {
        var s = new AI.Searcher(new Pcg32(7));
        s.Load(_gm.Pieces, _gm.Fires, _gm.Dimensions);
        return s;
    }

    private static int CountAll(AI.SearchBoard b)
    {
        int n = 0;
        for (int q = 0; q < b.QueenCount; q++)
            n += b.CountMoves(b.Queens[q]);
        return n;
    }
}
