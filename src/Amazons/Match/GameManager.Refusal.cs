using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Match;

/// <summary>
/// A press on the board that does nothing says why: a short reason in the prompt line for a couple
/// of seconds, the selected queen's dots pulse, and a soft sound.
/// </summary>
public partial class GameManager
{
    public const string NotYourQueen = "Not your queen", PickAQueen = "Pick your queen", OutOfReach = "Out of its reach",
        ArrowCannotGo = "No shot there";

    /// <summary>How long the reason stays in the prompt line, in seconds.</summary>
    public const float RefusalSeconds = 2.5f;

    /// <summary>Why the last press on the board did nothing, while it is shown.</summary>
    public string? refusal;

    private ScheduledCall? _refusalEnd;

    private void Refuse(string reason)
    {
        refusal = reason;
        _refusalEnd?.Cancel();
        _refusalEnd = Invoke(() => refusal = null, RefusalSeconds);
        tileHighlighter?.PulseDots();
        Host.Audio.Play(SoundClip.Refused);
    }

    /// <summary>The reason a press on a square of the board that changed nothing was refused, if it was one.</summary>
    private string? WhyRefused(GridPos cord, bool shooting)
    {
        if (!cord.OnBoard(dimensions))
            return null;
        var queen = pieces.FirstOrDefault(q => q.position == cord);
        if (shooting)
            return queen == piece_selected ? null : ArrowCannotGo;
        if (queen != null)
            return queen.is_white == whites_turn ? null : NotYourQueen;
        return piece_selected == null ? PickAQueen : OutOfReach;
    }
}
