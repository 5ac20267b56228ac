using System.Text;
using Amazons.Online;
using Amazons.Platform;
using Amazons.Records;

namespace Amazons.Tests.Online;

/// <summary>One end's side of an in-memory link: what it sends waits until the pair delivers it.</summary>
internal sealed class FakeLink : IOnlineLink
{
    public readonly Queue<byte[]> Sent = new();
    public bool Dropped;
    public double RoundTripSeconds { get; set; } = 0.05;
    public string PeerAddress => "127.0.0.1:1";
    public bool Delivered => Sent.Count == 0 && !Dropped;

    public void Send(byte[] message)
    {
        if (!Dropped)
            Sent.Enqueue(message);
    }

    public void Drop() => Dropped = true;
}

/// <summary>A host and a joiner on one manual clock, joined by fake links.</summary>
internal sealed class OnlinePair
{
    public double Now;
    public OnlineSession Host;
    public readonly OnlineSession Join;
    public FakeLink HostLink = new();
    public FakeLink JoinLink = new();
    private readonly Pcg32 random = new(7);

    public OnlinePair(OnlineSettings? settings = null, string code = "ABC234")
    {
        settings ??= new OnlineSettings { Width = 6 };
        Host = new OnlineSession(OnlineRole.Host, code, settings, () => Now);
        Join = new OnlineSession(OnlineRole.Join, code, new OnlineSettings { Width = 6 }, () => Now);
    }

    public OnlinePair Connect() => ConnectWith(null);

    /// <summary>Connects again; a dishonest joiner's greeting is the honest one rewritten.</summary>
    public OnlinePair ConnectWith(Func<OnlineMessage, OnlineMessage>? rewrite)
    {
        HostLink = new FakeLink();
        JoinLink = new FakeLink();
        Host.LinkUp(HostLink);
        Join.LinkUp(JoinLink);
        if (rewrite != null)
        {
            Assert.True(OnlineMessage.TryDecode(JoinLink.Sent.Dequeue(), out var hello, out _));
            JoinLink.Sent.Enqueue(rewrite(hello).Encode());
        }
        Pump();
        return this;
    }

    /// <summary>A connection of someone else's to the host, which sends the given lines.</summary>
    public FakeLink Stranger(params byte[][] lines)
    {
        var l = new FakeLink();
        Host.LinkUp(l);
        foreach (var m in lines)
            Host.Receive(m);
        return l;
    }

    /// <summary>The joiner sends a line of its own making.</summary>
    public void JoinerSends(string line)
    {
        Host.Receive(Bytes(line));
        Pump();
    }

    public void Lose()
    {
        Host.LinkLost();
        Join.LinkLost();
        HostLink.Dropped = JoinLink.Dropped = true;
    }

    /// <summary>Delivers everything both have sent, until nothing moves.</summary>
    public void Pump()
    {
        while (HostLink.Sent.Count > 0 || JoinLink.Sent.Count > 0)
        {
            while (HostLink.Sent.TryDequeue(out var m))
                Join.Receive(m);
            while (JoinLink.Sent.TryDequeue(out var m))
                Host.Receive(m);
        }
    }

    /// <summary>The session's record on a controller, for the computer player to choose from.</summary>
    public static Amazons.Match.GameManager Board(OnlineSession s) => Amazons.Match.RecordPlayer.Play(s.Settings.Width, s.PlainRecord);

    public OnlineSession Mover => Host.LocalToMove ? Host : Join;

    /// <summary>The side to move plays the first-level computer's turn after the given seconds.</summary>
    public RecordedTurn PlayOne(double seconds = 1)
    {
        Now += seconds;
        var s = Mover;
        var gm = Board(s);
        var m = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, 1, random)!;
        var turn = new RecordedTurn(m.piece.position, m.to_pos, m.from_pos);
        Assert.True(s.Play(turn, out string error), error);
        Pump();
        return turn;
    }

    /// <summary>The session plays the random computer's turn now, and nothing is delivered yet.</summary>
    public static void PlayUndelivered(OnlineSession s, ulong seed = 3)
    {
        var gm = Board(s);
        var m = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, 0, new Pcg32(seed))!;
        Assert.True(s.Play(new RecordedTurn(m.piece.position, m.to_pos, m.from_pos), out string error), error);
    }

    /// <summary>The side to move plays the given turn.</summary>
    public void Play(string turn, double seconds = 1)
    {
        Now += seconds;
        Assert.True(Mover.Play(PlainRecord.Parse(Host.Settings.Width, turn).Turns.Single(), out string error), error);
        Pump();
    }

    public void PlayToEnd()
    {
        while (!Host.IsOver)
            PlayOne();
        Pump();
    }

    public static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
}
