using Amazons.Engine;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Match;

// The expert strengths' turns and the hint: the engine's search on a copy of the position, off the
// frame thread, stopped by its token whenever the position it was asked about goes away.
public partial class GameManager
{
    /// <summary>When set, the expert searches with these limits instead of its strength's time.</summary>
    public SearchLimits? expert_limits;

    private CancellationTokenSource? _hintStop;
    private (int stamp, EngineTurn turn)? _hint;
    private int _positionStamp;

    /// <summary>The hint on show, if any: queen square, target and arrow.</summary>
    public (GridPos queen, GridPos target, GridPos arrow)? HintShown =>
        _hint is { } h && h.stamp == PositionStamp ? (h.turn.FromCell, h.turn.ToCell, h.turn.ArrowCell) : null;

    /// <summary>True while the expert works out a hint.</summary>
    public bool HintThinking => _hintStop != null;

    // Changes whenever a turn, an undo or a redo changes the board.
    private int PositionStamp => HashCode.Combine(turns, fires.Count, whites_turn, _positionStamp, moved_an_amazon);

    /// <summary>
    /// The expert's search for the side to move at the given strength, read from the lists now; the
    /// returned work may run on any thread and ends soon after its token is cancelled.
    /// </summary>
    private Func<CancellationToken, (PieceMove? move, string? log)> PrepareExpertSearch(int level, ulong seed)
    {
        if (Expert.CannotHold(pieces, dimensions) is { } why)
        {
            // A position the engine's board cannot hold: the strongest classic level plays instead.
            string line = $"{why}: the computer plays this turn at level 3";
            Host.Saves.Note("computer", line);
            var fallback = AI.AI.PrepareBestMoveAndShot(whites_turn, pieces, fires, dimensions, 3, new Pcg32(seed));
            return token => (fallback(token).move, line);
        }
        var board = EngineBoard.FromLists(pieces, fires, dimensions, whites_turn);
        var queens = pieces.Select(p => (p, p.position)).ToArray();
        var limits = expert_limits ?? Expert.LimitsFor(level, seed, Host.Services.ExpertThreads);
        return token =>
        {
            var result = Expert.Think(board, limits, Expert.TableFor(limits.Threads), null, token);
            token.ThrowIfCancellationRequested();
            if (result == null)
                return (null, null);
            var move = Expert.ToPieceMove(result.Turn, queens);
            return (move, $"expert: depth {result.Depth}, {result.Nodes} positions, {result.Elapsed.TotalMilliseconds:0} ms");
        };
    }

    /// <summary>The expert's turn searched here and now, for hosts without background work.</summary>
    private PieceMove? ExpertTurnNow()
    {
        var (move, log) = PrepareExpertSearch(ai_difficulty, (ulong)Host.Random.Range(0, int.MaxValue))(CancellationToken.None);
        if (log != null)
            Host.App.Log(log);
        return move;
    }

    /// <summary>
    /// Shows the expert's suggestion for the side to move, drawn as the turn itself, until the
    /// position changes or the player dismisses it (pressed again, it goes). It never moves anything;
    /// pressed while the computer is to move, after the queen of this turn has moved, or after the
    /// end, it does nothing.
    /// </summary>
    public void ShowHint()
    {
        // No computer help against a person.
        if (online != null)
            return;
        if (HintShown != null)
        {
            DismissHint();
            return;
        }
        if (game_ended || moved_an_amazon || BoardLocked || _hintStop != null)
            return;
        var stop = new CancellationTokenSource();
        _hintStop = stop;
        int stamp = PositionStamp;
        var work = PrepareExpertSearch(Expert.ExpertLevel, (ulong)Host.Random.Range(0, int.MaxValue));
        var search = Host.Services.SearchInBackground
            ? Host.Services.Background.Run(work, stop.Token)
            : Task.FromResult(work(stop.Token));
        StartRoutine(WaitForHint(search, stop, stamp));
    }

    private IEnumerable<float> WaitForHint(Task<(PieceMove? move, string? log)> search, CancellationTokenSource stop, int stamp)
    {
        foreach (var step in UntilDone(search))
            yield return step;
        if (_hintStop == stop)
            _hintStop = null;
        stop.Dispose();
        if (!search.IsCompletedSuccessfully || search.Result.move is not { } m || stamp != PositionStamp)
            yield break;
        _hint = (stamp, new EngineTurn(EngineTurn.Square(m.piece.position), EngineTurn.Square(m.to_pos), EngineTurn.Square(m.from_pos)));
    }

    /// <summary>Takes the hint on show off the board; true when there was one.</summary>
    public bool DismissHint()
    {
        bool shown = HintShown != null;
        _hint = null;
        return shown;
    }

    /// <summary>The board is about to change under a hint: its search stops and it is no longer shown.</summary>
    private void CancelHint()
    {
        _positionStamp++;
        _hint = null;
        if (_hintStop is { } stop)
        {
            _hintStop = null;
            stop.Cancel();
        }
    }
}
