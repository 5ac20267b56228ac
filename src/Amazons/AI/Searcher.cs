using System.Runtime.CompilerServices;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.AI;

/// <summary>
/// The computer's searches on a compact board. Every search visits positions, draws random numbers
/// and breaks ties in exactly the order of the list algorithm; it only skips work whose result that
/// algorithm never reads. Nothing allocates once a search has started.
/// </summary>
internal sealed class Searcher
{
    private const int Infinity = 10000000;

    private readonly SearchBoard _b = new();
    private readonly IRandom _random;
    private int[] _white = Array.Empty<int>(), _black = Array.Empty<int>();
    private int _area;
    private int _rayMax;

    // The levels that list every move (the root and the one-turn searches; they never nest): a
    // side's moves as (queen, square) pairs, and one move's arrow squares.
    private int[] _moveQueens = Array.Empty<int>(), _moveSquares = Array.Empty<int>(), _arrows = Array.Empty<int>();
    // Per depth: what blocking the trial arrow changed, so freeing it needs no new walks.
    private readonly List<int[]> _undo = new();
    // One-turn scoring: per queen, how much an arrow on each square takes off its mobility.
    private int[] _cutByQueen = Array.Empty<int>();
    // Inside the deep search: each queen's ray lengths by direction, and the mobility balance, kept
    // up to date through every trial move and arrow instead of being recounted.
    private int[] _len = Array.Empty<int>();
    // The board's own arrays, held directly for the tight loops.
    private byte[] _qa = Array.Empty<byte>();
    private int[] _dirs = new int[8];
    private bool[] _isWhite = Array.Empty<bool>();
    private int[] _queens = Array.Empty<int>();
    private int _mobility;
    // Both sides' moves together, tracked like the balance.
    private int _count;
    private sbyte[] _side = Array.Empty<sbyte>();
    private LineView _view;
    // A node above the leaves: its draws, and the listing indices they named so far, in order.
    private int[] _leafDraws = Array.Empty<int>(), _leafTaken = Array.Empty<int>();
    // How many moves an inner level samples, by the number it has.
    private int[] _sampleSize = Array.Empty<int>();
    // Enough for eight queens on the widest board.
    private static readonly int[] SampleSizes = SampleSizeTable(8 * SearchBoard.MovesBufferSize(SearchBoard.MaxWidth) + 1);

    private static int[] SampleSizeTable(int count)
    {
        var table = new int[count];
        for (int n = 0; n < count; n++)
            table[n] = (int)MathF.Max(MathF.Sqrt(n / 5), 1.0f);
        return table;
    }
    // Each queen's place in its side's list, and the distances of each side's queen pairs (i before
    // j, the order the spread adds them), kept up to date like the lengths.
    private int[] _sidePos = Array.Empty<int>();
    private float[] _whitePairs = Array.Empty<float>(), _blackPairs = Array.Empty<float>();
    // Each side's pair distances summed in double precision, which holds such sums exactly.
    private double _whiteSum, _blackSum;
    // Under a root search a value outside its window is only ever compared with the window's
    // bounds, so the search visits the same positions, draws the same numbers and chooses the same
    // turn whatever such a value is: it may stop as soon as the side is known. The public value
    // search keeps every value exact.
    private bool _bounded;
    private int[] _counts = Array.Empty<int>();

    // Checked at every node above the leaves. A cancelled search throws and leaves its board as it
    // stood, so the searcher is of no further use.
    public CancellationToken Stop;

    public Searcher(IRandom random)
    {
        _random = random;
    }

    public SearchBoard Board => _b;

    public void Load(List<Piece> pieces, List<Fire> fires, GridPos dimensions)
    {
        _b.Load(pieces, fires, dimensions.x);
        _qa = _b.QueenAt;
        _side = _b.SideAt;
        _view = _b.View();
        _dirs = _b.DirectionOffsets.ToArray();
        _isWhite = _b.IsWhite;
        _queens = _b.Queens;
        int whites = 0;
        foreach (var p in pieces)
            if (p.is_white)
                whites++;
        _white = new int[whites];
        _black = new int[pieces.Count - whites];
        for (int i = 0, w = 0, b = 0; i < pieces.Count; i++)
        {
            if (pieces[i].is_white)
                _white[w++] = i;
            else
                _black[b++] = i;
        }
        _sidePos = new int[pieces.Count];
        for (int i = 0; i < _white.Length; i++)
            _sidePos[_white[i]] = i;
        for (int i = 0; i < _black.Length; i++)
            _sidePos[_black[i]] = i;
        _whitePairs = new float[Math.Max(0, _white.Length * (_white.Length - 1) / 2)];
        _blackPairs = new float[Math.Max(0, _black.Length * (_black.Length - 1) / 2)];
        _area = _b.Stride * _b.Stride;
        _rayMax = SearchBoard.MovesBufferSize(_b.Width);
        if (_counts.Length < pieces.Count)
            _counts = new int[pieces.Count];
        if (_len.Length < 8 * (pieces.Count + 1))
            _len = new int[8 * (pieces.Count + 1)];
        int most = pieces.Count * _rayMax + 1;
        _sampleSize = most <= SampleSizes.Length ? SampleSizes : SampleSizeTable(most);
        if (_leafDraws.Length < _sampleSize[most - 1])
        {
            _leafDraws = new int[_sampleSize[most - 1]];
            _leafTaken = new int[_sampleSize[most - 1]];
        }
    }

    private void EnsureDepth(int depth)
    {
        int perSide = _rayMax * Math.Max(1, _queens.Length);
        if (_moveQueens.Length < perSide)
        {
            _moveQueens = new int[perSide];
            _moveSquares = new int[perSide];
            _arrows = new int[_rayMax];
        }
        while (_undo.Count <= depth)
            _undo.Add(new int[UndoSize]);
    }

    /// <summary>Lists a side's moves into the move buffers; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ListSide(bool white)
    {
        var qs = _moveQueens;
        var ss = _moveSquares;
        int n = 0;
        Span<int> squares = stackalloc int[_rayMax];
        for (int q = 0; q < _queens.Length; q++)
        {
            if (_isWhite[q] != white)
                continue;
            int c = _b.ListMoves(_queens[q], squares);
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
        for (int q = 0; q < _queens.Length; q++)
            if (_isWhite[q] == white)
                n += _b.CountMoves(_queens[q]);
        return n;
    }

    public int CountAll() => CountSide(true) + CountSide(false);

    public float RawScore(bool squareMoves) => Evaluation.RawScore(_b, _white, _black, squareMoves);

    /// <summary>The value of the position with a side to move, searched to a depth.</summary>
    public int Value(bool white, int depth, float alpha, float beta)
    {
        EnsureDepth(Math.Max(depth, 0));
        RecountLengths();
        _bounded = false;
        return Minimax(white, depth, alpha, beta);
    }

    // ---- level 0 ----

    public (int queen, int to)? RandomMove(bool white)
    {
        EnsureDepth(0);
        int n = ListSide(white);
        if (n == 0)
            return null;
        int i = _random.Range(0, n);
        return (_moveQueens[i], _moveSquares[i]);
    }

    public int RandomShot(int queen, int to)
    {
        int from = _queens[queen];
        _b.MoveQueen(queen, to);
        Span<int> arrows = stackalloc int[_rayMax];
        int c = _b.ListMoves(to, arrows);
        int arrow = arrows[_random.Range(0, c)];
        _b.MoveQueen(queen, from);
        return arrow;
    }

    // ---- level 1 and negative: one turn, arrows scored by the square-root evaluation ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (int queen, int to, int arrow)? OneTurn(bool whitesMove, bool maximizingWhite)
    {
        EnsureDepth(0);
        int n = ListSide(whitesMove);
        int bestIndex = -1, bestArrowOfBest = 0;
        int bestScore = 0;
        var arrows = _arrows;
        for (int i = 0; i < n; i++)
        {
            int q = _moveQueens[i], to = _moveSquares[i], from = _queens[q];
            _b.MoveQueen(q, to);
            int spread = (int)Evaluation.Spread(_b, _white, _black);
            int c = _b.ListMoves(to, arrows);
            PrepareQueenCuts();
            int best = -10000, bestArrow = 0;
            for (int a = 0; a < c; a++)
            {
                int d = SquareRootScoreWithArrow(arrows[a], spread);
                if (maximizingWhite ? d > best : (a == 0 || d < best))
                {
                    best = d;
                    bestArrow = arrows[a];
                }
            }
            ClearQueenCuts();
            _b.MoveQueen(q, from);
            if (bestIndex < 0 || (maximizingWhite ? best > bestScore : best < bestScore))
            {
                bestIndex = i;
                bestScore = best;
                bestArrowOfBest = bestArrow;
            }
        }
        if (bestIndex < 0)
            return null;
        return (_moveQueens[bestIndex], _moveSquares[bestIndex], bestArrowOfBest);
    }

    /// <summary>Records each queen's mobility and, per square, how much an arrow there would take off it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareQueenCuts()
    {
        if (_cutByQueen.Length < _area * _queens.Length)
            _cutByQueen = new int[_area * _queens.Length];
        Span<int> rays = stackalloc int[8];
        for (int q = 0; q < _queens.Length; q++)
        {
            int from = _queens[q];
            int total = 0;
            int baseIndex = q * _area;
            _b.RayLengths(from, rays);
            for (int d = 0; d < 8; d++)
            {
                int len = rays[d], s = from;
                for (int k = 0; k < len; k++)
                {
                    s += _dirs[d];
                    _cutByQueen[baseIndex + s] = len - k;
                }
                total += len;
            }
            _counts[q] = total;
        }
    }

    private void ClearQueenCuts()
    {
        var dirs = _dirs;
        for (int q = 0; q < _queens.Length; q++)
        {
            int from = _queens[q];
            int baseIndex = q * _area;
            foreach (int d in dirs)
                for (int s = from + d; !_b.IsBlocked(s); s += d)
                    _cutByQueen[baseIndex + s] = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SquareRootScoreWithArrow(int arrow, int spread)
    {
        float score = 0f;
        for (int q = 0; q < _queens.Length; q++)
        {
            float term = Evaluation.Sqrt[_counts[q] - _cutByQueen[q * _area + arrow]];
            if (_isWhite[q])
                score += term;
            else
                score -= term;
        }
        score += spread;
        return (int)score;
    }

    // ---- level 2 and above: alpha-beta over whole turns ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (int queen, int to, int arrow)? Root(bool maximizingWhite, int d, float alpha, float beta)
    {
        EnsureDepth(d + 1);
        int n = ListSide(maximizingWhite);
        if (n == 0)
            return null;
        _bounded = true;
        int bestIndex = -1, bestArrowOfBest = 0, bestScore = 0;
        var arrows = _arrows;
        for (int i = 0; i < n; i++)
        {
            int q = _moveQueens[i], to = _moveSquares[i], from = _queens[q];
            _b.MoveQueen(q, to);
            int c = _b.ListMoves(to, arrows);
            int best = maximizingWhite ? -Infinity : Infinity, bestArrow = 0;
            for (int a = 0; a < c; a++)
            {
                int arrow = arrows[a];
                _b.Set(arrow);
                RecountLengths();
                int w = Minimax(!maximizingWhite, d - 1, alpha, beta);
                _b.Clear(arrow);
                if (maximizingWhite)
                {
                    if (w > best)
                    {
                        bestArrow = arrow;
                        best = w;
                    }
                    alpha = MathF.Max(alpha, w);
                }
                else
                {
                    if (w < best)
                    {
                        bestArrow = arrow;
                        best = w;
                    }
                    beta = MathF.Min(beta, w);
                }
                if (beta <= alpha)
                    break;
            }
            _b.MoveQueen(q, from);
            if (bestIndex < 0 || (maximizingWhite ? best > bestScore : best < bestScore))
            {
                bestIndex = i;
                bestScore = best;
                bestArrowOfBest = bestArrow;
            }
        }
        return (_moveQueens[bestIndex], _moveSquares[bestIndex], bestArrowOfBest);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Minimax(bool white, int depth, float alpha, float beta)
    {
        if (depth < 1)
            return PlainScore();
        Stop.ThrowIfCancellationRequested();
        if (_bounded && beta <= alpha)
        {
            // A closed window: every level looks at the first arrow of each drawn move only, and
            // no value found in here can matter; what remains is drawing the same numbers.
            DrawOnly(white, depth);
            return 0;
        }
        if (depth == 1)
            return LeafParent(white, alpha, beta);
        int n = SideCount(white);
        if (n == 0)
            return PlainScore();
        int k = _sampleSize[n];
        Span<int> picked = stackalloc int[k];
        DrawWithoutReplacement(n, picked);
        int result = white ? -Infinity : Infinity;
        var undo = _undo[depth];
        for (int m = 0; m < k; m++)
        {
            // Every trial below puts the lengths back, so each drawn index reads as it did on entry.
            int q = FindMove(white, picked[m], out int to), from = _queens[q];
            MoveTracked(q, to);
            // The arrows in listing order, straight off the queen's tracked rays; along its own
            // line an arrow's runs are known from where it stands on the ray.
            bool cut = false;
            for (int d = 0; d < 8 && !cut; d++)
            {
                int len = _len[Slot(q) + d], step = _dirs[d], axis = d < 4 ? d : 7 - d;
                for (int i = 1; i <= len; i++)
                {
                    int arrow = to + step * i;
                    if (d < 4)
                        BlockTracked(arrow, undo, axis, len - i, i - 1);
                    else
                        BlockTracked(arrow, undo, axis, i - 1, len - i);
                    int t = Minimax(!white, depth - 1, alpha, beta);
                    UnblockTracked(arrow, undo);
                    if (Take(white, t, ref result, ref alpha, ref beta))
                    {
                        cut = true;
                        break;
                    }
                }
            }
            MoveTracked(q, from);
        }
        return result;
    }

    /// <summary>
    /// Draws picked.Length moves without replacement from a list of n, as taking each drawn entry
    /// out of the list would: each draw is an index among the entries left, turned into an index of
    /// the full listing. The drawn indices come back in drawing order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DrawWithoutReplacement(int n, Span<int> picked)
    {
        int k = picked.Length;
        Span<int> removed = stackalloc int[k];
        for (int taken = 0; taken < k; taken++)
            picked[taken] = Resolve(_random.Range(0, n - taken), taken, removed);
    }

    /// <summary>
    /// Turns a draw among the entries left, after count earlier ones were taken out (their listing
    /// indices kept sorted in removed), into an index of the full listing, and takes it out too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Resolve(int draw, int count, Span<int> removed)
    {
        int idx = draw, at = 0;
        while (at < count && removed[at] <= idx)
        {
            idx++;
            at++;
        }
        for (int j = count; j > at; j--)
            removed[j] = removed[j - 1];
        removed[at] = idx;
        return idx;
    }

    /// <summary>The plain score from the tracked balance: exact, as every term is a whole number.</summary>
    private int PlainScore() => _mobility + (int)SpreadWithMove(true, -1, 0);

    /// <summary>Counts every queen's rays afresh; the tracked operations keep them right from here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RecountLengths()
    {
        int mobility = 0, count = 0;
        for (int q = 0; q < _queens.Length; q++)
        {
            int total = OwnLengths(q);
            mobility += _isWhite[q] ? total : -total;
            count += total;
        }
        _mobility = mobility;
        _count = count;
        PairDistances(_white, _whitePairs);
        PairDistances(_black, _blackPairs);
        _whiteSum = Sum(_whitePairs);
        _blackSum = Sum(_blackPairs);
    }

    private static double Sum(float[] pairs)
    {
        double sum = 0;
        foreach (float p in pairs)
            sum += p;
        return sum;
    }

    // Queen q's eight lengths; slot 0 absorbs the updates aimed at squares without a queen.
    private static int Slot(int q) => (q + 1) << 3;

    private int OwnLengths(int q)
    {
        var lengths = _len.AsSpan(Slot(q), 8);
        _b.RayLengths(_queens[q], lengths);
        int total = 0;
        foreach (int l in lengths)
            total += l;
        return total;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OwnTotal(int q)
    {
        var len = _len;
        int s = Slot(q);
        return len[s] + len[s + 1] + len[s + 2] + len[s + 3] + len[s + 4] + len[s + 5] + len[s + 6] + len[s + 7];
    }

    private const int UndoSize = 18;

    /// <summary>
    /// Blocks a free square: the queens at the ends of its lines now stop before it. What changed
    /// is kept in undo for <see cref="UnblockTracked"/>. The square lies on a ray whose runs along
    /// its own axis are known: toward the axis direction and away from it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlockTracked(int square, int[] undo, int knownAxis, int toward, int away)
    {
        _b.Set(square);
        var queenAt = _qa;
        var side = _side;
        var len = _len;
        var dirs = _dirs;
        var view = _view;
        int mobility = 0, count = 0;
        for (int axis = 0; axis < 4; axis++)
        {
            int d = dirs[axis], r1 = toward, r2 = away;
            if (axis != knownAxis)
                view.Runs(square, axis, out r1, out r2);
            int x = square + d * (r1 + 1);
            int y = square - d * (r2 + 1);
            int sx = (queenAt[x] << 3) + 7 - axis, sy = (queenAt[y] << 3) + axis;
            len[sx] -= r2 + 1;
            len[sy] -= r1 + 1;
            undo[2 * axis] = sx;
            undo[2 * axis + 1] = sy;
            undo[8 + 2 * axis] = r2 + 1;
            undo[9 + 2 * axis] = r1 + 1;
            mobility -= side[x] * (r2 + 1) + side[y] * (r1 + 1);
            count -= (side[x] & 1) * (r2 + 1) + (side[y] & 1) * (r1 + 1);
        }
        undo[16] = mobility;
        undo[17] = count;
        _mobility += mobility;
        _count += count;
    }

    /// <summary>Frees the square blocked last with this undo record, with everything else as it left it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UnblockTracked(int square, int[] undo)
    {
        _b.Clear(square);
        var len = _len;
        for (int i = 0; i < 8; i++)
            len[undo[i]] += undo[8 + i];
        _mobility -= undo[16];
        _count -= undo[17];
    }

    /// <summary>Moves a queen and brings every tracked length and the balance up to date.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveTracked(int q, int to)
    {
        int sign = _isWhite[q] ? 1 : -1;
        int own = OwnTotal(q);
        _mobility -= sign * own;
        _count -= own;
        int from = _queens[q];
        _b.Clear(from);
        _qa[from] = 0;
        _side[from] = 0;
        ShiftEnds(from, +1);
        _b.Set(to);
        _qa[to] = (byte)(q + 1);
        _side[to] = (sbyte)sign;
        _queens[q] = to;
        ShiftEnds(to, -1);
        own = OwnLengths(q);
        _mobility += sign * own;
        _count += own;
        if (sign > 0)
        {
            UpdatePairs(_white, _sidePos[q], _whitePairs);
            _whiteSum = Sum(_whitePairs);
        }
        else
        {
            UpdatePairs(_black, _sidePos[q], _blackPairs);
            _blackSum = Sum(_blackPairs);
        }
    }

    /// <summary>
    /// After a square opens (+1) or closes (-1): along each line through it, a queen at either end
    /// gains or loses the squares from it to the other end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShiftEnds(int square, int way)
    {
        var queenAt = _qa;
        var side = _side;
        var len = _len;
        var dirs = _dirs;
        var view = _view;
        int mobility = 0, count = 0;
        for (int axis = 0; axis < 4; axis++)
        {
            int d = dirs[axis];
            view.Runs(square, axis, out int r1, out int r2);
            int x = square + d * (r1 + 1);
            int y = square - d * (r2 + 1);
            int cx = way * (r2 + 1), cy = way * (r1 + 1);
            // The queen at x looks back along -d, the opposite direction of this axis.
            len[(queenAt[x] << 3) + 7 - axis] += cx;
            len[(queenAt[y] << 3) + axis] += cy;
            mobility += side[x] * cx + side[y] * cy;
            count += (side[x] & 1) * cx + (side[y] & 1) * cy;
        }
        _mobility += mobility;
        _count += count;
    }

    /// <summary>
    /// A node one turn above the leaves, as Minimax with depth 1, without listing moves or making
    /// arrows: the drawn moves are found from the tracked ray lengths; a trial move changes the
    /// mobility balance only along the lines through the two squares, and each arrow lowers it only
    /// along the lines through its own square.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int LeafParent(bool white, float alpha, float beta)
    {
        int n = SideCount(white);
        if (n == 0)
            return PlainScore();

        // The draws are all made now; which entry each one names is worked out only for the moves
        // looked at, which is often just the first.
        int k = _sampleSize[n];
        var draws = _leafDraws;
        var taken = _leafTaken;
        for (int i = 0; i < k; i++)
            draws[i] = _random.Range(0, n - i);

        var dirs = _dirs;
        var side = _side;
        var view = _view;
        int result = white ? -Infinity : Infinity;
        Span<int> rays = stackalloc int[8];
        int cutAt = white ? (int)MathF.Ceiling(beta) : (int)MathF.Floor(alpha);
        int[] movers = white ? _white : _black;
        float[] moverPairs = white ? _whitePairs : _blackPairs;
        double moverSum = white ? _whiteSum : _blackSum;
        for (int m = 0; m < k; m++)
        {
            int q = FindMove(white, Resolve(draws[m], m, taken), out int to);
            int from = _queens[q];
            int sign = _isWhite[q] ? 1 : -1;
            // The trial is only half made: the square it leaves is freed, the square it takes stays
            // empty. The lines through the square left see the queen lifted, as they should; the
            // runs from the new square do not read it; and no line crossing an arrow's ray passes
            // through it. So the effect on the balance is worked out along the lines through the
            // two squares, and one square puts the board back.
            int delta = -sign * OwnTotal(q);
            _b.Clear(from);
            delta += view.Ends(from, -1);
            delta -= view.EndsAndRays(to, rays);
            int c = 0;
            foreach (int l in rays)
                c += l;
            delta += sign * c;
            // The spread: the exact sum of its terms decides the truncation unless it lies within
            // the single-precision order's rounding of a whole number; then that order decides.
            double changed = moverSum + PairChange(movers, _sidePos[q], to, moverPairs);
            double exact = white ? changed - _blackSum : _whiteSum - changed;
            double nearest = Math.Round(exact);
            int spread = nearest != 0 && Math.Abs(exact - nearest) < 1e-3 ? (int)SpreadWithMove(white, _sidePos[q], to) : (int)exact;
            int baseScore = _mobility + delta + spread;
            bool cut = false;
            for (int d = 0; d < 8 && !cut; d++)
            {
                int step = dirs[d], len = rays[d];
                if (len == 0)
                    continue;
                // Along the ray's own line the ends are this queen and whatever stands beyond the
                // ray, so only the three crossing lines need a look.
                int axis = d < 4 ? d : 7 - d;
                int beyond = side[to + step * (len + 1)];
                if (_bounded)
                {
                    // Any order will do here: far squares first, as they cost the mover least.
                    // The window is open on entry, so a score cuts off exactly when it reaches the
                    // far bound, a whole number.
                    for (int i = len; i > 0; i--)
                    {
                        int own = sign * (len - i + 1) + beyond * i;
                        int t = baseScore - own - view.Ends(to + step * i, axis);
                        if (white ? t > result : t < result)
                            result = t;
                        if (white ? t >= cutAt : t <= cutAt)
                        {
                            cut = true;
                            break;
                        }
                    }
                }
                else
                {
                    for (int i = 1; i <= len; i++)
                    {
                        int own = sign * (len - i + 1) + beyond * i;
                        if (Take(white, baseScore - own - view.Ends(to + step * i, axis), ref result, ref alpha, ref beta))
                        {
                            cut = true;
                            break;
                        }
                    }
                }
            }
            _b.Set(from);
            if (cut && _bounded)
                return result;
        }
        return result;
    }

    /// <summary>Distances of a side's queen pairs (i before j), in the order the spread adds them.</summary>
    private void PairDistances(int[] sideQueens, float[] pairs)
    {
        int p = 0;
        for (int i = 0; i < sideQueens.Length; i++)
            for (int j = i + 1; j < sideQueens.Length; j++)
                pairs[p++] = Distance(_queens[sideQueens[i]], _queens[sideQueens[j]]);
    }

    /// <summary>Refreshes the pairs of one queen of a side after it moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdatePairs(int[] sideQueens, int moved, float[] pairs)
    {
        int c = sideQueens.Length, at = _queens[sideQueens[moved]];
        for (int i = 0; i < moved; i++)
            pairs[PairIndex(c, i, moved)] = Distance(_queens[sideQueens[i]], at);
        for (int j = moved + 1; j < c; j++)
            pairs[PairIndex(c, moved, j)] = Distance(at, _queens[sideQueens[j]]);
    }

    /// <summary>How much a side's pair distances change in sum when one of its queens stands on a square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double PairChange(int[] sideQueens, int moved, int at, float[] pairs)
    {
        int c = sideQueens.Length;
        double change = 0;
        for (int i = 0; i < moved; i++)
            change += Distance(_queens[sideQueens[i]], at) - (double)pairs[PairIndex(c, i, moved)];
        for (int j = moved + 1; j < c; j++)
            change += Distance(at, _queens[sideQueens[j]]) - (double)pairs[PairIndex(c, moved, j)];
        return change;
    }

    /// <summary>Where pair (i, j), i before j, of a side of c queens sits among its pairs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PairIndex(int c, int i, int j) => i * (2 * c - i - 1) / 2 + j - i - 1;

    /// <summary>
    /// The spread in the scoring rule's order from the tracked pair distances, with one queen (its
    /// place in its side's list, -1 for none) of the side to move on another square.
    /// </summary>
    private float SpreadWithMove(bool white, int moved, int at)
    {
        float spread = 0f;
        spread = Chain(spread, _white, white ? moved : -1, at, _whitePairs, 1f);
        return Chain(spread, _black, white ? -1 : moved, at, _blackPairs, -1f);
    }

    private float Chain(float spread, int[] sideQueens, int moved, int at, float[] pairs, float way)
    {
        int p = 0;
        for (int i = 0; i < sideQueens.Length; i++)
        {
            for (int j = i + 1; j < sideQueens.Length; j++, p++)
            {
                float d = i == moved ? Distance(at, _queens[sideQueens[j]])
                    : j == moved ? Distance(_queens[sideQueens[i]], at)
                    : pairs[p];
                if (way > 0)
                    spread += d;
                else
                    spread -= d;
            }
        }
        return spread;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Distance(int s1, int s2) => Evaluation.Distance(_b, s1, s2);

    /// <summary>The queen and square of a side's move by its index in the listing, read off the tracked lengths.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindMove(bool white, int index, out int to)
    {
        var len = _len;
        foreach (int q in white ? _white : _black)
        {
            int s = Slot(q);
            for (int dir = 0; dir < 8; dir++)
            {
                int l = len[s + dir];
                if (index < l)
                {
                    to = _queens[q] + _dirs[dir] * (index + 1);
                    return q;
                }
                index -= l;
            }
        }
        throw new InvalidOperationException("move index beyond the listing");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SideCount(bool white) => white ? (_count + _mobility) >> 1 : (_count - _mobility) >> 1;

    /// <summary>
    /// Minimax under a closed window, for its draws alone: each level draws its sample and tries only
    /// the first arrow of each drawn move.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawOnly(bool white, int depth)
    {
        int n = SideCount(white);
        if (n == 0)
            return;
        int k = _sampleSize[n];
        Span<int> picked = stackalloc int[k];
        DrawWithoutReplacement(n, picked);
        if (depth == 1)
            return;
        for (int m = 0; m < k; m++)
        {
            int q = FindMove(white, picked[m], out int to);
            int from = _queens[q];
            MoveTracked(q, to);
            int dir = 0;
            while (_len[Slot(q) + dir] == 0)
                dir++;
            // The nearest square of the first ray: nothing between it and the queen.
            int arrow = to + _dirs[dir], rest = _len[Slot(q) + dir] - 1;
            var undo = _undo[depth];
            if (dir < 4)
                BlockTracked(arrow, undo, dir, rest, 0);
            else
                BlockTracked(arrow, undo, 7 - dir, 0, rest);
            DrawOnly(!white, depth - 1);
            UnblockTracked(arrow, undo);
            MoveTracked(q, from);
        }
    }

    /// <summary>A child's value joins the node's result and window; true when the rest of the arrows are cut off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Take(bool white, int t, ref int result, ref float alpha, ref float beta)
    {
        // Plain comparisons: the bounds are whole numbers, never NaN or negative zero.
        if (white)
        {
            if (t > result)
                result = t;
            if (t > alpha)
                alpha = t;
        }
        else
        {
            if (t < result)
                result = t;
            if (t < beta)
                beta = t;
        }
        return beta <= alpha;
    }
}
