namespace Amazons.Library;

/// <summary>How the library screen narrows and orders the records.</summary>
public sealed record LibraryQuery
{
    public enum Results { Any, WhiteWon, BlackWon, Unfinished }
    public enum Dates { Any, Week, Month, Year }
    public enum Order { Newest, Oldest, Longest, Name }

    /// <summary>Part of a player's name, any case; empty for every record.</summary>
    public string Search { get; init; } = "";
    /// <summary>One player's name exactly; none for every opponent.</summary>
    public string? Opponent { get; init; }
    public Results Result { get; init; }
    /// <summary>A board width; 0 for every size.</summary>
    public int Width { get; init; }
    public Dates Within { get; init; }
    public Order Sort { get; init; }

    public IReadOnlyList<LibraryEntry> Apply(IEnumerable<LibraryEntry> entries, DateTime today)
    {
        var q = entries.Where(e => Matches(e, today));
        // The date in the record first, then the file name (kept records are named by their time).
        q = Sort switch
        {
            Order.Oldest => q.OrderBy(e => e.Date ?? "", StringComparer.Ordinal).ThenBy(e => e.Name, StringComparer.Ordinal),
            Order.Longest => q.OrderByDescending(e => e.Turns).ThenByDescending(e => e.Name, StringComparer.Ordinal),
            Order.Name => q.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase),
            _ => q.OrderByDescending(e => e.Date ?? "", StringComparer.Ordinal).ThenByDescending(e => e.Name, StringComparer.Ordinal),
        };
        return q.ToList();
    }

    private bool Matches(LibraryEntry e, DateTime today)
    {
        if (Search.Trim() is { Length: > 0 } s
            && !(e.White ?? "").Contains(s, StringComparison.OrdinalIgnoreCase)
            && !(e.Black ?? "").Contains(s, StringComparison.OrdinalIgnoreCase)
            && !e.Name.Contains(s, StringComparison.OrdinalIgnoreCase))
            return false;
        if (Opponent != null && e.White != Opponent && e.Black != Opponent)
            return false;
        bool result = Result switch
        {
            Results.WhiteWon => e.WhiteWon == true,
            Results.BlackWon => e.WhiteWon == false,
            Results.Unfinished => e.WhiteWon == null,
            _ => true,
        };
        if (!result || (Width != 0 && e.Width != Width))
            return false;
        if (Within == Dates.Any)
            return true;
        if (!DateTime.TryParseExact(e.Date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
            return false;
        int days = Within switch { Dates.Week => 7, Dates.Month => 31, _ => 366 };
        return (today.Date - date).TotalDays < days;
    }
}

/// <summary>Wins and losses of each player name in the library (the computer's name carries its strength).</summary>
public static class OpponentStatistics
{
    public sealed record Line(string Name, int Played, int Won, int Lost);

    /// <summary>
    /// Every name that played a finished match, most matches first. The player's own side ("You",
    /// "Human") is left out, so against the computer and online each line is an opponent.
    /// </summary>
    public static IReadOnlyList<Line> Of(IEnumerable<LibraryEntry> entries)
    {
        var lines = new Dictionary<string, (int played, int won, int lost)>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e.Problem != null || e.WhiteWon is not { } whiteWon)
                continue;
            foreach (var (name, white) in new[] { (e.White, true), (e.Black, false) })
            {
                if (string.IsNullOrWhiteSpace(name) || name is "You" or "Human")
                    continue;
                var (p, w, l) = lines.GetValueOrDefault(name);
                bool won = whiteWon == white;
                lines[name] = (p + 1, w + (won ? 1 : 0), l + (won ? 0 : 1));
            }
        }
        return lines.Select(kv => new Line(kv.Key, kv.Value.played, kv.Value.won, kv.Value.lost))
            .OrderByDescending(l => l.Played).ThenBy(l => l.Name, StringComparer.Ordinal).ToList();
    }
}
