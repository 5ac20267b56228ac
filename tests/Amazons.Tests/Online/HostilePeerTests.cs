using Amazons.Online;
using Amazons.Records;

namespace Amazons.Tests.Online;

/// <summary>
/// A dishonest opponent or a stranger against an honest host, over the in-memory links: every row
/// checks both records, both clocks and what both screens say.
/// </summary>
public class HostilePeerTests
{
    private const int Minutes10 = 600_000;

    private static OnlinePair Eleven(OnlineSettings? settings = null)
    {
        var p = new OnlinePair(settings ?? new OnlineSettings { Width = 6, StartMs = Minutes10 }).Connect();
        for (int i = 0; i < 11; i++)
            p.PlayOne();
        // Black, the joiner, is to move.
        Assert.True(p.Join.LocalToMove);
        return p;
    }

    /// <summary>
    /// Equal but for the running turn's start, which each end counts from its own side of the link:
    /// at most the way of a turn sent again once (one and a half round trips).
    /// </summary>
    private static void SameClocks(OnlinePair p)
    {
        double within = p.HostLink.RoundTripSeconds * 1500 + 1;
        Assert.Equal(p.Host.ClockMs(true), p.Join.ClockMs(true), within);
        Assert.Equal(p.Host.ClockMs(false), p.Join.ClockMs(false), within);
    }

    [Theory]
    [InlineData("rewinds to turn 2 on reconnect", OnlineState.Lost, OnlineState.Closed, 11)]
    [InlineData("wipes the record on reconnect", OnlineState.Lost, OnlineState.Closed, 11)]
    [InlineData("greets with a rematch nobody agreed to", OnlineState.Lost, OnlineState.Closed, 11)]
    [InlineData("forges its lost turn's time as 0 ms", OnlineState.Playing, OnlineState.Playing, 12)]
    [InlineData("strangers flood wrong codes and garbage during a cut", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("a stranger with the code but not the secret", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("a silent connection takes the seat", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("the mover drops on its own turn for 35 s", OnlineState.Playing, OnlineState.Playing, 12)]
    [InlineData("a takeback after a minute's thought", OnlineState.Playing, OnlineState.Playing, 9)]
    [InlineData("white takes back to the start after 20 s and plays its first turn again", OnlineState.Playing, OnlineState.Playing, 1)]
    [InlineData("a two-turn takeback cut before its answer", OnlineState.Playing, OnlineState.Playing, 12)]
    [InlineData("a two-turn takeback granted, its answer cut", OnlineState.Playing, OnlineState.Playing, 10)]
    [InlineData("the host's two-turn takeback granted, its answer cut", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("the host's one-turn takeback granted, its answer cut for 30 s", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("the joiner's one-turn takeback granted, its answer cut for 30 s", OnlineState.Playing, OnlineState.Playing, 12)]
    [InlineData("greets as if the host had granted a takeback", OnlineState.Lost, OnlineState.Closed, 11)]
    [InlineData("runs out of time while away and comes back", OnlineState.Over, OnlineState.Over, 11)]
    [InlineData("runs out of time while away and stays away", OnlineState.Over, OnlineState.Over, 11)]
    [InlineData("a bad link: 300 ms each way and a resend", OnlineState.Playing, OnlineState.Playing, 13)]
    [InlineData("a bad link: a turn held back past what resends explain", OnlineState.Playing, OnlineState.Playing, 13)]
    [InlineData("charges the host's turn with time it never took", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("pauses at will", OnlineState.Paused, OnlineState.Playing, 11)]
    [InlineData("pauses, and runs out of time meanwhile", OnlineState.Over, OnlineState.Playing, 11)]
    [InlineData("a turn late by the host's clock pauses, and both resume", OnlineState.Over, OnlineState.Over, 13)]
    [InlineData("pauses, then would go on from a rewound record", OnlineState.Paused, OnlineState.Playing, 11)]
    [InlineData("claims with no clock to run out", OnlineState.Playing, OnlineState.Playing, 11)]
    [InlineData("claims while the mover has time", OnlineState.Playing, OnlineState.Playing, 12)]
    [InlineData("resigns at an earlier turn to erase the winner's last", OnlineState.Over, OnlineState.Over, 13)]
    [InlineData("asks 200 takebacks in a row", OnlineState.Playing, OnlineState.Playing, 12)]
    [InlineData("sends a 100 KB message", OnlineState.Playing, OnlineState.Playing, 11)]
    public void A_hostile_peer_bends_nothing(string row, OnlineState hostState, OnlineState joinState, int turns)
    {
        bool clockRule = row.Contains("out of time") || row.Contains("while the mover has time") || row.Contains("late by");
        bool fromStart = row.Contains("to the start");
        var p = fromStart ? new OnlinePair(new OnlineSettings { Width = 6, StartMs = Minutes10 }).Connect()
            : Eleven(clockRule ? new OnlineSettings { Width = 6, StartMs = 20_000, ZeroLoses = true, ForfeitMs = 60_000 } : null);
        RecordedTurn? first = fromStart ? p.PlayOne(5) : null;
        if (fromStart)
            p.PlayOne(3);
        string before = p.Host.PlainRecord;
        switch (row)
        {
            case "rewinds to turn 2 on reconnect":
            case "wipes the record on reconnect":
            case "greets with a rematch nobody agreed to":
                p.Lose();
                p.ConnectWith(h =>
                {
                    h.Record = row.Contains("rewinds") ? h.Record.Take(2).ToList() : new List<TimedTurn>();
                    if (row.Contains("rematch"))
                        h.Game = 1;
                    return h;
                });
                Assert.Contains(p.Host.TakeNotices(), n => n.Contains("take turns away"));
                Assert.Contains("take turns away", p.Join.Status);
                Assert.True(p.HostLink.Dropped);
                break;
            case "forges its lost turn's time as 0 ms":
                {
                    // Black's turn is saved and sent, the link dies before it arrives, and black greets 30 s later claiming 0 ms for it.
                    p.Now += 1;
                    OnlinePair.PlayUndelivered(p.Join, 3);
                    p.Lose();
                    p.Now += 30;
                    p.ConnectWith(h =>
                    {
                        h.Record[^1] = h.Record[^1] with { Ms = 0 };
                        return h;
                    });
                    Assert.True(p.Host.Record[11].Ms >= 31_000 - (3 * 0.05 + OnlineSession.ClaimGraceSeconds) * 1000);
                    Assert.True(p.Host.ClockMs(false) <= Minutes10 - 30_000);
                    break;
                }
            case "strangers flood wrong codes and garbage during a cut":
                p.Lose();
                for (int i = 0; i < 4 * PeerGuard.MaxFaults; i++)
                {
                    Assert.True(p.Stranger(OnlinePair.Bytes("hello 3 ZZZ999 - 0 0 - -")).Dropped);
                    var garbage = p.Stranger(new byte[] { 0xff, 0x00, 0x13 }, OnlinePair.Bytes("launch"), OnlinePair.Bytes("turn 0 11 a1-a2/a3 0123456789abcdef 0"));
                    p.Now += 0.05;
                    p.Host.Tick();
                    Assert.NotEqual(OnlineState.Closed, p.Host.State);
                    p.Host.LinkLost();
                    Assert.True(garbage.Dropped || !p.Host.Connected);
                }
                Assert.Equal(OnlineState.Lost, p.Host.State);
                Assert.StartsWith("Connection lost — waiting for your opponent (0:", p.Join.LostLine);
                Assert.NotEqual("Connection lost — waiting for your opponent (0:00)", p.Join.LostLine);
                p.Connect();
                SameClocks(p);
                break;
            case "a stranger with the code but not the secret":
                p.Lose();
                var thief = p.Stranger(OnlinePair.Bytes($"hello 3 {p.Host.Code} - 0 0 - - {string.Join(' ', p.Host.Record)}"));
                Assert.True(thief.Dropped);
                Assert.Equal("refuse joined", System.Text.Encoding.UTF8.GetString(thief.Sent.Single()));
                Assert.Equal(OnlineState.Lost, p.Host.State);
                p.Connect();
                SameClocks(p);
                break;
            case "a silent connection takes the seat":
                p.Lose();
                var silent = p.Stranger();
                p.Now += OnlineSession.GreetingSeconds + 0.1;
                p.Host.Tick();
                Assert.True(silent.Dropped);
                p.Connect();
                SameClocks(p);
                break;
            case "the mover drops on its own turn for 35 s":
                p.Lose();
                p.Now += 35;
                // Both ends charged black for the time away, as it ran.
                SameClocks(p);
                p.Connect();
                p.PlayOne(1);
                Assert.True(p.Host.Record[11].Ms >= 36_000);
                Assert.Equal(p.Host.Record[11].Ms, p.Join.Record[11].Ms);
                SameClocks(p);
                break;
            case "white takes back to the start after 20 s and plays its first turn again":
                {
                    // White's first turn is free at both ends, as in every match; its second runs.
                    Assert.Equal(Minutes10, p.Host.ClockMs(true), 1);
                    Assert.Equal(Minutes10 - 3_000, p.Join.ClockMs(false), 1);
                    p.Now += 20;
                    Assert.True(p.Host.AskTakeback());
                    p.Pump();
                    p.Join.AnswerTakeback(true);
                    p.Pump();
                    Assert.Empty(p.Host.Record);
                    // Back at the start nothing runs, but the 20 s stay owed and are charged with the first turn.
                    p.Now += 30;
                    Assert.Equal(Minutes10 - 20_000, p.Host.ClockMs(true), 1);
                    Assert.True(p.Host.Play(first!.Value, out string error), error);
                    p.Pump();
                    Assert.Equal(20_000, p.Host.Record[0].Ms);
                    Assert.Equal(p.Host.Record[0].Ms, p.Join.Record[0].Ms);
                    Assert.Equal(Minutes10 - 20_000, p.Join.ClockMs(true), 1);
                    Assert.InRange(p.Host.ClockMs(false), Minutes10 - 3_100, Minutes10 - 2_900);
                    break;
                }
            case "a takeback after a minute's thought":
                {
                    p.Now += 60;
                    double white = p.Host.ClockMs(true), black = p.Host.ClockMs(false);
                    Assert.True(p.Join.AskTakeback());
                    p.Pump();
                    // Black's last turn and white's reply both go, and the question says so.
                    Assert.True(p.Host.TakebackTakesTwo);
                    p.Host.AnswerTakeback(true);
                    p.Pump();
                    // Neither side is given back the time it spent on the turns taken back.
                    Assert.Equal(white, p.Host.ClockMs(true), 1);
                    Assert.Equal(black, p.Host.ClockMs(false), 1);
                    SameClocks(p);
                    break;
                }
            case "a two-turn takeback cut before its answer":
            case "a two-turn takeback granted, its answer cut":
            case "the host's two-turn takeback granted, its answer cut":
            case "the host's one-turn takeback granted, its answer cut for 30 s":
            case "the joiner's one-turn takeback granted, its answer cut for 30 s":
                {
                    bool hostAsks = row.StartsWith("the host's", StringComparison.Ordinal);
                    if (hostAsks != row.Contains("one-turn"))
                        p.PlayOne();
                    var (asker, granter) = hostAsks ? (p.Host, p.Join) : (p.Join, p.Host);
                    Assert.True(asker.AskTakeback());
                    p.Pump();
                    Assert.Equal(row.Contains("two-turn"), granter.TakebackTakesTwo);
                    p.Now += 5;
                    if (row.Contains("granted"))
                        granter.AnswerTakeback(true);
                    // The answer, if any, never arrives.
                    double white = p.Host.ClockMs(true), black = p.Host.ClockMs(false);
                    p.Lose();
                    double away = row.Contains("30 s") ? 30 : 2;
                    p.Now += away;
                    p.Connect();
                    Assert.False(p.Host.TakebackOffered || p.Join.TakebackOffered);
                    SameClocks(p);
                    // The time away is the side's to move once the takeback stands (the asker), not the other's.
                    bool whitePays = p.Host.Position.WhiteToMove;
                    Assert.Equal(whitePays ? white - away * 1000 : white, p.Host.ClockMs(true), 100.0);
                    Assert.Equal(whitePays ? black : black - away * 1000, p.Host.ClockMs(false), 100.0);
                    // The match goes on from the settled record.
                    p.PlayOne();
                    break;
                }
            case "greets as if the host had granted a takeback":
                p.Lose();
                p.ConnectWith(h =>
                {
                    h.TakebackAt = h.Record.Count;
                    h.Record = h.Record.Take(9).ToList();
                    return h;
                });
                Assert.Contains("take turns away", p.Join.Status);
                Assert.True(p.HostLink.Dropped);
                break;
            case "runs out of time while away and comes back":
                p.Lose();
                p.Now += 20;
                Assert.Contains("their time is up: they lose on time in", p.Host.LostLine);
                Assert.Contains("your time is up: you lose on time in", p.Join.LostLine);
                p.Connect();
                p.Host.Tick();
                p.Pump();
                Assert.Equal("white won on time", p.Host.ResultLine);
                Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
                break;
            case "runs out of time while away and stays away":
                p.Lose();
                p.Now += 20;
                p.Host.Tick();
                p.Join.Tick();
                Assert.Equal(OnlineState.Lost, p.Host.State);
                p.Now += 60;
                p.Host.Tick();
                p.Join.Tick();
                Assert.Equal("white won on time", p.Host.ResultLine);
                Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
                // The link comes back to a finished match; nothing changes.
                p.Connect();
                break;
            case "a bad link: 300 ms each way and a resend":
            case "a bad link: a turn held back past what resends explain":
                {
                    // Each turn resent once on its way (0.9 s in all, so the receiver sees 1.8 s more than was used: the
                    // mover's figure stands), or held back 8 s (the receiver charges more, and the mover takes it).
                    bool heldBack = row.Contains("held back");
                    p.HostLink.RoundTripSeconds = p.JoinLink.RoundTripSeconds = 0.6;
                    for (int i = 0; i < 2; i++)
                    {
                        p.Now += 2;
                        var mover = p.Mover;
                        OnlinePair.PlayUndelivered(mover, 5);
                        int figure = mover.Record[^1].Ms;
                        p.Now += heldBack ? 8 : 0.9;
                        p.Pump();
                        Assert.Equal(heldBack, mover.Record[^1].Ms > figure + 5000);
                    }
                    Assert.Equal(p.Host.Record.Select(t => t.Ms), p.Join.Record.Select(t => t.Ms));
                    break;
                }
            case "charges the host's turn with time it never took":
                {
                    // White's turn reached black at once (a frame saw it acknowledged); 30 s on, black says it took 31 s.
                    p.Host.Tick();
                    int figure = p.Host.Record[10].Ms;
                    p.Now += 30;
                    p.JoinerSends("charged 0 10 31000");
                    Assert.Equal(figure, p.Host.Record[10].Ms);
                    // Nor does it creep up in steps each within what resends could explain (0.4 s here).
                    for (int step = 1; step <= 20; step++)
                        p.JoinerSends($"charged 0 10 {figure + 300 * step}");
                    Assert.InRange(p.Host.Record[10].Ms, figure, figure + 400);
                    break;
                }
            case "pauses at will":
                p.JoinerSends("pause 0 11 hash");
                Assert.True(p.Host.PausedByPeer);
                Assert.Contains("refused your last turn", p.Host.Status);
                // A pause buys no time: the clock of the side to move runs on through it.
                double blackLeft = p.Host.ClockMs(false);
                p.Now += 30;
                Assert.Equal(blackLeft - 30_000, p.Host.ClockMs(false), p.HostLink.RoundTripSeconds * 1000);
                Assert.True(p.Host.AskResume());
                Assert.Equal(OnlineState.Paused, p.Host.State);
                Assert.True(p.Host.ResumePending);
                break;
            case "pauses, and runs out of time meanwhile":
                p.JoinerSends("pause 0 11 hash");
                p.Now += 20;
                p.Host.Tick();
                Assert.Equal(OnlineState.Paused, p.Host.State);
                p.Now += 60;
                p.Host.Tick();
                Assert.Equal("white won on time", p.Host.ResultLine);
                Assert.Contains(p.Host.TakeNotices(), n => n.Contains("during the pause: you win on time"));
                break;
            case "a turn late by the host's clock pauses, and both resume":
                {
                    // Black plays with half a second left and its turn is held back 5 s on the way: by white's clock it
                    // came late, black says it did not, and the host pauses with a turn less than the joiner.
                    p.Now += p.Join.ClockMs(false) / 1000 - 0.5;
                    OnlinePair.PlayUndelivered(p.Join, 3);
                    p.Now += 5;
                    p.Pump();
                    Assert.Equal(OnlineState.Paused, p.Host.State);
                    Assert.True(p.Join.PausedByPeer);
                    Assert.True(p.Join.AskResume());
                    p.Pump();
                    Assert.True(p.Host.AskResume());
                    p.Pump();
                    // One record at both ends, each turn with the same time, white to move at both, and only white's clock runs, at both.
                    Assert.Equal(p.Join.PlainRecord, p.Host.PlainRecord);
                    Assert.Equal(p.Host.Record.Select(t => t.Ms), p.Join.Record.Select(t => t.Ms));
                    Assert.True(p.Host.LocalToMove && !p.Join.LocalToMove);
                    var ends = new[] { p.Host, p.Join };
                    var clocks = ends.Select(s => (white: s.ClockMs(true), black: s.ClockMs(false))).ToList();
                    p.Now += 3;
                    for (int i = 0; i < 2; i++)
                    {
                        Assert.Equal(clocks[i].white - 3000, ends[i].ClockMs(true), 1);
                        Assert.Equal(clocks[i].black, ends[i].ClockMs(false), 1);
                    }
                    // The late turn stands charged as it came, so black, out of time, loses once white has played.
                    p.PlayOne();
                    p.Host.Tick();
                    p.Pump();
                    Assert.Equal("white won on time", p.Host.ResultLine);
                    Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
                    break;
                }
            case "pauses, then would go on from a rewound record":
                p.JoinerSends("pause 0 11 hash");
                Assert.True(p.Host.AskResume());
                p.JoinerSends("resume 0 2 " + string.Join(' ', p.Host.Record.Take(2)));
                // Nothing to go on with: the host says so and offers only Leave, its record whole.
                Assert.True(p.Host.CannotAgree);
                Assert.Contains("cannot go on", p.Host.Status);
                Assert.False(p.Host.AskResume());
                break;
            case "claims with no clock to run out":
                p.JoinerSends("claim 0 11");
                Assert.Equal(1, p.Host.Guard.Faults);
                break;
            case "claims while the mover has time":
                // White is to move with time left after black's turn; black claims at once.
                p.PlayOne(1);
                p.JoinerSends("claim 0 12");
                Assert.Equal(OnlineState.Playing, p.Join.State);
                break;
            case "resigns at an earlier turn to erase the winner's last":
                {
                    p.PlayOne();
                    p.Now += 1;
                    OnlinePair.PlayUndelivered(p.Host, 3);
                    // The resignation names the record before white's turn, which crosses it on the way.
                    Assert.True(p.Join.Resign());
                    p.Pump();
                    Assert.Equal("white won by resignation", p.Host.ResultLine);
                    Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
                    break;
                }
            case "asks 200 takebacks in a row":
                p.PlayOne();
                int offered = 0;
                for (int i = 0; i < 200; i++)
                {
                    p.Now += 0.05;
                    p.JoinerSends("takeback 0 12");
                    if (p.Host.TakebackOffered)
                    {
                        offered++;
                        p.Host.AnswerTakeback(false);
                        p.Pump();
                    }
                }
                Assert.Equal(OnlineSession.TakebacksPerMinute, offered);
                Assert.Equal(0, p.Host.Guard.Faults);
                break;
            case "sends a 100 KB message":
                p.JoinerSends("chat " + new string('x', 100 * 1024));
                Assert.Equal(1, p.Host.Guard.Faults);
                Assert.Contains(p.Host.TakeNotices(), n => n.Contains("over the size limit"));
                break;
            default:
                throw new ArgumentException(row);
        }
        Assert.Equal(hostState, p.Host.State);
        Assert.Equal(joinState, p.Join.State);
        Assert.Equal(turns, p.Host.Record.Count);
        Assert.Equal(turns, p.Join.Record.Count);
        Assert.Equal(p.Host.PlainRecord, p.Join.PlainRecord);
        // Whatever happened, the record as it stood before is still its start.
        if (turns >= 11)
            Assert.StartsWith(before, p.Host.PlainRecord);
        else
            Assert.StartsWith(p.Host.PlainRecord, before);
        if (!row.Contains("forges") && !row.Contains("stays away") && !row.Contains("charges"))
            SameClocks(p);
        Assert.NotEqual(OnlineState.Closed, p.Host.State);
    }
}
