using System.Diagnostics.CodeAnalysis;

namespace Amazons.Rules;

/// <summary>Squares as a column letter from a (x = 1) and a row number from 1; turns as from-to/arrow.</summary>
public static class Notation
{
    public static string Square(GridPos p) => $"{(char)('a' + p.x - 1)}{p.y}";

    public static string Turn(GridPos from, GridPos to, GridPos arrow) => $"{Square(from)}-{Square(to)}/{Square(arrow)}";

    public static bool TryParseSquare(string text, out GridPos square)
    {
        square = default;
        if (text.Length < 2 || text.Length > 3)
            return false;
        char c = text[0];
        if (c < 'a' || c > 'z')
            return false;
        int row = 0;
        for (int i = 1; i < text.Length; i++)
        {
            if (text[i] < '0' || text[i] > '9')
                return false;
            row = row * 10 + (text[i] - '0');
        }
        if (row < 1 || text[1] == '0')
            return false;
        square = new GridPos(c - 'a' + 1, row);
        return true;
    }

    /// <summary>Parses "c1-c9/b8"; the error names what is malformed.</summary>
    public static bool TryParseTurn(string text, out GridPos from, out GridPos to, out GridPos arrow, [NotNullWhen(false)] out string? error)
    {
        from = to = arrow = default;
        int dash = text.IndexOf('-');
        int slash = text.IndexOf('/');
        if (dash < 0 || slash < dash)
        {
            error = $"'{text}' is not a turn of the form from-to/arrow";
            return false;
        }
        string[] parts = { text[..dash], text[(dash + 1)..slash], text[(slash + 1)..] };
        var squares = new GridPos[3];
        for (int i = 0; i < 3; i++)
        {
            if (!TryParseSquare(parts[i], out squares[i]))
            {
                error = $"'{parts[i]}' is not a square";
                return false;
            }
        }
        (from, to, arrow) = (squares[0], squares[1], squares[2]);
        error = null;
        return true;
    }
}
