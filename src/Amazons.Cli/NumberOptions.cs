using System.CommandLine;
using System.Globalization;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>
/// Number options with their range: stated in --help, and a value outside it, or no number at all,
/// is refused in words ("--ms 0 is not a whole number from 1 to 3600000").
/// </summary>
public static class NumberOptions
{
    public const int MaxGames = 1000;
    public const int MaxMilliseconds = 3_600_000;
    public const int MaxThreads = 256;
    public const long MaxNodes = 1_000_000_000;
    public const int MaxSeconds = 86_400;

    private const string BoardSides = "a board side of 4, or 6 to 16";

    public static Option<int?> Width(string note = "") =>
        Make<int?>("--width", "", BoardSides, s => TryWhole(s, 4, 16, out int v) && StartingLayout.IsPlayableWidth(v) ? v : null,
            help: "board side: 4, or 6 to 16" + note);

    /// <summary>The width of a position read from a record: 5 too, whose queens only a set-up can place.</summary>
    public static Option<int?> RecordWidth() =>
        Make<int?>("--width", "", "a board side from 4 to 16", s => TryWhole(s, 4, 16, out int v) ? v : null,
            help: "board side: from 4 to 16, 5 only with an SGF record's set-up (an SGF record gives its own)");

    public static Option<int?> Whole(string name, string meaning, int min, int max) =>
        Make<int?>(name, meaning, WholeRange(min, max), s => TryWhole(s, min, max, out int v) ? v : null);

    public static Option<long?> LargeWhole(string name, string meaning, long min, long max) =>
        Make<long?>(name, meaning, WholeRange(min, max),
            s => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max ? v : null);

    public static Option<ulong?> Seed()
    {
        var seed = Make<ulong?>("--seed", "seed of the random draws", WholeRange(0, ulong.MaxValue),
            s => ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : null);
        seed.DefaultValueFactory = _ => 1;
        return seed;
    }

    private static string WholeRange(decimal min, decimal max) =>
        string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");

    private static bool TryWhole(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    private static Option<T> Make<T>(string name, string meaning, string range, Func<string, T> parse, string? help = null)
    {
        var option = new Option<T>(name).Help(help ?? $"{meaning}: {range}");
        option.CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            T value = parse(text.Trim());
            if (value == null)
                r.AddError($"{name} {(text.Length == 0 ? "''" : text)} is not {range}");
            return value;
        };
        return option;
    }
}
