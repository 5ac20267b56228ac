using Amazons.Online;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Tests.Online;

public class OnlineSessionTests
{
    private static void SameRecords(OnlinePair p)
    {
        Assert.Equal(p.Host.PlainRecord, p.Join.PlainRecord);
        Assert.Equal(PositionHash.Of(p.Host.Position), PositionHash.Of(p.Join.Position));
    }

    [Fact]
    public void A_whole_match_ends_the_same_on_both_ends()
    {
        var p = new OnlinePair().Connect();
        Assert.Equal(OnlineState.Playing, p.Host.State);
        Assert.Equal(OnlineState.Playing, p.Join.State);
        Assert.True(p.Host.LocalWhite);
        Assert.False(p.Join.LocalWhite);
        p.PlayToEnd();
        SameRecords(p);
        Assert.Equal(OnlineState.Over, p.Join.State);
        Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
        Assert.EndsWith("has no move", p.Host.ResultLine);
        Assert.Equal(0, p.Host.Guard.Faults + p.Join.Guard.Faults);
    }

    [Fact]
    public void Only_the_side_to_move_plays_and_only_legal_turns()
    {
        var p = new OnlinePair().Connect();
        Assert.False(p.Join.Play(new RecordedTurn(new GridPos(3, 6), new GridPos(3, 5), new GridPos(3, 6)), out var error));
        Assert.Equal("it is the opponent's turn", error);
        Assert.False(p.Host.Play(new RecordedTurn(new GridPos(3, 1), new GridPos(3, 6), new GridPos(3, 5)), out _));
        Assert.Empty(p.Host.Record);
    }

    [Fact]
    public void Takeback_declined_keeps_the_turn_and_accepted_removes_it()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        Assert.True(p.Host.AskTakeback());
        p.Pump();
        Assert.True(p.Join.TakebackOffered);
        p.Join.AnswerTakeback(false);
        p.Pump();
        Assert.False(p.Host.TakebackPending);
        Assert.Single(p.Host.Record);
        Assert.Single(p.Join.Record);

        // Asked with the opponent's reply already made: both turns go, the asker moves again.
        p.PlayOne();
        Assert.True(p.Host.AskTakeback());
        p.Pump();
        p.Join.AnswerTakeback(true);
        p.Pump();
        Assert.Empty(p.Host.Record);
        SameRecords(p);
        Assert.True(p.Host.LocalToMove);
    }

    [Fact]
    public void A_turn_played_meanwhile_lapses_the_request()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        // White asks; black moves before the request reaches it, so the request no longer fits.
        Assert.True(p.Host.AskTakeback());
        p.Now += 1;
        var gm = OnlinePair.Board(p.Join);
        var m = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, 0, new Amazons.Platform.Pcg32(1))!;
        Assert.True(p.Join.Play(new RecordedTurn(m.piece.position, m.to_pos, m.from_pos), out _));
        p.Pump();
        Assert.Equal(2, p.Host.Record.Count);
        Assert.False(p.Host.TakebackPending);
        Assert.False(p.Join.TakebackOffered);
        SameRecords(p);
    }

    [Fact]
    public void Resignation_and_rematch_with_colours_swapped()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        p.PlayOne();
        Assert.True(p.Join.Resign());
        p.Pump();
        Assert.Equal("white won by resignation", p.Host.ResultLine);
        Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
        SameRecords(p);

        Assert.True(p.Host.AskRematch());
        p.Pump();
        Assert.True(p.Join.RematchOffered);
        p.Join.AnswerRematch(true);
        p.Pump();
        Assert.Equal(1, p.Host.Game);
        Assert.Equal(1, p.Join.Game);
        Assert.False(p.Host.LocalWhite);
        Assert.True(p.Join.LocalWhite);
        Assert.Empty(p.Host.Record);
        Assert.True(p.Join.LocalToMove);
        p.PlayOne();
        SameRecords(p);
    }

    [Fact]
    public void A_resignation_crossing_our_turn_leaves_equal_records()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        // Black plays; before that arrives white resigns at the record it saw.
        p.Now += 1;
        var gm = OnlinePair.Board(p.Join);
        var m = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, 0, new Amazons.Platform.Pcg32(1))!;
        Assert.True(p.Join.Play(new RecordedTurn(m.piece.position, m.to_pos, m.from_pos), out _));
        Assert.True(p.Host.Resign());
        p.Pump();
        // Black's turn stays: the resigner keeps the turn it had not yet seen when it resigned.
        SameRecords(p);
        Assert.Equal(2, p.Host.Record.Count);
        Assert.Equal("black won by resignation", p.Join.ResultLine);
        Assert.Equal(p.Host.ResultLine, p.Join.ResultLine);
    }

    [Fact]
    public void A_clock_loss_is_claimed_by_the_waiting_side_and_checked_by_the_mover()
    {
        var p = new OnlinePair(new OnlineSettings { Width = 6, StartMs = 3000, ZeroLoses = true }).Connect();
        p.PlayOne();
        // Black has 3 s: at 2 s the host has nothing to claim.
        p.Now += 2;
        p.Host.Tick();
        p.Pump();
        Assert.Equal(OnlineState.Playing, p.Host.State);
        p.Now += 1.5;
        p.Host.Tick();
        p.Pump();
        Assert.Equal("white won on time", p.Host.ResultLine);
        Assert.Equal("white won on time", p.Join.ResultLine);
        Assert.False(p.Join.Play(new RecordedTurn(new GridPos(3, 6), new GridPos(3, 5), new GridPos(3, 6)), out _));
    }

    [Fact]
    public void A_claim_while_the_mover_still_has_time_is_refused()
    {
        var p = new OnlinePair(new OnlineSettings { Width = 6, StartMs = 3000, ZeroLoses = true }).Connect();
        p.PlayOne();
        // A claim one second into black's three: black, by its own count, says no and plays on.
        p.Now += 1;
        p.Join.Receive(OnlineMessage.Of(MessageKind.Claim, 0, 1).Encode());
        Assert.Equal(OnlineState.Playing, p.Join.State);
        Assert.StartsWith("claim-no 0 1 ", System.Text.Encoding.UTF8.GetString(p.JoinLink.Sent.Single()));
        p.JoinLink.Sent.Clear();
        p.PlayOne();
        Assert.Equal(2, p.Host.Record.Count);
    }

    [Fact]
    public void The_mover_is_charged_its_own_time_within_what_the_receiver_saw()
    {
        var p = new OnlinePair(new OnlineSettings { Width = 6, StartMs = 60_000, IncrementMs = 1000 }).Connect();
        p.PlayOne();
        Assert.Equal(61_000, p.Host.ClockMs(true));
        p.PlayOne(seconds: 4);
        Assert.Equal(57_000, p.Host.ClockMs(false), 1);
        Assert.Equal(57_000, p.Join.ClockMs(false), 1);

        // A mover that says it used no time is charged what the receiver saw less the round trip.
        p.Now += 10;
        var gm = OnlinePair.Board(p.Host);
        var m = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, 0, new Amazons.Platform.Pcg32(1))!;
        var turn = new RecordedTurn(m.piece.position, m.to_pos, m.from_pos);
        var after = Amazons.Match.RecordPlayer.Play(6, p.Host.PlainRecord + " " + turn);
        p.Join.Receive(new OnlineMessage { Kind = MessageKind.Turn, Game = 0, Seq = 2, Turn = turn, Hash = PositionHash.Of(after), Ms = 0 }.Encode());
        Assert.Equal(10_000 - (3 * 50 + 250), p.Join.Record[2].Ms);
    }

    [Fact]
    public void A_lost_link_waits_and_resumes_from_the_agreed_record()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        p.PlayOne();
        p.Now += 1;
        // White's third turn is saved and sent, but the link dies before it arrives.
        var gm = OnlinePair.Board(p.Host);
        var m = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, 0, new Amazons.Platform.Pcg32(1))!;
        Assert.True(p.Host.Play(new RecordedTurn(m.piece.position, m.to_pos, m.from_pos), out _));
        p.Lose();
        Assert.Equal(OnlineState.Lost, p.Join.State);
        p.Now += 65;
        Assert.Equal("Connection lost — waiting for your opponent (1:05)", p.Join.LostLine);
        // Each end charges the side to move by its own record while the link is down: black on the
        // host's, white (whose turn never arrived) on the joiner's.
        Assert.True(p.Host.ClockRunning);
        Assert.True(p.Host.ClockMs(false) >= 66_000);
        Assert.True(p.Join.ClockMs(true) >= 66_000);
        p.Connect();
        // The turn that came with the greeting is charged what the joiner saw, not its mover's second.
        Assert.True(p.Join.Record[2].Ms >= 65_000);
        Assert.Equal(OnlineState.Playing, p.Join.State);
        Assert.Equal(3, p.Join.Record.Count);
        SameRecords(p);
        p.PlayToEnd();
        SameRecords(p);
    }

    public static TheoryData<string, string, bool, string?> Agreements => new()
    {
        // mine, theirs, I play white, agreed (none: refused, both records kept)
        { "", "", true, "" },
        { "c1-c4/c2", "", true, "c1-c4/c2" },                   // my own turn they never got
        { "", "c1-c4/c2", true, null },                         // they may not add a white turn for me
        { "", "c1-c4/c2", false, "c1-c4/c2" },                  // their own turn I never got
        { "c1-c4/c2 c6-c5/b5", "c1-c4/c2", false, "c1-c4/c2 c6-c5/b5" },
        { "c1-c4/c2", "c1-c4/c2 c6-c5/b5 d1-d2/d3", true, null }, // two turns ahead: one of them mine
        { "c1-c4/c2 c6-c5/b5 d1-d2/d3", "c1-c4/c2", false, null }, // a rewind would take my turn away
        { "c1-c4/c2 c6-c5/b5", "", false, null },               // a wipe
        { "c1-c4/c2 c6-c5/b5", "c1-c4/c2 c6-c5/a4", true, null }, // they disagree
        { "", "c1-c4/c9", false, null },                        // an illegal turn is never taken
    };

    [Theory]
    [MemberData(nameof(Agreements))]
    public void The_record_only_grows_and_only_by_its_holders_own_turn(string mine, string theirs, bool mineWhite, string? agreed)
    {
        static List<TimedTurn> Turns(string s) => PlainRecord.Parse(6, s).Turns.Select(t => new TimedTurn(t, 0)).ToList();
        var a = OnlineSession.AgreedRecord(6, Turns(mine), mineWhite, Turns(theirs));
        Assert.Equal(agreed, a == null ? null : string.Join(' ', a.Select(t => t.Turn)));
        // The other end, with the roles swapped, reaches the same answer.
        var b = OnlineSession.AgreedRecord(6, Turns(theirs), !mineWhite, Turns(mine));
        if (!theirs.Contains("c9"))
            Assert.Equal(agreed, b == null ? null : string.Join(' ', b.Select(t => t.Turn)));
    }

    [Fact]
    public void A_resignation_lost_with_the_link_is_learned_on_resume()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        Assert.True(p.Join.Resign());
        p.JoinLink.Sent.Clear();
        p.Lose();
        p.Connect();
        Assert.Equal("white won by resignation", p.Host.ResultLine);
        Assert.Equal(OnlineState.Over, p.Host.State);
    }

    [Fact]
    public void The_joiner_takes_the_hosts_settings()
    {
        var p = new OnlinePair(new OnlineSettings { Width = 8, StartMs = 300_000, IncrementMs = 5000, HostWhite = false, ZeroLoses = true }).Connect();
        Assert.Equal(p.Host.Settings, p.Join.Settings);
        Assert.True(p.Join.LocalWhite);
        Assert.Equal(8, p.Join.Position.Width);
    }

    [Fact]
    public void A_joiner_leaves_a_host_that_does_not_answer_and_says_so_once()
    {
        var p = new OnlinePair();
        for (int i = 0; i < 2; i++)
        {
            var silent = new FakeLink();
            p.Join.LinkUp(silent);
            p.Now += OnlineSession.WelcomeSeconds - 0.1;
            p.Join.Tick();
            Assert.False(silent.Dropped);
            p.Now += 0.2;
            p.Join.Tick();
            Assert.True(silent.Dropped);
            Assert.False(p.Join.Connected);
            Assert.Equal(i == 0 ? new[] { "The host did not answer the greeting; trying again…" } : Array.Empty<string>(), p.Join.TakeNotices());
        }
        // The host that answers is joined as ever.
        p.Connect();
        Assert.Equal(OnlineState.Playing, p.Join.State);
    }
}
