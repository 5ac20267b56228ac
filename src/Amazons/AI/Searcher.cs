using System.Runtime.CompilerServices;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.AI;

/// <summary>
/// The computer's searches on a compact board. Every search visits positions, draws random numbers
/// and breaks ties in exactly the order of the literal list search (the tests' <c>LiteralSearch</c>);
/// it only skips work whose result that search never reads. Nothing allocates once a search has started.
/// </summary>
/// <remarks>
/// <para>Split by concern: this file holds the state and the entry points; <c>.Search</c> the levels;
/// <c>.Tracking</c> the tracked trial moves and arrows; <c>.Spread</c> the pair distances;
/// <c>.Sampling</c> the draws of the inner levels.</para>
///
/// <para><b>Listing order.</b> A side's queen moves are listed queen by queen in the order of the
/// queen list, each queen's squares by the eight directions of <see cref="Queen.Directions"/>,
/// nearest square first; a move's arrows are listed the same way from its new square. Ties at the
/// root and in the one-turn search go to the earlier entry, and an inner level's draw is an index
/// into this listing, so everything that finds a drawn move (<c>FindMove</c>, which walks the
/// tracked ray lengths in this order) must read the listing exactly as the node saw it on entry:
/// every trial below a node puts the tracked state back before the next draw is resolved. Inside
/// the deep search the arrows are tried in this order too, because where a cut-off falls decides
/// which subtrees make their draws. Only a node above the leaves in a root search may take its
/// arrows in another order: its children draw nothing, and it stops at its first cut-off (below).</para>
///
/// <para><b>Tracked state</b>, right from <c>RecountTracking</c> (at each root arrow and at the
/// start of a value search) through every <c>MoveTracked</c>, <c>BlockTracked</c> and
/// <c>UnblockTracked</c>, each of which leaves it equal to a recount from the board
/// (<c>CheckTracking</c> recounts it in debug builds):</para>
/// <list type="bullet">
/// <item><c>_rayLengths[Slot(q) + d]</c>: queen q's free run in direction d, the number of squares
/// before the next queen, arrow or edge. Entries 0 to 7 are a sink for the updates aimed at squares
/// where no queen stands, and are never read.</item>
/// <item><c>_mobilityBalance</c>: white's runs summed less black's, the mobility term of the plain
/// score.</item>
/// <item><c>_moveTotal</c>: every queen's runs summed, both sides' moves together; with the balance
/// it gives each side's count.</item>
/// <item><c>_whitePairs</c>, <c>_blackPairs</c>: the single-precision distance of each pair (i
/// before j) of a side's queens, in the order the spread adds them; <c>_whitePairSum</c> and
/// <c>_blackPairSum</c>: those summed in double precision, which holds such sums exactly.</item>
/// </list>
/// <para>A node above the leaves never moves a queen through the tracked operations: it half
/// makes its trial move on the board (frees the square left) and puts that one square back before
/// it returns, with the tracked state untouched in between.</para>
///
/// <para><b>Bounded mode</b> (<c>_bounded</c>, set by a root search). Say a node with window
/// (alpha, beta), alpha below beta, is worth v at least beta. Its caller, of the other side, takes
/// the minimum: its own beta is already at most beta, so min(beta, v) leaves it as it is and no
/// cut-off changes; its result becomes v only when every child so far was worth more than v, and
/// then its beta was still its entry value, so the caller itself is worth at least its own window's
/// bound and the same holds one level up. Below alpha by the same argument. So a value outside its
/// window only ever meets the window's bounds: the search visits the same positions, draws the same
/// numbers and chooses the same turn whatever such a value is, and it may stop as soon as the side
/// is known (a node above the leaves at its first cut-off; a closed window only makes its draws).
/// The root is where the chain ends, and it holds only because <c>Root</c> compares strictly and
/// carries alpha (beta for black) from move to move: then its bound is the best score so far, an
/// inexact value never beats it, and a move of inexact values is never chosen, so neither is its
/// arrow. The public value search (<see cref="Value"/>) keeps every value exact.</para>
/// </remarks>
internal sealed partial class Searcher
{
    // The deep search's window and its starting best are the same bound.
    private const int Infinity = AI.Window;

    private readonly SearchBoard _board = new();
    private readonly IRandom _random;
    // Each side's queens (indices into the queen list), in list order.
    private int[] _whiteQueens = Array.Empty<int>(), _blackQueens = Array.Empty<int>();
    // Each queen's place in its side's list.
    private int[] _placeInSide = Array.Empty<int>();
    // Squares of the padded board, and the most squares one queen can reach.
    private int _paddedArea;
    private int _queenMovesMax;

    // The board's own arrays, held directly for the tight loops.
    private int[] _squareOf = Array.Empty<int>();
    private bool[] _isWhite = Array.Empty<bool>();
    private byte[] _queenAt = Array.Empty<byte>();
    private sbyte[] _sideAt = Array.Empty<sbyte>();
    private int[] _directionOffset = new int[8];
    private LineView _lines;

    // The levels that list every move (the root and the one-turn searches; they never nest): a
    // side's moves as (queen, square) pairs, and one move's arrow squares.
    private int[] _moveQueens = Array.Empty<int>(), _moveSquares = Array.Empty<int>(), _arrows = Array.Empty<int>();

    // One-turn scoring: each queen's mobility before the arrow, and per queen how much an arrow on
    // each square takes off it.
    private int[] _queenMobility = Array.Empty<int>();
    private int[] _cutByQueen = Array.Empty<int>();

    // The tracked state (see the remarks above) and, per depth, what blocking the trial arrow changed.
    private int[] _rayLengths = Array.Empty<int>();
    private int _mobilityBalance;
    private int _moveTotal;
    private float[] _whitePairs = Array.Empty<float>(), _blackPairs = Array.Empty<float>();
    private double _whitePairSum, _blackPairSum;
    private BlockUndo[] _blockUndo = Array.Empty<BlockUndo>();

    // Under a root search a value outside its window only meets the bounds (see the remarks).
    private bool _bounded;

    // Checked at every node above the leaves. A cancelled search throws and leaves its board as it
    // stood, so the searcher is of no further use.
    public CancellationToken Stop;

    public Searcher(IRandom random)
    {
        _random = random;
    }

    public SearchBoard Board => _board;

    public void Load(List<Piece> pieces, List<Fire> fires, GridPos dimensions)
    {
        _board.Load(pieces, fires, dimensions.x);
        _queenAt = _board.QueenAt;
        _sideAt = _board.SideAt;
        _lines = _board.View();
        _directionOffset = _board.DirectionOffsets.ToArray();
        _isWhite = _board.IsWhite;
        _squareOf = _board.Queens;
        int whites = 0;
        foreach (var p in pieces)
            if (p.is_white)
                whites++;
        _whiteQueens = new int[whites];
        _blackQueens = new int[pieces.Count - whites];
        _placeInSide = new int[pieces.Count];
        for (int i = 0, w = 0, b = 0; i < pieces.Count; i++)
        {
            if (pieces[i].is_white)
                _placeInSide[i] = w++;
            else
                _placeInSide[i] = b++;
            (pieces[i].is_white ? _whiteQueens : _blackQueens)[_placeInSide[i]] = i;
        }
        _whitePairs = new float[PairCount(_whiteQueens.Length)];
        _blackPairs = new float[PairCount(_blackQueens.Length)];
        _spreadMargin = SpreadMargin(_whitePairs.Length, _blackPairs.Length, _board.Width);
        _paddedArea = _board.Stride * _board.Stride;
        _queenMovesMax = SearchBoard.MovesBufferSize(_board.Width);
        if (_queenMobility.Length < pieces.Count)
            _queenMobility = new int[pieces.Count];
        if (_rayLengths.Length < 8 * (pieces.Count + 1))
            _rayLengths = new int[8 * (pieces.Count + 1)];
        PrepareSampling(pieces.Count * _queenMovesMax + 1);
    }

    private void EnsureDepth(int depth)
    {
        int perSide = _queenMovesMax * Math.Max(1, _squareOf.Length);
        if (_moveQueens.Length < perSide)
        {
            _moveQueens = new int[perSide];
            _moveSquares = new int[perSide];
            _arrows = new int[_queenMovesMax];
        }
        if (_blockUndo.Length <= depth)
            _blockUndo = new BlockUndo[depth + 1];
    }

    /// <summary>Lists a side's moves into the move buffers, in listing order; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ListSide(bool white)
    {
        var qs = _moveQueens;
        var ss = _moveSquares;
        int n = 0;
        Span<int> squares = stackalloc int[_queenMovesMax];
        for (int q = 0; q < _squareOf.Length; q++)
        {
            if (_isWhite[q] != white)
                continue;
            int c = _board.ListMoves(_squareOf[q], squares);
            for (int i = 0; i < c; i++)
            {
                qs[n] = q;
                ss[n] = squares[i];
                n++;
            }
        }
        return n;
    }

    private int CountSide(bool white)
    {
        int n = 0;
        for (int q = 0; q < _squareOf.Length; q++)
            if (_isWhite[q] == white)
                n += _board.CountMoves(_squareOf[q]);
        return n;
    }

    public int CountAll() => CountSide(true) + CountSide(false);

    public float RawScore(bool squareMoves) => Evaluation.RawScore(_board, _whiteQueens, _blackQueens, squareMoves);

    /// <summary>The value of the position with a side to move, searched to a depth; every value exact.</summary>
    public int Value(bool white, int depth, float alpha, float beta)
    {
        EnsureDepth(Math.Max(depth, 0));
        RecountTracking();
        _bounded = false;
        return Minimax(white, depth, alpha, beta);
    }
}
