using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Scenes;

namespace Amazons.Menus;

/// <summary>Going on to a new match: asks first while that would replace an unfinished saved match.</summary>
public static class NewMatch
{
    public const string Question = "An unfinished match is saved. A new match replaces it for good.";

    /// <summary>An unfinished match that the home screen could still resume.</summary>
    public static bool WouldLoseSavedMatch(Host host) => SavedMatchKeeper.Of(host).HoldsUnfinishedMatch;

    /// <summary>Marks the way to a new match and goes on, once the player agrees where a match would be lost.</summary>
    public static void GoOn(Component screen, Action goOn)
    {
        var keeper = SavedMatchKeeper.Of(screen.Host);
        void Go()
        {
            keeper.OnWayToNewMatch();
            // A new match here is not the match through a server the match screen showed last.
            if (screen.Host.Services.Server is { } server)
                server.Showing = 0;
            goOn();
        }
        if (keeper.ReplacementAgreed)
            Go();
        else
            AskBeforeLosing(screen, Question, "Start new match", Go);
    }

    /// <summary>Goes on at once, or asks first (with "Keep it" as the way out) while that would lose the saved match.</summary>
    public static void AskBeforeLosing(Component screen, string question, string yes, Action goOn)
    {
        if (WouldLoseSavedMatch(screen.Host))
            Confirmation.Ask(screen.Scene, question, yes, goOn, "Keep it");
        else
            goOn();
    }
}
