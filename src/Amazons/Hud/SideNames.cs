using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Hud;

/// <summary>
/// The side panels' names: between two players the names they gave on the new-match screen, else
/// "White" and "Black"; against the computer "You" and the computer with its strength, so the screen
/// says which side is whose. An online match names its own sides.
/// </summary>
public sealed class SideNames : Component
{
    /// <summary>The controller of this component's scene, set by the scene builder.</summary>
    public Match.GameManager? game_manager;
    private (string white, string black) _shown;
    // The names two players gave are set before the match scene opens, so they are read once.
    private (string? white, string? black)? _given;

    protected internal override void Tick()
    {
        var gm = game_manager;
        if (gm == null || gm.online != null)
            return;
        var names = Of(gm.PlayerSide, gm.ai_difficulty);
        if (gm.PlayerSide == null)
        {
            var given = _given ??= (Library.LibraryKeeper.PlayerName(Persistence.Prefs.WhiteName.Get(Host.Preferences)),
                Library.LibraryKeeper.PlayerName(Persistence.Prefs.BlackName.Get(Host.Preferences)));
            names = (given.white ?? names.white, given.black ?? names.black);
        }
        if (names == _shown)
            return;
        _shown = names;
        Set("White name", names.white);
        Set("Black name", names.black);
    }

    /// <summary>The names for who plays the computer (the side the player has, or none between two players) and its level.</summary>
    public static (string white, string black) Of(bool? playerWhite, int level)
    {
        if (playerWhite is not { } white)
            return ("White", "Black");
        string strength = AI.Strength.Offered.FirstOrDefault(s => s.level == level).name ?? "";
        string computer = strength.Length > 0 ? $"Computer ({strength})" : "Computer";
        return white ? ("You", computer) : (computer, "You");
    }

    private void Set(string name, string text)
    {
        if (Scene.Find(name)?.GetComponent<Label>() is { } label)
            label.Text = text;
    }
}
