/*
 * Checks over real loopback UDP that an incoming turn calls the callback set with WakeOnArrival,
 * and that one Poll after a wake can hand the turn to the session. Both ends are polled in turn
 * until the match is playing; from then on the joiner is polled only after a semaphore release.
 */
using System.Net;
using System.Net.Sockets;
using Amazons.Online;

namespace Amazons.Tests.Online;

/// <summary>A resting match window sleeps until the network wakes it: the wake must come, and the poll it asks for must deliver.</summary>
public class NetTransportWakeTests
{
    /// <summary>
    /// Binding port 0 makes the system pick an unused port; the socket is closed on return so that
    /// the host transport can bind that number itself.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    private static void PollUntil(Func<bool> done, params (NetTransport t, OnlineSession s)[] ends)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the two ends did not get there over loopback");
            foreach (var (t, s) in ends)
            {
                t.Poll(s);
                s.Tick();
            }
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_turn_arriving_wakes_the_resting_end_and_its_next_poll_delivers_it()
    {
        var clock = OnlineSession.StartClock();
        var settings = new OnlineSettings { Width = 6, StartMs = 60_000 };
        var host = new OnlineSession(OnlineRole.Host, "ABC234", settings, clock);
        var join = new OnlineSession(OnlineRole.Join, "ABC234", new OnlineSettings { Width = 6 }, clock);
        using var ht = NetTransport.Host(FreeUdpPort());
        using var jt = NetTransport.Join("127.0.0.1", ht.Port);
        using var woken = new SemaphoreSlim(0);
        // Set before the handshake, so its packets can already leave releases in the semaphore. A
        // wait may therefore return before the turn is there, which is why the loop below tests
        // the record and not the number of wakes.
        Assert.True(jt.WakeOnArrival(() => woken.Release()));
        PollUntil(() => host.State == OnlineState.Playing && join.State == OnlineState.Playing, (ht, host), (jt, join));

        OnlinePair.PlayUndelivered(host);
        // The joiner is polled only when woken, as a resting window is.
        while (join.Record.Count == 0)
        {
            Assert.True(woken.Wait(TimeSpan.FromSeconds(10)), "the turn's arrival did not wake the resting end");
            jt.Poll(join);
        }
        Assert.Equal(host.Record.Select(t => t.Turn), join.Record.Select(t => t.Turn));
    }
}
