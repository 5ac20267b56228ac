using Amazons.Match;
using Amazons.Platform;
using Amazons.Scenes;

namespace Amazons.Persistence;

/// <summary>Closing the window: the match is saved first; when that fails, the player is asked once more.</summary>
public static class QuitGuard
{
    private const string Purpose = "quit";

    /// <summary>True when the application may close now; otherwise a question is open on screen.</summary>
    public static bool MayQuit(Host host)
    {
        var saves = host.Saves;
        if (saves.QuitAgreed)
            return true;
        // The match on screen, if any: a controller of a scene no longer shown has nothing to save here.
        if (GameManager.Instance is { HasGameObject: true } gm && gm.Scene == host.ActiveScene)
            gm.SaveProgress();
        if (!saves.MatchUnsaved)
            return true;
        // Closing again while the question is open is the answer.
        if (Confirmation.IsOpen(host.ActiveScene, Purpose))
            return true;
        var c = Confirmation.Ask(host.ActiveScene, saves.Text + "\nQuit now and lose the match?",
            "Quit without saving", () =>
            {
                saves.QuitAgreed = true;
                host.App.Quit();
            }, "Keep playing");
        c.Purpose = Purpose;
        return false;
    }
}
