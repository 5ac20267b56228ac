using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Match;

// Lines the match left: a turn played where the history had later turns keeps those turns as a
// variation instead of dropping them.
public partial class GameManager
{
    /// <summary>Variations of the main line (each with its own), in the order they were made.</summary>
    public List<RecordVariation> variations = new();

    /// <summary>The variations that leave the main line after the given number of whole turns.</summary>
    public IEnumerable<RecordVariation> VariationsAt(int wholeTurns) => variations.Where(v => v.At == wholeTurns);

    /// <summary>
    /// Called as a queen moves where recorded turns follow: the whole turns about to be replaced
    /// become a variation at this position, taking with them the variations that leave them.
    /// </summary>
    private void KeepTailAsVariation()
    {
        int from = turns, to = RecordedTurns;
        if (from >= to)
            return;
        var v = new RecordVariation { At = from };
        for (int i = from; i < to; i++)
            if (PlayedTurn(i) is { } t)
                v.Turns.Add(t);
        // Those leaving the replaced turns now leave the variation; those leaving here stay beside it.
        v.Variations.AddRange(variations.Where(x => x.At > from));
        variations.RemoveAll(x => x.At > from);
        if (!variations.Any(x => x.At == from && x.Turns.SequenceEqual(v.Turns)))
            variations.Add(v);
    }

    /// <summary>Variations a controller can hold: each leaves where its line has a later turn, and has turns.</summary>
    public static List<RecordVariation> Leaving(IEnumerable<RecordVariation> list, int lineStart, int lineTurns, bool main) =>
        list.Where(v => v.Turns.Count > 0 && v.At >= lineStart + (main ? 0 : 1) && v.At < lineStart + lineTurns)
            .Select(v => new RecordVariation { At = v.At, Turns = new(v.Turns), Variations = Leaving(v.Variations, v.At, v.Turns.Count, false) })
            .ToList();

    /// <summary>Whether the main line may be rewritten here: a match of two players on this computer.</summary>
    public bool CanChangeLines => online == null && !ai_white && !ai_black && !EndedOffTheBoard;

    /// <summary>
    /// Makes a variation the main line: the match goes back to where it leaves and plays its turns,
    /// and the main line's later turns become a variation there. False when it cannot be done here.
    /// </summary>
    public bool PromoteVariation(RecordVariation v)
    {
        if (!variations.Contains(v) || !CanChangeLines || v.At > RecordedTurns)
            return false;
        StopReview();
        while (turns > v.At || moved_an_amazon)
        {
            int before = turns * 2 + (moved_an_amazon ? 1 : 0);
            RevertAMove();
            if (turns * 2 + (moved_an_amazon ? 1 : 0) == before)
                return false;
        }
        variations.Remove(v);
        foreach (var t in v.Turns)
            if (!PlayWholeTurn(t))
                break;
        variations.AddRange(v.Variations.Where(x => x.At < RecordedTurns));
        UpdateUI();
        SaveProgress();
        return true;
    }

    /// <summary>Drops a variation of the main line, with the variations that leave it.</summary>
    public bool DeleteVariation(RecordVariation v)
    {
        if (!variations.Remove(v))
            return false;
        SaveProgress();
        return true;
    }

    /// <summary>
    /// The saved variations, each kept only when every line of it plays from the start by the rules
    /// (the file is outside input); at most as many as a record may hold.
    /// </summary>
    private void RestoreVariations(List<Persistence.VariationData>? saved)
    {
        variations.Clear();
        if (saved == null || saved.Count == 0)
            return;
        var main = MatchRecord.Upto(this, RecordedTurns);
        foreach (var v in Leaving(saved.Take(Sgf.MaxVariations).Select(d => d?.ToVariation()).OfType<RecordVariation>(), 0, main.Turns.Count, true))
        {
            var probe = new GameRecord { Width = main.Width, WhiteQueens = main.WhiteQueens, BlackQueens = main.BlackQueens, WhiteFirst = main.WhiteFirst, Turns = main.Turns };
            probe.Variations.Add(v);
            try
            {
                foreach (var (_, line) in probe.VariationLines())
                    HistoryPlayer.Play(new GameRecord { Width = main.Width, WhiteQueens = main.WhiteQueens, BlackQueens = main.BlackQueens, WhiteFirst = main.WhiteFirst, Turns = line });
                variations.Add(v);
            }
            catch (RecordException e)
            {
                Host.App.Log($"a saved variation after {v.At} turns is dropped: {e.Message}");
            }
        }
    }
}
