namespace Amazons.Rules;

/// <summary>A game record that cannot be played; Turn is 1-based, 0 when no turn is at fault.</summary>
public sealed class RecordException : Exception
{
    public int Turn { get; }

    public RecordException(int turn, string message) : base(message)
    {
        Turn = turn;
    }
}
