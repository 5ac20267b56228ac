namespace Amazons.Online;

/// <summary>One end's network connection for a match; it hands what arrived to the session.</summary>
public interface IOnlineTransport : IDisposable
{
    /// <summary>Delivers connections, messages and losses to the session, on the caller's thread.</summary>
    void Poll(OnlineSession session);

    int Port { get; }

    /// <summary>
    /// Calls the action, from any thread, as soon as something arrives for the next poll; false when
    /// this transport cannot, so its screen must keep polling.
    /// </summary>
    bool WakeOnArrival(Action wake) => false;
}

/// <summary>How the game reaches the network: the desktop's is a real socket library, tests' stays in memory.</summary>
public interface IOnlineNetwork
{
    /// <summary>Listens on the port; none when the port cannot be opened.</summary>
    IOnlineTransport? Host(int port);

    IOnlineTransport Join(string host, int port);

    /// <summary>This computer's addresses to tell a friend.</summary>
    IReadOnlyList<string> LocalAddresses();
}

/// <summary>The online match this process is playing: its session and its connection, kept across scenes.</summary>
public sealed class OnlineConnection : IDisposable
{
    public OnlineConnection(OnlineSession session, IOnlineTransport transport, string address)
    {
        Session = session;
        Transport = transport;
        Address = address;
    }

    public OnlineSession Session { get; }
    public IOnlineTransport Transport { get; }
    /// <summary>What a joiner typed, or the host's port; saved with the match to reconnect.</summary>
    public string Address { get; }

    public void Poll()
    {
        Transport.Poll(Session);
        Session.Tick();
    }

    public void Dispose() => Transport.Dispose();
}

/// <summary>
/// A network inside one process: hosts are found by port, every message arrives at the next poll.
/// Two headless game hosts sharing one play a match as two computers would.
/// </summary>
public sealed class MemoryNetwork : IOnlineNetwork
{
    private readonly Dictionary<int, End> hosts = new();

    public IOnlineTransport? Host(int port)
    {
        if (hosts.TryGetValue(port, out var taken) && !taken.Closed)
            return null;
        var end = new End(this, port, null);
        hosts[port] = end;
        return end;
    }

    public IOnlineTransport Join(string host, int port) => new End(this, 0, port);

    public IReadOnlyList<string> LocalAddresses() => new[] { "127.0.0.1" };

    /// <summary>Cuts every live link, as a failed network would.</summary>
    public void CutAll()
    {
        foreach (var e in ends.ToList())
            e.Cut();
    }

    private readonly List<End> ends = new();

    private sealed class End : IOnlineTransport, IOnlineLink
    {
        private readonly MemoryNetwork net;
        private readonly int? target;
        private readonly Queue<Action<OnlineSession>> inbox = new();
        private End? peer;

        public End(MemoryNetwork net, int port, int? target)
        {
            this.net = net;
            Port = port;
            this.target = target;
            net.ends.Add(this);
        }

        public int Port { get; }
        public bool Closed { get; private set; }
        public double RoundTripSeconds => 0.02;
        public string PeerAddress => peer == null ? "" : $"127.0.0.1:{(peer.Port == 0 ? 50000 : peer.Port)}";

        public void Poll(OnlineSession session)
        {
            if (peer == null && target is { } t && !Closed && net.hosts.TryGetValue(t, out var host) && !host.Closed && host.peer == null)
            {
                peer = host;
                host.peer = this;
                host.inbox.Enqueue(s => s.LinkUp(host));
                inbox.Enqueue(s => s.LinkUp(this));
            }
            while (inbox.TryDequeue(out var e))
                e(session);
        }

        public void Send(byte[] message)
        {
            var to = peer;
            to?.inbox.Enqueue(s => { if (to.peer != null) s.Receive(message); });
        }

        public void Drop() => Cut();

        public void Cut()
        {
            var other = peer;
            if (other == null)
                return;
            peer = null;
            other.peer = null;
            inbox.Enqueue(s => s.LinkLost());
            other.inbox.Enqueue(s => s.LinkLost());
        }

        public void Dispose()
        {
            Cut();
            Closed = true;
            net.ends.Remove(this);
        }
    }
}
