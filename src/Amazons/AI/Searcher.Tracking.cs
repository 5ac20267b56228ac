using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Amazons.AI;

/// <summary>
/// Trial moves and arrows that keep the tracked state (the class remarks list it) up to date
/// instead of recounting it, and the recount that checks it.
/// </summary>
internal sealed partial class Searcher
{
    /// <summary>What blocking one square took off the tracked state, so freeing it needs no new walks.</summary>
    private struct BlockUndo
    {
        public FourLines Lines;
        public int Mobility, Moves;
    }

    /// <summary>Along one line through a square: which two ray entries (at the line's ends) reach how far through it.</summary>
    private struct LineReach
    {
        public int TowardSlot, TowardReach, AwaySlot, AwayReach;
    }

    [InlineArray(4)]
    private struct FourLines
    {
        private LineReach _axis0;
    }

    /// <summary>Counts every queen's rays and pair distances afresh; the tracked operations keep them right from here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RecountTracking()
    {
        int mobility = 0, moves = 0;
        for (int q = 0; q < _squareOf.Length; q++)
        {
            int total = OwnLengths(q);
            mobility += _isWhite[q] ? total : -total;
            moves += total;
        }
        _mobilityBalance = mobility;
        _moveTotal = moves;
        PairDistances(_whiteQueens, _whitePairs);
        PairDistances(_blackQueens, _blackPairs);
        _whitePairSum = Sum(_whitePairs);
        _blackPairSum = Sum(_blackPairs);
        CheckTracking();
    }

    /// <summary>Queen q's eight ray lengths start here; slot 0 absorbs the updates aimed at squares without a queen.</summary>
    private static int Slot(int q) => (q + 1) << 3;

    /// <summary>The axis (0 to 3, the first four directions) that direction d runs along.</summary>
    private static int AxisOf(int d) => d < 4 ? d : 7 - d;

    private int OwnLengths(int q)
    {
        var lengths = _rayLengths.AsSpan(Slot(q), 8);
        _board.RayLengths(_squareOf[q], lengths);
        int total = 0;
        foreach (int l in lengths)
            total += l;
        return total;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OwnTotal(int q)
    {
        var len = _rayLengths;
        int s = Slot(q);
        return len[s] + len[s + 1] + len[s + 2] + len[s + 3] + len[s + 4] + len[s + 5] + len[s + 6] + len[s + 7];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SideCount(bool white) => white ? (_moveTotal + _mobilityBalance) >> 1 : (_moveTotal - _mobilityBalance) >> 1;

    /// <summary>The queen and square of a side's move by its index in the listing, read off the tracked lengths.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindMove(bool white, int index, out int to)
    {
        var len = _rayLengths;
        foreach (int q in white ? _whiteQueens : _blackQueens)
        {
            int s = Slot(q);
            for (int dir = 0; dir < 8; dir++)
            {
                int l = len[s + dir];
                if (index < l)
                {
                    to = _squareOf[q] + _directionOffset[dir] * (index + 1);
                    return q;
                }
                index -= l;
            }
        }
        throw new InvalidOperationException("move index beyond the listing");
    }

    /// <summary>
    /// Blocks square i of a queen's ray in direction d (ray length len, i counted from 1): along the
    /// ray's own axis its runs are known from where it stands.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlockOnRay(int square, ref BlockUndo undo, int d, int len, int i)
    {
        // The first four directions run along their axis, the last four against it.
        if (d < 4)
            BlockTracked(square, ref undo, d, len - i, i - 1);
        else
            BlockTracked(square, ref undo, 7 - d, i - 1, len - i);
    }

    /// <summary>
    /// Blocks a free square: the queens at the ends of its lines now stop before it. What changed
    /// is kept in undo for <see cref="UnblockTracked"/>. The square's runs along knownAxis are
    /// given: toward the axis direction and away from it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlockTracked(int square, ref BlockUndo undo, int knownAxis, int toward, int away)
    {
        _board.Set(square);
        var lines = _lines;
        int mobility = 0, moves = 0;
        for (int axis = 0; axis < 4; axis++)
        {
            int r1 = toward, r2 = away;
            if (axis != knownAxis)
                lines.Runs(square, axis, out r1, out r2);
            mobility += ShiftLine(square, axis, r1, r2, -1, ref moves, out undo.Lines[axis]);
        }
        undo.Mobility = mobility;
        undo.Moves = moves;
        _mobilityBalance += mobility;
        _moveTotal += moves;
        CheckTracking();
    }

    /// <summary>Frees the square blocked last with this undo record, with everything else as it left it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UnblockTracked(int square, ref BlockUndo undo)
    {
        _board.Clear(square);
        var len = _rayLengths;
        for (int axis = 0; axis < 4; axis++)
        {
            ref var lost = ref undo.Lines[axis];
            len[lost.TowardSlot] += lost.TowardReach;
            len[lost.AwaySlot] += lost.AwayReach;
        }
        _mobilityBalance -= undo.Mobility;
        _moveTotal -= undo.Moves;
        CheckTracking();
    }

    /// <summary>Moves a queen and brings every tracked length, the balance and the pairs up to date.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveTracked(int q, int to)
    {
        int sign = _isWhite[q] ? 1 : -1;
        int own = OwnTotal(q);
        _mobilityBalance -= sign * own;
        _moveTotal -= own;
        int from = _squareOf[q];
        _board.Clear(from);
        _queenAt[from] = 0;
        _sideAt[from] = 0;
        ShiftEnds(from, +1);
        _board.Set(to);
        _queenAt[to] = (byte)(q + 1);
        _sideAt[to] = (sbyte)sign;
        _squareOf[q] = to;
        ShiftEnds(to, -1);
        own = OwnLengths(q);
        _mobilityBalance += sign * own;
        _moveTotal += own;
        if (sign > 0)
        {
            UpdatePairs(_whiteQueens, _placeInSide[q], _whitePairs);
            _whitePairSum = Sum(_whitePairs);
        }
        else
        {
            UpdatePairs(_blackQueens, _placeInSide[q], _blackPairs);
            _blackPairSum = Sum(_blackPairs);
        }
        CheckTracking();
    }

    /// <summary>
    /// After a square opens (+1) or closes (-1): along each line through it, a queen at either end
    /// gains or loses what it reaches through the square.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShiftEnds(int square, int way)
    {
        var lines = _lines;
        int mobility = 0, moves = 0;
        for (int axis = 0; axis < 4; axis++)
        {
            lines.Runs(square, axis, out int r1, out int r2);
            mobility += ShiftLine(square, axis, r1, r2, way, ref moves, out _);
        }
        _mobilityBalance += mobility;
        _moveTotal += moves;
    }

    /// <summary>
    /// One line through a square that opens (way +1) or closes (-1), with its runs toward and away
    /// from the axis direction: the queens at the line's ends (<see cref="LineEnds"/>) gain or lose
    /// their reach through the square in their ray entries. Returns the change of the balance, adds
    /// the change of the move total to moves, and says which entries changed by how much.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ShiftLine(int square, int axis, int toward, int away, int way, ref int moves, out LineReach changed)
    {
        var ends = new LineEnds(square, _directionOffset[axis], toward, away);
        var queenAt = _queenAt;
        var len = _rayLengths;
        // The queen beyond the toward run looks back along the opposite direction, 7 - axis.
        changed.TowardSlot = (queenAt[ends.TowardEnd] << 3) + 7 - axis;
        changed.TowardReach = ends.TowardEndReach;
        changed.AwaySlot = (queenAt[ends.AwayEnd] << 3) + axis;
        changed.AwayReach = ends.AwayEndReach;
        len[changed.TowardSlot] += way * changed.TowardReach;
        len[changed.AwaySlot] += way * changed.AwayReach;
        int towardSide = _sideAt[ends.TowardEnd], awaySide = _sideAt[ends.AwayEnd];
        // Either side counts one: 1 & 1 and -1 & 1 are both 1.
        moves += way * ends.Signed(towardSide & 1, awaySide & 1);
        return way * ends.Signed(towardSide, awaySide);
    }

    /// <summary>
    /// Debug builds only: recounts the tracked state from the board after a tracked operation and
    /// throws, naming the operation, when they differ.
    /// </summary>
    /// <remarks>
    /// Every call is checked: the tests' searches are small next to the list search they are
    /// compared with, and a recount on every call costs the suite no measurable time.
    /// </remarks>
    [Conditional("DEBUG")]
    private void CheckTracking([CallerMemberName] string after = "")
    {
        string? fault = TrackingFault();
        if (fault != null)
            throw new InvalidOperationException($"tracked search state wrong after {after}: {fault}");
    }

    /// <summary>What differs between the tracked state and a recount from the board; null when nothing does.</summary>
    internal string? TrackingFault()
    {
        string? board = _board.Inconsistency();
        if (board != null)
            return board;
        Span<int> rays = stackalloc int[8];
        int mobility = 0, moves = 0;
        for (int q = 0; q < _squareOf.Length; q++)
        {
            _board.RayLengths(_squareOf[q], rays);
            for (int d = 0; d < 8; d++)
                if (_rayLengths[Slot(q) + d] != rays[d])
                    return $"queen {q} direction {d}: {_rayLengths[Slot(q) + d]} tracked, {rays[d]} on the board";
            int total = 0;
            foreach (int l in rays)
                total += l;
            mobility += _isWhite[q] ? total : -total;
            moves += total;
        }
        if (mobility != _mobilityBalance)
            return $"mobility balance {_mobilityBalance} tracked, {mobility} counted";
        if (moves != _moveTotal)
            return $"move total {_moveTotal} tracked, {moves} counted";
        return PairFault(_whiteQueens, _whitePairs, _whitePairSum, "white") ?? PairFault(_blackQueens, _blackPairs, _blackPairSum, "black");
    }
}
