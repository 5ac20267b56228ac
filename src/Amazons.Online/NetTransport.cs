using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using LiteNetLib;

namespace Amazons.Online;

/// <summary>Where the network library's own lines go: never standard output.</summary>
public interface INetworkLog
{
    void Write(string line);
}

/// <summary>A few of the library's lines, then one line saying the rest are left out: a flood of them costs nothing.</summary>
public sealed class BoundedNetworkLog(Action<string> write, int shown = 20) : INetworkLog
{
    private readonly object gate = new();
    private int lines;

    public void Write(string line)
    {
        lock (gate)
        {
            lines++;
            if (lines <= shown)
                write($"network: {line}");
            else if (lines == shown + 1)
                write("network: further messages of the network library are not shown");
        }
    }
}

/// <summary>
/// The network side of an online match: one reliable ordered connection by LiteNetLib. A host listens
/// and takes one opponent at a time; a joiner connects by address and tries again while the link is
/// down. No broadcast, no discovery, no hole punching. Events reach the session only from
/// <see cref="Poll"/>, on the caller's thread; their arrival can wake the caller.
/// </summary>
public sealed class NetTransport : IOnlineTransport
{
    /// <summary>A joiner tries to connect again this often while the host cannot be reached.</summary>
    public const double RetrySeconds = 1.0;
    /// <summary>Connections heard after the one being greeted; more are refused until a place is free (a joiner waits for all of them, OnlineSession.WelcomeSeconds).</summary>
    public const int Queued = 4;
    /// <summary>Messages a queued connection may send before it is heard; one more drops it.</summary>
    public const int QueuedMessages = 4;

    /// <summary>The game's log for the library's lines; none drops them.</summary>
    public static INetworkLog? Log
    {
        get => Bridge.Target;
        set => Bridge.Target = value;
    }

    private sealed class LogBridge : INetLogger
    {
        public INetworkLog? Target;

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (Target is not { } t)
                return;
            string line;
            try
            {
                line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            }
            catch (FormatException)
            {
                line = str;
            }
            t.Write(line.Length > 200 ? line[..200] : line);
        }
    }

    private static readonly LogBridge Bridge = new();

    static NetTransport() => NetDebug.Logger = Bridge;

    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly bool hosting;
    private readonly string? joinHost;
    private readonly int joinPort;
    private OnlineSession? bound;
    private PeerLink? current;
    // Heard after the current one is done with: each with what it sent meanwhile.
    private readonly List<(NetPeer peer, Queue<byte[]> messages)> waiting = new();
    private DateTime nextTry = DateTime.MinValue;
    // The library's events, taken on its own thread and handed to the session at the next poll, so a
    // resting window can sleep until one comes instead of polling.
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> arrived = new();
    private volatile Action? wake;

    private NetTransport(bool hosting, string? joinHost, int joinPort)
    {
        this.hosting = hosting;
        this.joinHost = joinHost;
        this.joinPort = joinPort;
        manager = new NetManager(listener)
        {
            UnconnectedMessagesEnabled = false,
            BroadcastReceiveEnabled = false,
            NatPunchEnabled = false,
            // Bounds what one message may grow to before the session's own size check sees it.
            MaxFragmentsCount = 8,
            DisconnectTimeout = 6000,
            AutoRecycle = true,
            // Packet loss is counted, so a turn held back by resends is not charged to its mover.
            EnableStatistics = true,
            UnsyncedEvents = true,
        };
        listener.ConnectionRequestEvent += request => Later(() =>
        {
            if (!this.hosting || waiting.Count >= Queued || bound?.State == OnlineState.Closed)
                request.Reject();
            else
                request.Accept();
        });
        listener.PeerConnectedEvent += peer => Later(() =>
        {
            // While a connection is heard, the next waits its turn rather than being refused.
            if (current != null || waiting.Count > 0)
            {
                if (waiting.Count >= Queued)
                    manager.DisconnectPeer(peer);
                else
                    waiting.Add((peer, new Queue<byte[]>()));
                return;
            }
            current = new PeerLink(manager, peer);
            bound?.LinkUp(current);
        });
        listener.PeerDisconnectedEvent += (peer, _) => Later(() =>
        {
            waiting.RemoveAll(w => w.peer == peer);
            if (current?.Peer != peer)
                return;
            current = null;
            bound?.LinkLost();
            nextTry = DateTime.UtcNow.AddSeconds(RetrySeconds);
        });
        listener.DeliveryEvent += (peer, data) => Later(() =>
        {
            if (current?.Peer == peer && ReferenceEquals(data, current))
                current.Acknowledged();
        });
        // Measured about once a second: noted without waking the window.
        listener.NetworkLatencyUpdateEvent += (peer, _) => arrived.Enqueue(() =>
        {
            if (current?.Peer == peer)
                current.Measured = true;
        });
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            // Copied before the library reuses its buffer; anything over the size is handed on as too long, so the session counts it, and never copied.
            byte[] bytes = reader.AvailableBytes <= OnlineMessage.MaxBytes ? reader.GetRemainingBytes() : TooLong;
            Later(() => Received(peer, bytes));
        };
    }

    private void Later(Action e)
    {
        arrived.Enqueue(e);
        wake?.Invoke();
    }

    public bool WakeOnArrival(Action wake)
    {
        this.wake = wake;
        return true;
    }

    private void Received(NetPeer peer, byte[] bytes)
    {
        if (current?.Peer == peer)
        {
            bound?.Receive(bytes);
            return;
        }
        int at = waiting.FindIndex(w => w.peer == peer);
        if (at < 0)
            return;
        if (waiting[at].messages.Count >= QueuedMessages)
        {
            waiting.RemoveAt(at);
            manager.DisconnectPeer(peer);
        }
        else
            waiting[at].messages.Enqueue(bytes);
    }

    /// <summary>Listens on the port (on every address of this computer); throws <see cref="SocketException"/> when it is taken.</summary>
    public static NetTransport Host(int port)
    {
        var t = new NetTransport(true, null, 0);
        if (!t.manager.Start(port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        return t;
    }

    public static NetTransport Join(string host, int port)
    {
        var t = new NetTransport(false, host, port);
        if (!t.manager.Start())
            throw new SocketException((int)SocketError.AddressNotAvailable);
        return t;
    }

    private static readonly byte[] TooLong = new byte[OnlineMessage.MaxBytes + 1];

    public int Port => manager.LocalPort;

    /// <summary>Everything sent on the current link has been acknowledged, or there is no link to wait for.</summary>
    public bool Delivered => current == null || current.Delivered;

    /// <summary>Hands the events that arrived to the session; a joiner without a link tries again.</summary>
    public void Poll(OnlineSession session)
    {
        var s = session;
        bound = session;
        while (arrived.TryDequeue(out var e))
            e();
        if (current?.DropAt is { } due && DateTime.UtcNow >= due)
        {
            var peer = current.Peer;
            current = null;
            manager.DisconnectPeer(peer);
            s.LinkLost();
        }
        if (current == null && waiting.Count > 0)
        {
            var (peer, messages) = waiting[0];
            waiting.RemoveAt(0);
            current = new PeerLink(manager, peer);
            s.LinkUp(current);
            while (current?.Peer == peer && messages.TryDequeue(out var m))
                s.Receive(m);
        }
        if (!hosting && current == null && s.State != OnlineState.Closed && DateTime.UtcNow >= nextTry && manager.ConnectedPeersCount == 0)
        {
            nextTry = DateTime.UtcNow.AddSeconds(RetrySeconds * 3);
            try
            {
                manager.Connect(joinHost!, joinPort, "");
            }
            catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
            {
                // An address that does not resolve: tried again later, the screen shows the progress.
            }
        }
    }

    /// <summary>The network as the game sees it: this transport for hosting and joining.</summary>
    public sealed class Network : IOnlineNetwork
    {
        public IOnlineTransport? Host(int port)
        {
            try
            {
                return NetTransport.Host(port);
            }
            catch (SocketException)
            {
                return null;
            }
        }

        public IOnlineTransport Join(string host, int port) => NetTransport.Join(host, port);

        public IReadOnlyList<string> LocalAddresses() => NetTransport.LocalAddresses();
    }

    /// <summary>This computer's own addresses, to tell the friend; loopback and link-local ones left out.</summary>
    public static List<string> LocalAddresses()
    {
        var list = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address))
                        list.Add(a.Address.ToString());
            }
        }
        catch (NetworkInformationException)
        {
            // No list of interfaces: the host screen says so.
        }
        return list;
    }

    public void Dispose()
    {
        manager.Stop(true);
    }

    private sealed class PeerLink : IOnlineLink
    {
        // Well inside the smallest packet the library sends whole.
        private const int OneDatagram = 400;

        private readonly NetManager manager;

        public PeerLink(NetManager manager, NetPeer peer)
        {
            this.manager = manager;
            Peer = peer;
            PeerAddress = peer.ToString() ?? "";
        }

        public NetPeer Peer { get; }

        /// <summary>Until the library has measured one, the round trip is taken as long as is believed, not as none.</summary>
        public double RoundTripSeconds => Measured ? Peer.RoundTripTime / 1000.0 : OnlineSession.MaxRoundTripSeconds;

        public bool Measured { get; set; }

        // Messages sent and not yet acknowledged; one too long for a single packet is not counted.
        private int unacknowledged;

        public bool Delivered => Peer.ConnectionState != ConnectionState.Connected || unacknowledged == 0;

        public void Acknowledged() => unacknowledged = Math.Max(0, unacknowledged - 1);

        public double LossFraction => Peer.Statistics.PacketLossPercent / 100.0;

        public string PeerAddress { get; }

        public void Send(byte[] message)
        {
            if (Peer.ConnectionState != ConnectionState.Connected)
                return;
            if (message.Length <= OneDatagram)
            {
                unacknowledged++;
                Peer.SendWithDeliveryEvent(message, 0, DeliveryMethod.ReliableOrdered, this);
            }
            else
                Peer.Send(message, DeliveryMethod.ReliableOrdered);
        }

        /// <summary>When a drop was asked for; the link goes a moment later, so a refusal sent first arrives.</summary>
        public DateTime? DropAt { get; private set; }

        public void Drop() => DropAt ??= DateTime.UtcNow.AddSeconds(0.3);
    }
}
