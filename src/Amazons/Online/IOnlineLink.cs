namespace Amazons.Online;

/// <summary>
/// One connection to the other end, as the session sees it. The transport calls the session's
/// <see cref="OnlineSession.LinkUp"/>, <see cref="OnlineSession.Receive"/> and
/// <see cref="OnlineSession.LinkLost"/> on the session's own thread.
/// </summary>
public interface IOnlineLink
{
    /// <summary>Sends one message reliably and in order.</summary>
    void Send(byte[] message);

    /// <summary>Ends this connection; a host then waits for its opponent again.</summary>
    void Drop();

    /// <summary>The last measured round trip, in seconds.</summary>
    double RoundTripSeconds { get; }

    /// <summary>The share of this end's packets the link has lost so far (0 to 1), for how long resends may hold a turn back.</summary>
    double LossFraction => 0;

    /// <summary>Everything sent so far has been acknowledged by the other end (as far as this link can tell).</summary>
    bool Delivered => true;

    /// <summary>The other end's address, for the saved match and the screen.</summary>
    string PeerAddress { get; }
}
