using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Records;

namespace Amazons.Library;

/// <summary>
/// Keeps every match that ends on the match screen in the library, once per match (so an undo and
/// a second end, or a resume, keep no second copy), with the players' names, the result and its
/// reason, the clocks and the engine's notes when there are any.
/// </summary>
public sealed class LibraryKeeper : MatchEndWatcher
{
    /// <summary>The match screen's analyser, whose notes go into the record; set by the scene builder.</summary>
    public Analysis.MatchAnalyser? analyser;

    /// <summary>The file the last match was kept in, for the screen to name.</summary>
    public string? kept_name;

    protected override void Ended(GameManager gm) => Keep(gm);

    private void Keep(GameManager gm)
    {
        if (Host.Saves.MatchFolderGone())
            return;
        var record = RecordOf(gm, Host.Preferences, Host.App.LocalNow);
        if (analyser is { Analysis: { } analysis })
            analysis.Annotate(record);
        try
        {
            kept_name = MatchLibrary.Keep(Host.DataFolder, Sgf.Write(record), Host.App.LocalNow, Prefs.LibraryKeep.Get(Host.Preferences));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Host.App.Log($"the finished match was not kept in the library: {e.Message}");
        }
    }

    /// <summary>The record a finished match is kept as: names (two players' own when they gave them), date, result, clocks.</summary>
    public static GameRecord RecordOf(GameManager gm, IPreferenceStore prefs, DateTime now)
    {
        var record = MatchRecord.Dated(gm, now);
        if (gm.online_data != null)
        {
            bool localWhite = gm.online_data.host_white == gm.online_data.hosting;
            (record.WhitePlayer, record.BlackPlayer) = localWhite ? ("You", "Online opponent") : ("Online opponent", "You");
        }
        else if (gm.online is ServerPlay.ServerMatch served)
            (record.WhitePlayer, record.BlackPlayer) = (PlayerName(served.View.White) ?? "White", PlayerName(served.View.Black) ?? "Black");
        else if (!gm.ai_white && !gm.ai_black)
        {
            record.WhitePlayer = PlayerName(Prefs.WhiteName.Get(prefs)) ?? "White";
            record.BlackPlayer = PlayerName(Prefs.BlackName.Get(prefs)) ?? "Black";
        }
        if (gm.clocks_on)
        {
            record.TimeLimit = gm.starting_time;
            record.Increment = gm.time_increment;
            record.WhiteLeft = gm.whites_time;
            record.BlackLeft = gm.blacks_time;
        }
        return record;
    }

    /// <summary>A name the players typed, kept to printable text of a sane length; none when empty.</summary>
    public static string? PlayerName(string typed)
    {
        var kept = new string(typed.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        if (kept.Length > 40)
            kept = kept[..40].TrimEnd();
        return kept.Length == 0 ? null : kept;
    }
}
