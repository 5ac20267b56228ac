using System.Globalization;
using Amazons.Engine;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>
/// A computer player named on the command line: a classic level (-1 to 4), or the expert
/// ("expert", "master", or "expert:MS" and "expert:MS:THREADS" for a budget of one's own), or in a
/// match a program outside this one that speaks the engine protocol ("engine:COMMAND").
/// </summary>
public sealed record Player(string Name, int Level, int Milliseconds, long? Nodes, int Threads)
{
    public const string Accepted = "-1 to 4, expert, master, or expert:MS[:THREADS]";
    public const string AcceptedInMatch = Accepted + ", or engine:COMMAND";
    public const string OutsidePrefix = "engine:";

    /// <summary>The outside program that plays this player's turns, if it is one.</summary>
    public OutsideEngine? Outside { get; init; }

    public bool IsExpert => Expert.IsExpertLevel(Level);

    // Each player of a match keeps its own table, so neither searches on what the other left.
    private TranspositionTable? _table;

    /// <summary>A player of a match: any of the above, or an outside engine given this many milliseconds a turn.</summary>
    public static Player ParseInMatch(string text, int? ms)
    {
        if (!text.TrimStart().StartsWith(OutsidePrefix, StringComparison.OrdinalIgnoreCase))
            return Parse(text, ms);
        string command = text.TrimStart()[OutsidePrefix.Length..];
        return new Player(text, int.MinValue, ms ?? 1000, null, 1) { Outside = new OutsideEngine(command) };
    }

    public static Player Parse(string text, int? ms = null, long? nodes = null, int? threads = null)
    {
        var parts = text.Trim().ToLowerInvariant().Split(':');
        if (parts[0] is "expert" or "master" && parts.Length <= 3)
        {
            int level = parts[0] == "master" ? Expert.MasterLevel : Expert.ExpertLevel;
            int t = Expert.Milliseconds(level);
            int cores = Expert.AllCores;
            if (parts.Length > 1 && !TryRange(parts[1], NumberOptions.MaxMilliseconds, out t))
                throw new RecordException(0, $"'{text}': '{parts[1]}' is not a number of milliseconds from 1 to {NumberOptions.MaxMilliseconds}");
            if (parts.Length > 2 && !TryRange(parts[2], NumberOptions.MaxThreads, out cores))
                throw new RecordException(0, $"'{text}': '{parts[2]}' is not a number of threads from 1 to {NumberOptions.MaxThreads}");
            return new Player(text, level, ms ?? t, nodes, threads ?? cores);
        }
        if (parts.Length == 1 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= -1 && n <= 4)
            return new Player(text, n, 0, null, 1);
        throw new RecordException(0, $"level '{text}' is not one of {Accepted}");
    }

    private static bool TryRange(string s, int max, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0 && v <= max;

    /// <summary>This player's turn for the side to move, in notation; none when the side is stuck.</summary>
    public string? Turn(Position position, IRandom random, ulong seed)
    {
        if (!IsExpert)
            return SelfPlay.BestTurn(position, Level, random);
        var limits = new SearchLimits { Milliseconds = Nodes == null ? Milliseconds : null, Nodes = Nodes, Threads = Threads, Seed = seed };
        _table ??= new TranspositionTable(ExpertSearch.TableLog2(limits));
        return Expert.Search(position.WhiteToMove, position.Pieces(), position.Fires(), position.Dimensions, limits, _table)?.Turn.ToString();
    }
}
