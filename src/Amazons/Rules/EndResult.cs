namespace Amazons.Rules;

public enum EndResult
{
    WhiteWon = 0,
    BlackWon = 1,
    NoEnd = 2,
}
