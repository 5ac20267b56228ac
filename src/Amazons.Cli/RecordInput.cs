using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>The record a command works on: --record on the command line, or --record-file.</summary>
public static class RecordInput
{
    public const long MaxFileBytes = Sgf.MaxLength;

    public static GameManager Play(int? width, string? record, string? file) => RecordPlayer.Play(Read(width, record, file));

    /// <summary>Plain turns or SGF, told apart by content; an SGF record brings its own width.</summary>
    public static GameRecord Read(int? width, string? record, string? file)
    {
        if (record != null && file != null)
            throw new RecordException(0, "give --record or --record-file, not both");
        string? text = file != null ? ReadFile(file) : record;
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
            throw new RecordException(0, $"width {given} is not playable (use 4 or 6 to 16)");
        return PlainRecord.Parse(given, text);
    }

    /// <summary>A file named by the user; only its first megabyte is ever read, so a pipe works too.</summary>
    private static string ReadFile(string path)
    {
        try
        {
            if (Directory.Exists(path))
                throw new RecordException(0, $"{path}: a folder, not a file");
            if (!File.Exists(path))
                throw new RecordException(0, $"{path}: no such file");
            using var reader = new StreamReader(path);
            var buffer = new char[MaxFileBytes + 1];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            if (n > MaxFileBytes)
                throw new RecordException(0, $"{path}: too large for a game record");
            return new string(buffer, 0, n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordException(0, $"{path}: cannot be read ({e.Message})");
        }
    }
}
