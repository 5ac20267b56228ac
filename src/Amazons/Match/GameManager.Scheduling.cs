namespace Amazons.Match;

// When the computer's turn is played. A pending turn belongs to the position it was scheduled for.
public partial class GameManager
{
    private int _computerTurnTicket;
    private bool _computerTurnPending;

    /// <summary>While the computer is about to move for the side to move, the board takes no presses.</summary>
    public bool BoardLocked => _computerTurnPending && (whites_turn ? ai_white : ai_black);

    private void ScheduleComputerTurn(float delay)
    {
        int ticket = ++_computerTurnTicket;
        _computerTurnPending = true;
        // Off the frame thread the search starts now, so the delay and the search overlap: the turn
        // lands when both are over. The position cannot change meanwhile without dropping the ticket.
        var search = Host.Services.SearchInBackground && ComputerToMove ? StartSearch() : null;
        Invoke(() =>
        {
            if (ticket != _computerTurnTicket)
                return;
            if (!ComputerToMove)
            {
                _computerTurnPending = false;
                return;
            }
            if (!Host.Services.SearchInBackground)
            {
                _computerTurnPending = false;
                MakeAIsMove();
                return;
            }
            StartRoutine(WaitForSearch(search ?? StartSearch(), ticket));
        }, delay);
    }

    private Task<(Rules.PieceMove? move, string? log)> StartSearch()
    {
        // The search gets a generator of its own, so the frame thread may draw meanwhile.
        var random = new Amazons.Platform.Pcg32((ulong)Host.Random.Range(0, int.MaxValue));
        return AI.AI.FindBestMoveAndShotInBackground(whites_turn, pieces, fires, dimensions, ai_difficulty, random);
    }

    private bool ComputerToMove => !game_ended && !moved_an_amazon && (whites_turn ? ai_white : ai_black);

    /// <summary>The window keeps drawing while the computer thinks; its turn lands when the search ends.</summary>
    private IEnumerable<float> WaitForSearch(Task<(Rules.PieceMove? move, string? log)> search, int ticket)
    {
        while (!search.IsCompleted)
            yield return 0;
        if (ticket != _computerTurnTicket)
            yield break;
        _computerTurnPending = false;
        if (!ComputerToMove)
            yield break;
        if (search.IsCompletedSuccessfully)
        {
            if (search.Result.log is { } line)
                Host.App.Log(line);
            PlayComputerTurn(search.Result.move);
        }
        else
        {
            Host.App.Log($"the background search failed ({search.Exception?.GetBaseException().Message}); searching again");
            MakeAIsMove();
        }
    }

    /// <summary>True while the computer is working out the side to move's turn.</summary>
    public bool ComputerThinking => BoardLocked;

    private void CancelComputerTurn()
    {
        _computerTurnTicket++;
        _computerTurnPending = false;
    }
}
