using System.Collections;
using System.Diagnostics;
using Amazons.Rules;

namespace Amazons.Match;

// The match's one history (its position, its turns with their times, the undo/redo cursor) and
// undo and redo, half a turn at a time, over it.
public partial class GameManager
{
    private MatchHistory? _history;
    // The queens of the history's position in its listing order: a recorded turn names its queen by index.
    private Piece[] _historyQueens = Array.Empty<Piece>();

    /// <summary>
    /// The one history of the match: the position on the board, every recorded turn with its time,
    /// and the undo/redo cursor. While nothing is recorded it follows the board lists, on which a
    /// set-up puts its queens and arrows directly.
    /// </summary>
    public MatchHistory History
    {
        get
        {
            if (_history == null || (_history.Recorded.Count == 0 && !ListsShow(_history.Position)))
            {
                _history = new MatchHistory(Position.FromLists(pieces, fires, dimensions, whites_turn));
                _historyQueens = pieces.ToArray();
            }
            return _history;
        }
    }

    /// <summary>Turns completed in this match: the history's cursor. White is to move when it is even (from the standard start).</summary>
    public int turns => _history?.Turns ?? 0;

    /// <summary>The side to move has moved its queen and owes the arrow.</summary>
    public bool moved_an_amazon => _history?.QueenMoved ?? false;

    /// <summary>Queen moves of the match in order, with the redo tail: a view of the history.</summary>
    public IReadOnlyList<PieceMove> past_moves => new MovesView(this);

    /// <summary>Arrows of the match in order, with the redo tail: a view of the history.</summary>
    public IReadOnlyList<PastFire> past_fires_positions => new FiresView(this);

    private IReadOnlyList<HistoryTurn> Recorded => _history?.Recorded ?? Array.Empty<HistoryTurn>();

    private sealed class MovesView(GameManager gm) : IReadOnlyList<PieceMove>
    {
        public int Count => gm.Recorded.Count;

        public PieceMove this[int index]
        {
            get
            {
                var t = gm.Recorded[index];
                return new PieceMove(gm._historyQueens[t.Queen], t.To, t.From);
            }
        }

        public IEnumerator<PieceMove> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private sealed class FiresView(GameManager gm) : IReadOnlyList<PastFire>
    {
        // Only the last recorded turn may still owe its arrow.
        public int Count => gm.Recorded.Count > 0 && gm.Recorded[^1].Arrow == null ? gm.Recorded.Count - 1 : gm.Recorded.Count;

        public PastFire this[int index] => index < Count
            ? new PastFire(gm.Recorded[index].Arrow!.Value, index)
            : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<PastFire> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Whether the board lists hold the position: the same queens, squares and arrows, and the same side to move.</summary>
    private bool ListsShow(Position p)
    {
        if (p.Width != width || p.QueenCount != pieces.Count || _historyQueens.Length != pieces.Count
            || p.Arrows.Count != fires.Count || p.WhiteToMove != whites_turn)
            return false;
        for (int i = 0; i < pieces.Count; i++)
            if (!ReferenceEquals(_historyQueens[i], pieces[i]) || p.QueenSquare(i) != pieces[i].position || p.IsWhite(i) != pieces[i].is_white)
                return false;
        for (int i = 0; i < fires.Count; i++)
            if (p.Arrows[i] != fires[i].position)
                return false;
        return true;
    }

    /// <summary>Takes a history whose position's queens are the given ones, in its listing order.</summary>
    private void StartHistory(MatchHistory history, Piece[] queens)
    {
        _history = history;
        _historyQueens = queens;
    }

    // The board lists are the scene's copy of the history's position; a Debug build checks them after every step.
    [Conditional("DEBUG")]
    private void CheckListsFollowHistory(string step)
    {
        if (_history == null)
            return;
        var p = _history.Position;
        bool same = p.QueenCount == _historyQueens.Length && p.Arrows.SequenceEqual(fires.Select(f => f.position))
            && Enumerable.Range(0, p.QueenCount).All(i => p.QueenSquare(i) == _historyQueens[i].position);
        if (!same)
            throw new InvalidOperationException($"after {step} the board lists differ from the history's position");
    }

    private void AddAPastMove(Piece piece_moved) => _history!.MoveQueen(piece_moved.last_position, piece_moved.cur_position);

    // The seconds the turn took go with it into the history.
    private void AddAPastFire(GridPos fire_pos) => _history!.ShootArrow(fire_pos, time_spent_on_this_move);

    /// <summary>Undo one step: the owed arrow's queen move, or the previous turn's arrow.</summary>
    public void RevertAMove()
    {
        if (EndedOffTheBoard)
            return;
        bool changed = RevertStep();
        FindDeadPieces();
        if (changed)
            ShowSteppedPosition();
    }

    /// <summary>Redo one recorded step.</summary>
    public void RevertToAFutureMove()
    {
        if (EndedOffTheBoard)
            return;
        bool changed = ForwardStep();
        FindDeadPieces();
        if (changed)
            ShowSteppedPosition();
    }

    /// <summary>
    /// The player's undo. Between two players it is one step. Against the computer it takes back the
    /// player's last whole turn together with the computer's reply, landing on the player's turn, so
    /// the computer is never left in a half-made turn.
    /// </summary>
    public void Undo()
    {
        // Online, a turn is taken back only when the opponent agrees; half a turn is the player's own.
        if (online != null && !moved_an_amazon)
            online.AskTakeback();
        else
            StepAsPlayer(RevertAMove, CanUndo, RevertStep);
    }

    /// <summary>The player's redo: one step between two players; against the computer the player's turn and the recorded reply.</summary>
    public void Redo()
    {
        if (online == null)
            StepAsPlayer(RevertToAFutureMove, CanRedo, ForwardStep);
    }

    /// <summary>Steps against the computer until the player is to move with the turn still whole, or the match ends.</summary>
    private void StepAsPlayer(Action oneStep, bool possible, Func<bool> step)
    {
        if (PlayerSide is not { } playerWhite)
        {
            oneStep();
            return;
        }
        if (!possible)
            return;
        while (step())
            if (game_ended || (!moved_an_amazon && whites_turn == playerWhite))
                break;
        FindDeadPieces();
        ShowSteppedPosition();
    }

    /// <summary>The side the person plays against the computer; none between two players (or the computer against itself).</summary>
    public bool? PlayerSide => ai_white == ai_black ? null : ai_black;

    /// <summary>Whether the player's undo would take anything back: against the computer, a turn of the player's own.</summary>
    public bool CanUndo
    {
        get
        {
            if (EndedOffTheBoard)
                return false;
            // Online, the opponent is asked to take back this player's last turn while the match goes on.
            if (online != null && !moved_an_amazon)
                return online.CanAskTakeback;
            int onBoard = turns + (moved_an_amazon ? 1 : 0);
            if (PlayerSide is not { } playerWhite)
                return onBoard > 0;
            for (int i = 0; i < onBoard && i < past_moves.Count; i++)
                if (past_moves[i].piece.is_white == playerWhite)
                    return true;
            return false;
        }
    }

    /// <summary>Whether a recorded step waits to be replayed.</summary>
    public bool CanRedo => !EndedOffTheBoard && _history is { CanRedo: true };

    /// <summary>Takes back one step of the history, without redrawing; false when there was none.</summary>
    private bool RevertStep()
    {
        var history = History;
        if (history.QueenMoved)
        {
            game_ended = false;
            var m = past_moves[turns];
            m.piece.RevertMove(m.from_pos, turns);
            history.Undo();
            CheckListsFollowHistory("taking back a queen move");
            if (piece_selected != null)
            {
                piece_selected.waiting_to_shoot = false;
                piece_selected.Deselect();
                piece_selected = null;
            }
            return true;
        }
        // Arrows a set-up placed before the first turn are not the history's to take back.
        if (history.Turns > 0)
        {
            game_ended = false;
            fire_spawner.RemoveAFire(fires.Count - 1);
            history.Undo();
            CheckListsFollowHistory("taking back an arrow");
            whites_turn = !whites_turn;
            var q = past_moves[turns].piece;
            piece_selected = q;
            q.waiting_to_shoot = true;
            return true;
        }
        return false;
    }

    /// <summary>Replays one recorded step, without redrawing; false when there was none.</summary>
    private bool ForwardStep()
    {
        var history = History;
        if (!history.CanRedo)
            return false;
        if (history.QueenMoved)
        {
            fire_spawner.SpawnAFire(history.Recorded[turns].Arrow!.Value);
            history.Redo();
            CheckListsFollowHistory("replaying an arrow");
            if (piece_selected != null)
            {
                piece_selected.waiting_to_shoot = false;
                piece_selected.Deselect();
                piece_selected = null;
            }
            whites_turn = !whites_turn;
            FindDeadPieces();
            // A replayed arrow can leave the side to move without a move: that ends the match as a played turn does.
            if (CheckIfGameEnded())
                sound_manager?.PlayEnd();
            return true;
        }
        var m = past_moves[turns];
        m.piece.ForwardMove(m.to_pos, turns + 1);
        history.Redo();
        CheckListsFollowHistory("replaying a queen move");
        piece_selected = m.piece;
        m.piece.waiting_to_shoot = true;
        return true;
    }

    /// <summary>
    /// After a step through the history: the view turns for the side now to move, the board, marks and
    /// counters are redrawn from the position, and a computer turn meant for the old position is dropped
    /// (one is scheduled again when the computer is to move in the new one).
    /// </summary>
    private void ShowSteppedPosition()
    {
        FollowSideToMove();
        UpdateUI();
        CancelComputerTurn();
        EnsureComputerTurn();
        SaveProgress();
    }

    /// <summary>Turns the view as the end of a turn leaves it for the side to move: turned while black moves.</summary>
    private void FollowSideToMove()
    {
        switch (change_in_board_after_move)
        {
            case ChangeBoardAfterMove.FlipBoard:
                pieces_rotated = false;
                board_flipped = !whites_turn;
                break;
            case ChangeBoardAfterMove.FlipPiecesRotation:
                pieces_rotated = !whites_turn;
                break;
        }
        foreach (var q in pieces)
            q.FlipRotation(pieces_rotated);
    }
}
