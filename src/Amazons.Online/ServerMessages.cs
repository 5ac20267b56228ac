namespace Amazons.Online;

/// <summary>What a player asks for when opening a challenge.</summary>
public sealed record ChallengeOptions
{
    public int Width { get; init; } = 10;

    /// <summary>"clock" (a starting time and an increment) or "days" (days a turn and a reserve).</summary>
    public string Kind { get; init; } = "clock";
    public int Seconds { get; init; } = 600;
    public int IncrementSeconds { get; init; }
    public int Days { get; init; } = 1;
    public int ReserveDays { get; init; } = 1;

    /// <summary>The challenger's colour: "white", "black" or "random".</summary>
    public string Colour { get; init; } = "random";

    /// <summary>A private challenge is accepted only by its code and never listed.</summary>
    public bool Private { get; init; }
}

public sealed record ChallengeInfo(string Code, string Owner, int Width, string Kind, int Seconds, int IncrementSeconds, int Days, int ReserveDays, string Colour, bool Private);

/// <summary>A match as every client sees it; the same view goes to both players and to spectators.</summary>
public sealed record MatchView
{
    public long Id { get; init; }
    public int Width { get; init; }
    public long WhiteId { get; init; }
    public long BlackId { get; init; }
    public string White { get; init; } = "";
    public string Black { get; init; } = "";
    public string Kind { get; init; } = "clock";
    public long IncrementMs { get; init; }

    /// <summary>In a match by days, the time of one turn before the reserve is used.</summary>
    public long TurnMs { get; init; }
    /// <summary>The record: each turn in the game's notation, as the direct session and a saved record write it.</summary>
    public IReadOnlyList<string> Turns { get; init; } = Array.Empty<string>();

    /// <summary>The milliseconds the server charged each turn (its mover's time less the lag allowed).</summary>
    public IReadOnlyList<long> TurnTimesMs { get; init; } = Array.Empty<long>();

    /// <summary>Each side's time left (or reserve, by days) as of <see cref="LastAtMs"/>.</summary>
    public long WhiteLeftMs { get; init; }
    public long BlackLeftMs { get; init; }

    /// <summary>Server time (Unix milliseconds) when the mover's time began to run.</summary>
    public long LastAtMs { get; init; }
    public long DeadlineMs { get; init; }
    public long NowMs { get; init; }

    /// <summary>"playing" or "over".</summary>
    public string Status { get; init; } = "playing";

    /// <summary>"white" or "black" once over.</summary>
    public string Winner { get; init; } = "";

    /// <summary>"no-move", "resignation" or "time" once over.</summary>
    public string Reason { get; init; } = "";

    /// <summary>The player whose question to take back waits for the opponent's answer; 0 when none does.</summary>
    public long TakebackBy { get; init; }

    /// <summary>After the match: the player whose rematch offer waits for an answer; 0 when none does.</summary>
    public long RematchBy { get; init; }

    /// <summary>The rematch of this match once it started; 0 before.</summary>
    public long RematchId { get; init; }

    public bool WhiteToMove => Turns.Count % 2 == 0;

    /// <summary>The most characters of a player's display name.</summary>
    public const int MaxNameLength = 24;

    /// <summary>A display name: 1 to 24 letters, digits, spaces or - _ . '</summary>
    public static bool IsName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength } && name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\'');

    /// <summary>
    /// What a sound server sends: a playable board, at most a turn a square in the game's notation,
    /// clean names and known words. A client shows no other.
    /// </summary>
    public bool IsSound() =>
        Rules.StartingLayout.IsPlayableWidth(Width) && Turns is { } turns && turns.Count <= Width * Width
        && turns.All(t => t is { Length: <= 16 } && Rules.Notation.TryParseTurn(t, out _, out _, out _, out _))
        && TurnTimesMs is { } times && times.Count <= turns.Count && times.All(ms => ms >= 0)
        && IsName(White) && IsName(Black) && Kind is "clock" or "days" && Status is "playing" or "over"
        && Winner is "" or "white" or "black" && Reason is "" or "no-move" or "resignation" or "time";

    /// <summary>The result as the command line prints it.</summary>
    public string ResultLine => Status != "over" ? "no result"
        : $"{Winner} won" + Reason switch
        {
            "resignation" => " by resignation",
            "time" => " on time",
            _ => $": {(Winner == "white" ? "black" : "white")} has no move",
        };
}

/// <summary>One line of a list of matches: who plays whom, and whose turn it is.</summary>
public sealed record MatchSummary(long Id, int Width, string White, string Black, long WhiteId, long BlackId, string Kind, int Turns, string Status, string Winner, long DeadlineMs)
{
    /// <summary>The player whose turn it is, while the match goes on.</summary>
    public long ToMove => Status != "playing" ? 0 : Turns % 2 == 0 ? WhiteId : BlackId;

    /// <summary>The player whose question to take back waits; 0 when none does.</summary>
    public long TakebackBy { get; init; }

    /// <summary>After the match: the player whose rematch offer waits; 0 when none does.</summary>
    public long RematchBy { get; init; }

    /// <summary>The rematch once it started; 0 before.</summary>
    public long RematchId { get; init; }
}

public sealed record HelloReply(long PlayerId, string Name);

/// <summary>
/// A player asks to take back: their last turn, and the opponent's reply when there is one
/// (<see cref="TakesBack"/> is 1 or 2), asked at a record of <see cref="Turns"/> turns.
/// </summary>
public sealed record TakebackQuestion(long MatchId, long AskerId, int Turns, int TakesBack);

/// <summary>
/// The opponent's answer, or the asker's taking the question back (<see cref="Withdrawn"/>); an
/// accepted one left the record at <see cref="Turns"/> turns.
/// </summary>
public sealed record TakebackAnswer(long MatchId, long AskerId, bool Accepted, int Turns, bool Withdrawn = false);

/// <summary>
/// A rematch offer after a finished match and what became of it: <see cref="State"/> is "offered",
/// "declined", "withdrawn" or "accepted" (then <see cref="NewMatchId"/> is the new match).
/// </summary>
public sealed record RematchOffer(long MatchId, long FromId, string State, long NewMatchId = 0);

/// <summary>The rematch of a finished match began: the same settings, the colours exchanged.</summary>
public sealed record RematchStart(long PreviousId, MatchView Match);

/// <summary>A chat line of one player of a match, relayed to the other.</summary>
public sealed record ChatLine(long MatchId, long From, string Text)
{
    public const int MaxLength = 200;

    /// <summary>1 to 200 characters, not all spaces, none a control, format or separator character, nor half a pair.</summary>
    public static bool IsClean(string? text)
    {
        if (text is not { Length: > 0 and <= MaxLength } || string.IsNullOrWhiteSpace(text))
            return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
                    or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }
}
