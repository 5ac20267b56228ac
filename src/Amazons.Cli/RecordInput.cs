using System.Globalization;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>The record a command works on: --record on the command line, or --record-file.</summary>
public static class RecordInput
{
    public const long MaxFileBytes = Sgf.MaxLength;

    public static MatchHistory Play(int? width, string? record, string? file) => HistoryPlayer.Play(Read(width, record, file));

    /// <summary>Plain turns or SGF, told apart by content; an SGF record brings its own width.</summary>
    public static GameRecord Read(int? width, string? record, string? file) => Read(width, record, file, ReadLimit);

    internal static GameRecord Read(int? width, string? record, string? file, TimeSpan limit)
    {
        if (record != null && file != null)
            throw new RecordException(0, "give --record or --record-file, not both");
        string? text = file != null ? ReadFile(file, limit) : record;
        if (text != null && Sgf.LooksLikeSgf(text))
        {
            var sgf = Sgf.Parse(text);
            if (width is { } w && w != sgf.Width)
                throw new RecordException(0, $"the record is for a {sgf.Width} by {sgf.Width} board, not {w} by {w}");
            return sgf;
        }
        if (width is not { } given)
            throw new RecordException(0, "option '--width' is required");
        if (!StartingLayout.IsPlayableWidth(given))
            throw new RecordException(0, $"width {given} has no starting layout: give its set-up in an SGF record (--record-file)");
        return PlainRecord.Parse(given, text);
    }

    /// <summary>How long a file or pipe may take to open and give its record.</summary>
    public static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A file named by the user; only its first megabyte is ever read, so a pipe works too. Opening
    /// and reading have a time limit, so a named pipe nothing writes to cannot hang the command.
    /// </summary>
    internal static string ReadFile(string path, TimeSpan limit)
    {
        if (path.Trim().Length == 0)
            throw new RecordException(0, "--record-file needs a file name");
        string shown = $"--record-file '{path}'";
        try
        {
            if (Directory.Exists(path))
                throw new RecordException(0, $"{shown}: a folder, not a file");
            if (!File.Exists(path))
                throw new RecordException(0, $"{shown}: no such file");
            // The reading thread may stay blocked on a silent pipe; the command ends without it.
            var read = Task.Run(() =>
            {
                using var reader = new StreamReader(path);
                var buffer = new char[MaxFileBytes + 1];
                int n = reader.ReadBlock(buffer, 0, buffer.Length);
                return n > MaxFileBytes ? null : new string(buffer, 0, n);
            });
            if (!read.Wait(limit))
                throw new RecordException(0, string.Create(CultureInfo.InvariantCulture,
                    $"{shown}: nothing came within {limit.TotalSeconds:0.#} seconds (a pipe nothing writes to?)"));
            return read.Result ?? throw new RecordException(0, $"{shown}: too large for a game record");
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordException(0, $"{shown}: cannot be read ({e.InnerException.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordException(0, $"{shown}: cannot be read ({e.Message})");
        }
    }
}
