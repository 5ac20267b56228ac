namespace Amazons.Online;

/// <summary>
/// The match screen's side of a match whose other player is elsewhere (direct, or through a match
/// server): the controller asks it whether the board may be played and hands it the match buttons.
/// </summary>
public interface IRemoteMatch
{
    /// <summary>The board takes no press: the other player's turn, a turn on its way, or only watching.</summary>
    bool HoldsBoard { get; }

    /// <summary>The side panel's line for the side to move.</summary>
    string Prompt { get; }

    bool CanAskTakeback { get; }
    void AskTakeback();
    void Resign();
    bool CanAskRematch { get; }
    void AskRematch();

    /// <summary>The player leaves the match screen.</summary>
    void Leave();

    /// <summary>Only watching: nothing on the screen acts for either player.</summary>
    bool Spectating => false;
}

/// <summary>The chat of a match with a player elsewhere, as the chat panel reads and writes it.</summary>
public interface IMatchChat
{
    /// <summary>Lines received and sent so far, growing with each.</summary>
    int ChatLines { get; }

    /// <summary>The last lines both ways, oldest first.</summary>
    IReadOnlyList<(bool mine, string text)> Conversation { get; }

    /// <summary>False when the line could not be sent.</summary>
    bool SendChat(string text);

    /// <summary>What the other player's lines are headed with.</summary>
    string OpponentName => "Opponent";
}
