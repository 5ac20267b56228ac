using System.Text;
using Amazons.Match;
using Amazons.Online;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Tests.Online;

public class HostileMessageTests
{
    private const string BlackTurn = "c6-c4/c5";

    private static string Hash(string record) => PositionHash.Of(RecordPlayer.Play(6, record));

    /// <summary>What the joiner (black) sends the host after white's first turn, for each fault.</summary>
    private static byte[][] Messages(string fault, string white)
    {
        byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        string good = $"turn 0 1 {BlackTurn} {Hash(white + " " + BlackTurn)} 500";
        return fault switch
        {
            "random bytes" => new[] { new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x80 } },
            "oversized" => new[] { B("chat " + new string('a', OnlineMessage.MaxBytes)) },
            "control characters" => new[] { B("chat hello\u001b[2J"), B("turn 0 1 c6-c4/c5\t" + Hash(white) + " 1") },
            "unknown kind" => new[] { B("launch 0 1") },
            "malformed number" => new[] { B($"turn 0 01 {BlackTurn} {Hash(white + " " + BlackTurn)} 500"), B($"turn 0 1 {BlackTurn} {Hash(white)} -5") },
            "a greeting mid-match" => new[] { B("hello 3 ABC234 - 0 0 - -") },
            "illegal turn" => new[] { B($"turn 0 1 c6-c1/c2 {Hash(white)} 500") },
            "wrong hash" => new[] { B($"turn 0 1 {BlackTurn} 0123456789abcdef 500") },
            "out of turn" => new[] { B(good), B($"turn 0 2 a4-a5/a6 {Hash(white)} 500") },
            "out of order" => new[] { B($"turn 0 3 {BlackTurn} {Hash(white + " " + BlackTurn)} 500") },
            "replayed" => new[] { B(good), B(good) },
            "another match's turn" => new[] { B($"turn 7 1 {BlackTurn} {Hash(white + " " + BlackTurn)} 500") },
            "flood" => Enumerable.Range(0, 40).Select(_ => B("chat hi")).ToArray(),
            _ => throw new ArgumentException(fault),
        };
    }

    [Theory]
    [InlineData("random bytes", OnlineState.Playing, 1, 1)]
    [InlineData("oversized", OnlineState.Playing, 1, 1)]
    [InlineData("control characters", OnlineState.Playing, 1, 2)]
    [InlineData("unknown kind", OnlineState.Playing, 1, 1)]
    [InlineData("malformed number", OnlineState.Playing, 1, 2)]
    [InlineData("a greeting mid-match", OnlineState.Playing, 1, 1)]
    [InlineData("illegal turn", OnlineState.Paused, 1, 1)]
    [InlineData("wrong hash", OnlineState.Paused, 1, 1)]
    [InlineData("out of turn", OnlineState.Paused, 2, 1)]
    [InlineData("out of order", OnlineState.Paused, 1, 1)]
    [InlineData("replayed", OnlineState.Paused, 2, 1)]
    [InlineData("another match's turn", OnlineState.Paused, 1, 1)]
    [InlineData("flood", OnlineState.Lost, 1, PeerGuard.MaxFaults)]
    public void Every_fault_is_refused_and_counted_and_no_record_changes_by_it(string fault, OnlineState state, int turns, int faults)
    {
        var p = new OnlinePair().Connect();
        p.Play("d1-d3/d2");
        string white = p.Host.PlainRecord;
        foreach (var m in Messages(fault, white))
            p.Host.Receive(m);
        Assert.Equal(state, p.Host.State);
        Assert.Equal(turns, p.Host.Record.Count);
        Assert.Equal(faults, p.Host.Guard.Faults);
        Assert.Equal(state == OnlineState.Lost, p.HostLink.Dropped);
        // A pause reaches the other screen, with this end's own words on both.
        p.Pump();
        if (state == OnlineState.Paused)
        {
            Assert.Equal(OnlineState.Paused, p.Join.State);
            Assert.Contains("paused", p.Join.Status);
            Assert.Contains("paused", p.Host.Status);
        }
        Assert.StartsWith(white, p.Join.PlainRecord);
        Assert.All(p.Host.TakeNotices(), n => Assert.DoesNotContain("\u001b", n));
    }

    [Fact]
    public void Repeated_faults_drop_the_connection_and_the_match_waits_to_be_rejoined()
    {
        var p = new OnlinePair().Connect();
        p.PlayOne();
        for (int i = 0; i < PeerGuard.MaxFaults; i++)
            p.Host.Receive(new byte[] { 0xc3, 0x28 });
        Assert.Equal(OnlineState.Lost, p.Host.State);
        Assert.True(p.HostLink.Dropped);
        Assert.Contains("The opponent sent too many bad messages and was disconnected.", p.Host.TakeNotices());
        // The faults were that connection's: the opponent's next one starts clean and goes on.
        p.Join.LinkLost();
        p.Connect();
        Assert.Equal(OnlineState.Playing, p.Host.State);
        Assert.Equal(0, p.Host.Guard.Faults);
        p.PlayOne();
        Assert.Equal(p.Host.PlainRecord, p.Join.PlainRecord);
    }

    [Theory]
    [InlineData("hello 3 ZZZ999 - 0 0 - -", OnlineState.Closed, "refused the join code")]
    [InlineData("hello 9 ABC234 - 0 0", OnlineState.Closed, "another version")]
    [InlineData("turn 0 0 c1-c4/c2 0123456789abcdef 0", OnlineState.Closed, "refused the join code")]
    public void Nothing_is_accepted_before_the_code_matches(string first, OnlineState joinerState, string joinerSees)
    {
        var p = new OnlinePair();
        var host = new FakeLink();
        var joiner = new FakeLink();
        p.Host.LinkUp(host);
        p.Join.LinkUp(joiner);
        joiner.Sent.Clear();
        p.Host.Receive(Encoding.UTF8.GetBytes(first));
        Assert.Equal(OnlineState.Waiting, p.Host.State);
        Assert.True(host.Dropped);
        foreach (var m in host.Sent)
            p.Join.Receive(m);
        Assert.Equal(joinerState, p.Join.State);
        Assert.Contains(joinerSees, p.Join.Status);
    }

    [Fact]
    public void A_welcome_lost_with_the_link_lets_the_joiner_in_again_by_code_until_it_holds_the_secret()
    {
        var p = new OnlinePair();
        var hostLink = new FakeLink();
        var joinLink = new FakeLink();
        p.Host.LinkUp(hostLink);
        p.Join.LinkUp(joinLink);
        p.Host.Receive(joinLink.Sent.Dequeue());
        Assert.Equal(OnlineState.Playing, p.Host.State);
        // The welcome and its secret never arrive.
        p.Lose();
        Assert.Equal("", p.Join.Secret);
        p.Connect();
        Assert.Equal(OnlineState.Playing, p.Join.State);
        Assert.Equal(p.Host.Secret, p.Join.Secret);
        // Now that the joiner holds it, the code alone opens nothing.
        p.Lose();
        var thief = new FakeLink();
        p.Host.LinkUp(thief);
        p.Host.Receive(Encoding.UTF8.GetBytes("hello 3 ABC234 - 0 0 - -"));
        Assert.Equal("refuse joined", Encoding.UTF8.GetString(thief.Sent.Single()));
    }

    [Fact]
    public void Wrong_codes_are_refused_with_a_growing_wait_and_never_close_the_match()
    {
        var p = new OnlinePair();
        for (int i = 0; i < 3 * PeerGuard.MaxFaults; i++)
        {
            p.Host.LinkUp(new FakeLink());
            p.Host.Receive(Encoding.UTF8.GetBytes("hello 3 ZZZ999 - 0 0 - -"));
            p.Now += 0.01;
        }
        Assert.Equal(OnlineState.Waiting, p.Host.State);
        // Within the wait even the right code is turned away, unchecked, as busy; the joiner tries again.
        var early = new FakeLink();
        p.Host.LinkUp(early);
        p.Host.Receive(Encoding.UTF8.GetBytes("hello 3 ABC234 - 0 0 - -"));
        Assert.True(early.Dropped);
        Assert.Equal("refuse busy", Encoding.UTF8.GetString(early.Sent.Single()));
        p.Now += OnlineSession.MaxCodeBackOffSeconds;
        p.Connect();
        Assert.Equal(OnlineState.Playing, p.Host.State);
        Assert.Equal(OnlineState.Playing, p.Join.State);
    }

    [Theory]
    [InlineData("turn 0 4 c1-c4/c2 0123456789abcdef 1500")]
    [InlineData("hello 3 ABC234 - 3 0 2 1500 c1-c4/c2@0 c6-c5/b5@1200")]
    [InlineData("hello 3 ABC234 0123456789abcdef0123456789abcdef 3 0 - -")]
    [InlineData("welcome 3 0123456789abcdef0123456789abcdef 10 600000 5000 1 0 120000 0 0 - -")]
    [InlineData("resume 1 7")]
    [InlineData("resume 0 2 c1-c4/c2@0 c6-c5/b5@1200")]
    [InlineData("ready 0 0")]
    [InlineData("pause 0 3 hash")]
    [InlineData("claim-no 2 9 1500")]
    [InlineData("charged 0 11 4500")]
    [InlineData("chat gl hf ☺")]
    [InlineData("rematch-yes 4")]
    public void Messages_read_back_as_written(string text)
    {
        Assert.True(OnlineMessage.TryDecode(Encoding.UTF8.GetBytes(text), out var m, out var error), error);
        Assert.Equal(text, m.ToString());
    }

    [Theory]
    [InlineData("welcome 3 - 5 600000 0 1 0 120000 0 0 - -")]      // no such board
    [InlineData("welcome 3 - 10 -1 5000 1 0 120000 0 0 - -")]      // an increment without a countdown
    [InlineData("hello 3 abc234 - 0 0 - -")]                       // codes are upper case on the wire
    [InlineData("hello 3 ABC234 0123456789ABCDEF0123456789ABCDEF 0 0 - -")] // so are secrets: lower-case hex
    [InlineData("hello 3 ABC234 0123 0 0 - -")]
    [InlineData("hello 3 ABC234 - 0 0 0 -")]                       // a takeback asked with no turn to take
    [InlineData("turn 0 1 c1-c4/c2 0123456789ABCDEF 0")]
    [InlineData("turn 0 1 c1-c4/c2 0123456789abcdef 0 extra")]
    [InlineData("turn  0 1 c1-c4/c2 0123456789abcdef 0")]
    [InlineData("refuse ../../etc/passwd")]
    [InlineData("pause 0 1 %s%s%n")]
    [InlineData("resume 0 2 c1-c4/c2@0 launch")]
    [InlineData("chat ")]
    public void Malformed_messages_are_refused(string text)
    {
        Assert.False(OnlineMessage.TryDecode(Encoding.UTF8.GetBytes(text), out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_position_hash_is_a_fixed_function_of_the_position()
    {
        var start = RecordPlayer.StartingPosition(10);
        // SHA-256 of width 10, white to move, the eight starting squares, an empty 100-bit set.
        Assert.Equal("3b15980942e5c7f4", PositionHash.Of(start));
        var a = RecordPlayer.Play(10, "c1-c7/f7");
        var b = RecordPlayer.Play(10, "c1-c7/c4");
        Assert.NotEqual(PositionHash.Of(a), PositionHash.Of(b));
        Assert.Equal(PositionHash.Of(a), PositionHash.Of(RecordPlayer.Play(10, "c1-c7/f7")));
        Assert.NotEqual(PositionHash.Of(start), PositionHash.Of(RecordPlayer.StartingPosition(9)));
    }

    [Theory]
    [InlineData(" abc-234 ", "ABC234")]
    [InlineData("abc234", "ABC234")]
    [InlineData("ABC 234", "ABC234")]
    [InlineData("ABC23", null)]
    [InlineData("ABCI34", null)]
    public void Typed_codes_are_read_leniently_and_checked_strictly(string typed, string? code)
    {
        Assert.Equal(code, JoinCode.Normalize(typed));
    }
}
