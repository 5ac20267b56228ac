using Amazons.Platform;

namespace Amazons.Match;

/// <summary>
/// Calls <see cref="Ended"/> once per match that ends on this screen: a match already over when the
/// screen opened is not told, and one ended again after an undo, here or after a resume, is known by
/// its identity.
/// </summary>
public abstract class MatchEndWatcher : Component
{
    /// <summary>The controller of the match scene, set by the scene builder.</summary>
    public GameManager? game_manager;
    private bool _wasEnded = true;
    private string? _toldMatch;

    protected internal override void Start() => _wasEnded = game_manager?.game_ended ?? true;

    protected internal override void Tick()
    {
        var gm = game_manager;
        if (gm == null)
            return;
        bool ended = gm.game_ended;
        if (ended && !_wasEnded && _toldMatch != gm.match_id)
        {
            _toldMatch = gm.match_id;
            Ended(gm);
        }
        _wasEnded = ended;
    }

    protected abstract void Ended(GameManager gm);
}
