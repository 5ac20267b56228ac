using Amazons.Rules;

namespace Amazons.Records;

/// <summary>
/// Plain notation: turns "c1-c9/b8" separated by white space, white first, from this game's starting
/// layout. Round numbers such as "12." (as the move list writes them) are skipped.
/// </summary>
public static class PlainRecord
{
    public static GameRecord Parse(int width, string? text)
    {
        var record = GameRecord.Standard(width);
        foreach (var token in (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (IsRoundNumber(token))
                continue;
            int number = record.Turns.Count + 1;
            if (!Notation.TryParseTurn(token, out var from, out var to, out var arrow, out var error))
                throw new RecordException(number, error);
            record.Turns.Add(new RecordedTurn(from, to, arrow));
        }
        return record;
    }

    private static bool IsRoundNumber(string token) =>
        token.Length > 1 && token[^1] == '.' && token[..^1].All(char.IsAsciiDigit);
}
