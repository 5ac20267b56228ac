using System.Net;
using System.Net.Sockets;
using Amazons.Cli;
using Amazons.Match;
using Amazons.Rules;
using Amazons.Tests.Cli;

namespace Amazons.Tests.Online;

public class OnlineCliTests
{
    private static int FreeUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    [Theory]
    [InlineData("1")]
    [InlineData("engine")]
    public async Task Host_and_join_play_one_match_over_loopback_and_print_the_same_record(string hostPlayer)
    {
        if (hostPlayer == "engine")
            hostPlayer = $"engine:'{Path.Combine(AppContext.BaseDirectory, "amazons-cli")}' engine --threads 1 --ms 50";
        int port = FreeUdpPort();
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string p = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var host = Task.Run(() => CliTests.Run("host", "--port", p, "--code", "K7M2QX", "--width", "6", "--player", hostPlayer, "--white", "join", "--time", "120", "--state", Path.Combine(dir, "host"), "--wait", "60"));
            var join = Task.Run(() => CliTests.Run("join", $"127.0.0.1:{p}", "--code", "k7m2qx", "--player", "0", "--state", Path.Combine(dir, "join"), "--wait", "60"));
            var (hc, ho, he) = await host;
            var (jc, jo, je) = await join;
            Assert.True(hc == 0, he);
            Assert.True(jc == 0, je);
            Assert.Equal(ho, jo);
            var lines = ho.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            // The record is a whole match by the rules, and the last line says how it ended.
            var gm = RecordPlayer.Play(6, lines[0]);
            Assert.True(gm.game_ended);
            Assert.Equal($"{(gm.end_result == EndResult.WhiteWon ? "white" : "black")} won: {(gm.end_result == EndResult.WhiteWon ? "black" : "white")} has no move", lines[1].TrimEnd());
            Assert.Contains("join code K7M2QX", he);
            Assert.Contains(lines[0].Split(' ')[0] + "@0", File.ReadAllText(Path.Combine(dir, "join")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_silent_connection_does_not_keep_the_joiner_out()
    {
        int port = FreeUdpPort();
        string p = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var host = Task.Run(() => CliTests.Run("host", "--port", p, "--code", "K7M2QX", "--width", "6", "--player", "0", "--wait", "60"));
        // Someone connects first and says nothing.
        var listener = new LiteNetLib.EventBasedNetListener();
        var silent = new LiteNetLib.NetManager(listener);
        silent.Start();
        try
        {
            var peer = silent.Connect("127.0.0.1", port, "");
            while (peer.ConnectionState != LiteNetLib.ConnectionState.Connected && !host.IsCompleted)
            {
                silent.PollEvents();
                await Task.Delay(10);
                if (peer.ConnectionState == LiteNetLib.ConnectionState.Disconnected)
                    peer = silent.Connect("127.0.0.1", port, "");
            }
            var (jc, jo, je) = CliTests.Run("join", $"127.0.0.1:{p}", "--code", "K7M2QX", "--player", "0", "--wait", "60");
            var (hc, ho, he) = await host;
            Assert.True(hc == 0, he);
            Assert.True(jc == 0, je);
            Assert.Equal(ho, jo);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void The_state_file_reads_back_what_it_kept_and_refuses_a_damaged_one()
    {
        string path = Path.GetTempFileName();
        try
        {
            var p = new OnlinePair(new Amazons.Online.OnlineSettings { Width = 6, StartMs = 60_000, IncrementMs = 2000, HostWhite = false }).Connect();
            p.PlayOne();
            p.PlayOne(3);
            SavedOnlineMatch.Write(path, p.Join);
            var read = SavedOnlineMatch.Read(path, out string why);
            Assert.Equal("", why);
            Assert.Equal(p.Join.Settings, read!.Settings);
            Assert.Equal(p.Join.Record, read.Turns);
            Assert.Equal(p.Join.Secret, read.Secret);

            // A joiner restarted from it knows the match before the host answers.
            var again = new Amazons.Online.OnlineSession(Amazons.Online.OnlineRole.Join, "ABC234", new Amazons.Online.OnlineSettings(), () => 0);
            again.Restore(read.Settings, read.Game, read.Turns, read.End, read.Secret);
            Assert.Equal(p.Join.PlainRecord, again.PlainRecord);
            Assert.Equal(p.Join.ClockMs(true), again.ClockMs(true));

            // The form before, without the question to take back, is still read.
            var lines = File.ReadAllLines(path).ToList();
            Assert.Equal("takeback -", lines[6]);
            lines.RemoveAt(6);
            lines[0] = "amazons online match 3";
            File.WriteAllLines(path, lines);
            read = SavedOnlineMatch.Read(path, out why);
            Assert.Equal("", why);
            Assert.Equal(p.Join.Record, read!.Turns);
            Assert.Equal(-1, read.TakebackAt);

            File.WriteAllText(path, File.ReadAllText(path).Replace("@", "#", StringComparison.Ordinal));
            Assert.Null(SavedOnlineMatch.Read(path, out why));
            Assert.Equal("the state file is damaged", why);
            File.WriteAllText(path, File.ReadAllText(path).Replace("settings 6", "settings 5", StringComparison.Ordinal));
            Assert.Null(SavedOnlineMatch.Read(path, out why));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Both saved forms of an online match: the command line's state file and the game's saved record.</summary>
    [Theory]
    [InlineData("state file")]
    [InlineData("saved record")]
    public void A_match_saved_right_after_a_takeback_keeps_both_clocks(string form)
    {
        var settings = new Amazons.Online.OnlineSettings { Width = 6, StartMs = 600_000, IncrementMs = 2000 };
        var p = new OnlinePair(settings).Connect();
        for (int i = 0; i < 5; i++)
            p.PlayOne(7);
        // Black thinks 40 s, then takes back its last turn and white's reply: the time spent stays owed.
        p.Now += 40;
        Assert.True(p.Join.AskTakeback());
        p.Pump();
        p.Host.AnswerTakeback(true);
        p.Pump();
        Assert.Equal(3, p.Join.Record.Count);
        Amazons.Online.OnlineSession again;
        if (form == "state file")
        {
            string path = Path.GetTempFileName();
            try
            {
                SavedOnlineMatch.Write(path, p.Join);
                var read = SavedOnlineMatch.Read(path, out string why)!;
                Assert.Equal("", why);
                again = new Amazons.Online.OnlineSession(Amazons.Online.OnlineRole.Join, "ABC234", new Amazons.Online.OnlineSettings(), () => 0);
                again.Restore(read.Settings, read.Game, read.Turns, read.End, read.Secret, read.Owed);
            }
            finally
            {
                File.Delete(path);
            }
        }
        else
        {
            var gm = OnlinePair.Board(p.Join);
            gm.online_data = Amazons.Online.OnlineReconnect.Data(p.Join, "127.0.0.1:4000");
            var saved = Amazons.Platform.Json.Deserialize<Amazons.Persistence.GameDataHolder>(
                Amazons.Platform.Json.Serialize(Amazons.Persistence.GameDataHolder.FromController(gm)))!;
            again = Amazons.Online.OnlineReconnect.Session(saved, saved.online!, settings, out string? why)!;
            Assert.Null(why);
        }
        Assert.Equal(p.Join.PlainRecord, again.PlainRecord);
        Assert.Equal(p.Join.ClockMs(true), again.ClockMs(true), 1.0);
        Assert.Equal(p.Join.ClockMs(false), again.ClockMs(false), 1.0);
    }

    /// <summary>The asker's game closes between its question and the answer, and starts again from either saved form.</summary>
    [Theory]
    [InlineData("state file")]
    [InlineData("saved record")]
    public void A_takeback_granted_while_the_askers_game_was_closed_stands_after_its_restart(string form)
    {
        var settings = new Amazons.Online.OnlineSettings { Width = 6, StartMs = 600_000 };
        var p = new OnlinePair(settings).Connect();
        for (int i = 0; i < 6; i++)
            p.PlayOne(2);
        string path = Path.GetTempFileName();
        try
        {
            // White, the host, is saved as it asks to take back its last turn and black's reply.
            p.Host.RecordChanged += () => SavedOnlineMatch.Write(path, p.Host);
            Assert.True(p.Host.AskTakeback());
            var data = Amazons.Online.OnlineReconnect.Data(p.Host, "4000");
            p.Pump();
            Assert.True(p.Join.TakebackOffered && p.Join.TakebackTakesTwo);
            // Its game is gone before the grant reaches it.
            p.HostLink.Dropped = true;
            p.Join.AnswerTakeback(true);
            p.Lose();
            Assert.Equal(4, p.Join.Record.Count);
            p.Now += 5;
            double restart = p.Now;
            Amazons.Online.OnlineSession again;
            if (form == "state file")
            {
                var read = SavedOnlineMatch.Read(path, out string why)!;
                Assert.Equal("", why);
                again = new Amazons.Online.OnlineSession(Amazons.Online.OnlineRole.Host, p.Host.Code, settings, () => p.Now - restart);
                again.Restore(read.Settings, read.Game, read.Turns, read.End, read.Secret, read.Owed, read.TakebackAt);
            }
            else
            {
                var gm = OnlinePair.Board(p.Host);
                gm.online_data = data;
                var saved = Amazons.Platform.Json.Deserialize<Amazons.Persistence.GameDataHolder>(
                    Amazons.Platform.Json.Serialize(Amazons.Persistence.GameDataHolder.FromController(gm)))!;
                again = Amazons.Online.OnlineReconnect.Session(saved, saved.online!, settings, out string? why)!;
                Assert.Null(why);
            }
            Assert.Equal(6, again.TakebackAskedAt);
            p.Host = again;
            p.Connect();
            // Both go on from the record the grant left, white to move at both ends.
            foreach (var s in new[] { p.Host, p.Join })
            {
                Assert.Equal(Amazons.Online.OnlineState.Playing, s.State);
                Assert.Equal(4, s.Record.Count);
            }
            Assert.Equal(p.Join.PlainRecord, p.Host.PlainRecord);
            Assert.True(p.Host.LocalToMove && !p.Join.LocalToMove);
            p.PlayOne();
            Assert.Equal(5, p.Join.Record.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("host", "/dev/zero")]
    [InlineData("join", "/dev/zero")]
    [InlineData("host", "folder")]
    [InlineData("host", "damaged")]
    [InlineData("join", "large")]
    public void A_state_file_that_is_no_saved_match_is_one_line_and_exit_code_2_before_any_port_opens(string command, string kind)
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string path = kind switch
            {
                "/dev/zero" => "/dev/zero",
                "folder" => dir,
                _ => Path.Combine(dir, "state"),
            };
            if (kind == "damaged")
                File.WriteAllText(path, "amazons online match 2\ngame x\n");
            if (kind == "large")
                File.WriteAllText(path, "amazons online match 2\n" + new string('a', SavedOnlineMatch.MaxBytes));
            var args = command == "host"
                ? new[] { "host", "--port", FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture), "--player", "0", "--state", path }
                : new[] { "join", "127.0.0.1:9", "--code", "ABC234", "--player", "0", "--state", path };
            var (code, output, error) = CliTests.Run(args);
            Assert.Equal(EngineCommands.UsageError, code);
            Assert.Equal("", output);
            Assert.Contains("state file", error);
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("join 127.0.0.1:99999 --code ABC234 --player 1", "port")]
    [InlineData("join 127.0.0.1 --code ABC --player 1", "--code")]
    [InlineData("join a/b --code ABC234 --player 1", "letters, digits")]
    [InlineData("host --player 1 --code 0O0O0O", "--code")]
    [InlineData("host --player 1 --increment 5", "needs --time")]
    [InlineData("host --player 1 --width 5", "width 5")]
    [InlineData("host --player 1 --white maybe", "--white")]
    [InlineData("host --player nine", "level 'nine'")]
    public void Bad_arguments_are_one_line_and_exit_code_2(string args, string says)
    {
        var (code, output, error) = CliTests.Run(args.Split(' '));
        Assert.Equal(EngineCommands.UsageError, code);
        Assert.Equal("", output);
        Assert.Contains(says, error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
