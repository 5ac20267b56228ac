namespace Amazons.Analysis;

/// <summary>The standard annotations of a turn, from good to very bad.</summary>
public enum MoveMark
{
    None,
    /// <summary>"!": a good turn.</summary>
    Good,
    /// <summary>"!?": an interesting turn.</summary>
    Interesting,
    /// <summary>"?!": a doubtful turn.</summary>
    Dubious,
    /// <summary>"?": a mistake.</summary>
    Mistake,
    /// <summary>"??": a blunder.</summary>
    Blunder,
}

/// <summary>
/// Marks a turn by what it cost the side that played it: in one search of the position before it,
/// the best turn's score less the played turn's, from that side, in hundredths of a square. The
/// thresholds lie above the engine's own noise at the analysis time: the expert's own turns reach
/// them rarely (bench/README.md has the figures).
/// </summary>
public static class MoveMarks
{
    /// <summary>Scores beyond this (a side runs out of moves) count as this much.</summary>
    public const int Cap = 5000;

    /// <summary>The least loss for each mark, worst first.</summary>
    public static readonly IReadOnlyList<(MoveMark mark, int loss)> Thresholds = new[]
    {
        (MoveMark.Blunder, 1600),
        (MoveMark.Mistake, 1000),
        (MoveMark.Dubious, 600),
    };

    /// <summary>The loss of a turn for its mover, from the best score and the played turn's, both on white's side.</summary>
    public static int Loss(int before, int after, bool whiteMoved)
    {
        int b = Math.Clamp(before, -Cap, Cap), a = Math.Clamp(after, -Cap, Cap);
        return whiteMoved ? b - a : a - b;
    }

    public static MoveMark For(int before, int after, bool whiteMoved)
    {
        int loss = Loss(before, after, whiteMoved);
        foreach (var (mark, least) in Thresholds)
            if (loss >= least)
                return mark;
        return MoveMark.None;
    }

    public static string Symbol(MoveMark mark) => mark switch
    {
        MoveMark.Good => "!",
        MoveMark.Interesting => "!?",
        MoveMark.Dubious => "?!",
        MoveMark.Mistake => "?",
        MoveMark.Blunder => "??",
        _ => "",
    };
}
