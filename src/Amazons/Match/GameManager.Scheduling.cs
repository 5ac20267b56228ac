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
        Invoke(() =>
        {
            if (ticket != _computerTurnTicket)
                return;
            _computerTurnPending = false;
            if (!game_ended && !moved_an_amazon && (whites_turn ? ai_white : ai_black))
                MakeAIsMove();
        }, delay);
    }

    private void CancelComputerTurn()
    {
        _computerTurnTicket++;
        _computerTurnPending = false;
    }
}
