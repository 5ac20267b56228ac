using Amazons.Match;
using Amazons.Online;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Rules;
using Amazons.Scenes;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Online;

/// <summary>Two headless games on one in-memory network, played through their screens like two players.</summary>
public class OnlineSceneTests
{
    private sealed class Player
    {
        public readonly HeadlessHost Game;

        public readonly MemoryDataFolder Data = new(), Config = new();

        public Player(MemoryNetwork net, Player? restartOf = null)
        {
            if (restartOf != null)
                (Data, Config) = (restartOf.Data, restartOf.Config);
            Game = new HeadlessHost(GameScenes.Library(), "Home", dataFolder: Data, configFolder: Config, configure: h => h.Services.Network = net);
        }

        public GameManager Gm => Game.Find<GameManager>();
        public OnlineSession Session => Game.Host.Services.Online!.Session;

        public void Tap(GridPos logical)
        {
            var gm = Gm;
            var drawn = gm.board_flipped ? Coordinate.Flip(logical, gm.width, gm.width) : logical;
            Game.Tap(Game.ScreenOfWorld(drawn.x, drawn.y));
        }

        public void Turn(string turn)
        {
            Assert.True(Notation.TryParseTurn(turn, out var from, out var to, out var arrow, out _));
            Tap(from);
            Tap(to);
            Tap(arrow);
        }
    }

    private static void Both(Player a, Player b, int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            a.Game.Step();
            b.Game.Step();
        }
    }

    private static (Player host, Player join) Connected() => Connected(new MemoryNetwork());

    private static (Player host, Player join) Connected(MemoryNetwork net)
    {
        var host = new Player(net);
        var join = new Player(net);
        Both(host, join);
        host.Game.PressButton("Online button");
        host.Game.Step(2);
        host.Game.PressButton("Host a match button");
        host.Game.PressButton("Board size button");
        host.Game.PressButton("Board size button");
        Assert.Equal("Board: 6 × 6", host.Game.LabelText("Board size button text"));
        host.Game.PressButton("Open match button");
        string code = host.Game.LabelText("Join code");
        Assert.True(JoinCode.IsWellFormed(code));
        Assert.Equal("Waiting for your opponent…", host.Game.LabelText("Waiting text"));
        Assert.Contains("port 47123", host.Game.LabelText("Host addresses"));

        join.Game.PressButton("Online button");
        join.Game.Step(2);
        join.Game.PressButton("Join a match button");
        join.Game.Input.Type("127.0.0.1:47123");
        join.Game.Step();
        join.Game.Input.PressKey(Key.Enter);
        join.Game.Step();
        join.Game.Input.Type(code.ToLowerInvariant());
        join.Game.Step();
        join.Game.PressButton("Connect button");
        for (int i = 0; i < 20 && !(host.Game.Scene.Name == GameSceneBuilder.Name && join.Game.Scene.Name == GameSceneBuilder.Name); i++)
            Both(host, join, 1);
        Both(host, join);
        Assert.Equal(GameSceneBuilder.Name, host.Game.Scene.Name);
        Assert.Equal(GameSceneBuilder.Name, join.Game.Scene.Name);
        return (host, join);
    }

    [Fact]
    public void The_host_chooses_the_wait_for_a_side_away_and_the_choice_is_remembered()
    {
        var host = new Player(new MemoryNetwork());
        host.Game.PressButton("Online button");
        host.Game.Step(2);
        host.Game.PressButton("Host a match button");
        // Without a clock that loses at zero there is nothing to wait for.
        Assert.Equal("Wait for a side that is away: no need", host.Game.LabelText("Forfeit wait button text"));
        host.Game.PressButton("Clock button");
        host.Game.PressButton("Clock at zero button");
        Assert.Equal("Wait for a side that is away: 2 min", host.Game.LabelText("Forfeit wait button text"));
        host.Game.PressButton("Forfeit wait button");
        host.Game.PressButton("Forfeit wait button");
        Assert.Equal("Wait for a side that is away: 10 min", host.Game.LabelText("Forfeit wait button text"));
        host.Game.PressButton("Open match button");
        Assert.Equal((true, 600_000), (host.Session.Settings.ZeroLoses, host.Session.Settings.ForfeitMs));

        // The next visit opens on the same choices.
        host.Game.PressButton("Host cancel button");
        host.Game.PressButton("Back button");
        host.Game.Step(2);
        host.Game.PressButton("Online button");
        host.Game.Step(2);
        host.Game.PressButton("Host a match button");
        Assert.Equal("Wait for a side that is away: 10 min", host.Game.LabelText("Forfeit wait button text"));
    }

    // The connection dot ends the opponent's name line inside its panel, and the name keeps to the room left of it.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1080, 1920)]
    public void The_connection_dot_stands_beside_the_opponents_name_never_on_it(float w, float h)
    {
        var (host, join) = Connected();
        (host.Game.Host.ScreenWidth, host.Game.Host.ScreenHeight) = (w, h);
        Both(host, join);
        var r = (string name) => host.Game.Object(name).GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(host.Game.Host);
        var (dot, name, panel) = (r("Connection dot"), r("Black name"), r("Black panel"));
        Assert.True(dot.x >= name.x + name.w, $"the dot {dot} meets the name {name} on {w}x{h}");
        Assert.True(dot.x + dot.w <= panel.x + panel.w && dot.y >= panel.y && dot.y + dot.h <= panel.y + panel.h, $"the dot {dot} leaves its panel {panel} on {w}x{h}");
        Assert.True(dot.y < name.y + name.h && name.y < dot.y + dot.h, $"the dot {dot} is off the name's line {name} on {w}x{h}");
    }

    [Fact]
    public void Host_and_join_through_the_screens_and_each_moves_only_their_own_side()
    {
        var (host, join) = Connected();
        Assert.Equal("You", host.Game.LabelText("White name"));
        Assert.Equal("Opponent", host.Game.LabelText("Black name"));
        Assert.Equal("You", join.Game.LabelText("Black name"));
        Assert.True(join.Gm.board_flipped);
        Assert.Equal("Move a queen", host.Game.LabelText("White prompt"));
        Assert.Equal("Their turn", join.Game.LabelText("White prompt"));
        Assert.False(join.Game.Shown("Online banner"));

        // Black's screen takes no press for white.
        join.Turn("c1-c4/c2");
        Assert.Equal(0, join.Gm.turns);

        host.Turn("c1-c4/c2");
        Both(host, join);
        Assert.Equal(1, join.Gm.turns);
        join.Turn("c6-c5/b5");
        Both(host, join);
        Assert.Equal(2, host.Gm.turns);
        Assert.Equal("c1-c4/c2 c6-c5/b5", host.Session.PlainRecord);
        Assert.Equal(host.Session.PlainRecord, join.Session.PlainRecord);
        // Saved as an online match, with where to reach the other end.
        var saved = Amazons.Persistence.GameDataHolder.FromController(host.Gm).online!;
        Assert.True(saved.hosting);
        Assert.Equal(new[] { 0, saved.turn_ms[1] }, saved.turn_ms);
    }

    [Fact]
    public void Takeback_declined_then_resignation_then_rematch_with_colours_swapped()
    {
        var (host, join) = Connected();
        host.Turn("c1-c4/c2");
        Both(host, join);
        host.Game.PressButton("Undo button");
        Both(host, join);
        Assert.True(join.Game.Shown("Online question"));
        Assert.Equal("Asked to take back: waiting for the answer…", host.Game.LabelText("Online status"));
        join.Game.PressButton("Decline button");
        Both(host, join);
        Assert.Equal(1, host.Gm.turns);
        Assert.False(join.Game.Shown("Online question"));

        host.Game.PressButton("Undo button");
        Both(host, join);
        join.Game.PressButton("Accept button");
        Both(host, join, 6);
        Assert.Equal(0, host.Gm.turns);
        Assert.Equal(0, join.Gm.turns);

        host.Turn("d1-d3/d2");
        Both(host, join);
        join.Game.PressButton("Resign button");
        join.Game.PressButton("Confirm button");
        Both(host, join, 6);
        Assert.True(host.Gm.game_ended);
        Assert.Equal(EndResult.WhiteWon, host.Gm.end_result);
        Assert.Equal("white won by resignation", join.Session.ResultLine);

        host.Game.PressButton("Rematch button");
        Both(host, join);
        join.Game.PressButton("Accept button");
        Both(host, join, 6);
        Assert.Equal(0, host.Gm.turns);
        Assert.False(host.Gm.game_ended);
        Assert.Equal("You", join.Game.LabelText("White name"));
        join.Turn("c1-c4/c2");
        Both(host, join);
        Assert.Equal(1, host.Gm.turns);
    }

    [Fact]
    public void A_pause_from_the_opponent_offers_resume_and_leave_and_rematch_waits_for_the_end()
    {
        var (host, join) = Connected();
        host.Turn("c1-c4/c2");
        Both(host, join);
        bool Rematch(Player p) => p.Game.Object("Rematch button").GetComponent<Amazons.Platform.Ui.Button>()!.Interactable;
        Assert.False(Rematch(host));
        // The opponent's computer says it refused our turn: the screen says so, and both must agree to go on.
        host.Session.Receive(System.Text.Encoding.UTF8.GetBytes("pause 0 1 hash"));
        Both(host, join);
        Assert.True(host.Game.Shown("Online question"));
        Assert.Contains("refused your last turn", host.Game.LabelText("Online status"));
        Assert.Equal("Resume the match", host.Game.LabelText("Accept button text"));
        Assert.Equal("Leave", host.Game.LabelText("Decline button text"));
        Assert.Equal("Paused", host.Game.LabelText("Black prompt"));
        host.Game.PressButton("Accept button");
        Both(host, join);
        Assert.Equal("Ready to go on: waiting for your opponent…", host.Game.LabelText("Online question text"));
        host.Session.Receive(System.Text.Encoding.UTF8.GetBytes("resume 0 1"));
        Both(host, join);
        Assert.False(host.Game.Shown("Online question"));
        join.Turn("c6-c5/b5");
        Both(host, join);
        Assert.Equal(2, host.Gm.turns);
        // A second pause, and a word to go on from a record without our turns: nothing to resume, only Leave.
        host.Session.Receive(System.Text.Encoding.UTF8.GetBytes("pause 0 2 hash"));
        Both(host, join);
        host.Game.PressButton("Accept button");
        host.Session.Receive(System.Text.Encoding.UTF8.GetBytes("resume 0 0"));
        Both(host, join);
        Assert.Equal("The match cannot go on.", host.Game.LabelText("Online question text"));
        Assert.Contains("cannot go on", host.Game.LabelText("Online status"));
        Assert.False(host.Game.Shown("Accept button"));
        Assert.True(host.Game.Shown("Decline button"));
        Assert.Equal(2, host.Gm.turns);

        join.Game.PressButton("Resign button");
        join.Game.PressButton("Confirm button");
        Both(host, join, 6);
        Assert.True(Rematch(host));
        Assert.Equal(Amazons.Hud.UIManager.WonPrompt, host.Game.LabelText("White prompt"));
    }

    [Fact]
    public void Chat_lines_reach_the_other_side_are_announced_once_and_keys_typed_stay_off_the_board()
    {
        var (host, join) = Connected();
        // The row offers the chat and closes up over what an online match hides.
        var row = host.Game.Find<HudLayout>().row_buttons;
        Assert.Contains("Chat button", row);
        Assert.DoesNotContain("Pause button", row);

        host.Game.PressButton("Chat button");
        Assert.True(host.Game.Shown("Chat panel"));
        Assert.Equal("No messages yet", host.Game.LabelText("Chat line 1"));
        // "f" would turn the board and Space pause the clocks, were the keys not the field's.
        host.Game.Input.Type("good luck, have fun");
        host.Game.Step();
        host.Game.Input.PressKey(Key.Enter);
        host.Game.Step();
        Assert.False(host.Gm.board_flipped);
        Assert.Equal("You: good luck, have fun", host.Game.LabelText("Chat line 1"));
        Assert.Equal("", host.Game.Find<OnlineChat>().field!.Text);
        Both(host, join);
        Assert.True(join.Game.Shown("Record message"));
        Assert.Equal("Opponent: good luck, have fun", join.Game.LabelText("Record message text"));

        // A long line is cut short in the notice and in the panel, whole in the session.
        string longLine = string.Concat(Enumerable.Repeat("ab ", 60)).Trim();
        join.Session.SendChat(longLine);
        Both(host, join);
        Assert.Equal(longLine, host.Session.Chat.Last());
        Assert.Equal("Opponent: " + OnlineChat.CutShort(longLine), host.Game.LabelText("Chat line 2"));
        Assert.EndsWith("…", host.Game.LabelText("Chat line 2"));

        host.Game.Input.PressKey(Key.Escape);
        host.Game.Step();
        Assert.False(host.Game.Shown("Chat panel"));
        // After a rebuild of the screen (a takeback) old lines are not announced again.
        host.Turn("c1-c4/c2");
        Both(host, join);
        host.Game.PressButton("Undo button");
        Both(host, join);
        join.Game.PressButton("Accept button");
        Both(host, join, 6);
        Assert.False(host.Game.Shown("Record message"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_both_programs_restart_Resume_reconnects_or_plays_on_here(bool reconnect)
    {
        var net = new MemoryNetwork();
        var (host, join) = Connected(net);
        host.Turn("c1-c4/c2");
        Both(host, join);
        join.Turn("c6-c5/b5");
        Both(host, join);
        // Both programs end; their folders stay.
        var times = host.Session.Record.Select(t => t.Ms).ToList();
        host.Game.Host.Services.Online!.Dispose();
        join.Game.Host.Services.Online!.Dispose();
        var host2 = new Player(net, host);
        var join2 = new Player(net, join);
        Both(host2, join2);
        foreach (var p in new[] { host2, join2 })
        {
            p.Game.PressButton("Resume button");
            p.Game.Step();
            Assert.Equal("Reconnect", p.Game.LabelText("Confirm button text"));
            p.Game.PressButton(reconnect ? "Confirm button" : "Cancel button");
            p.Game.Step(2);
        }
        for (int i = 0; i < 20 && !(host2.Game.Scene.Name == GameSceneBuilder.Name && join2.Game.Scene.Name == GameSceneBuilder.Name); i++)
            Both(host2, join2, 1);
        Both(host2, join2);
        Assert.Equal(2, host2.Gm.turns);
        Assert.Equal(2, join2.Gm.turns);
        if (reconnect)
        {
            Assert.NotNull(host2.Gm.online);
            Assert.Equal("c1-c4/c2 c6-c5/b5", join2.Session.PlainRecord);
            // Each turn's time came back with the saved match, the last one too.
            Assert.Equal(times, host2.Session.Record.Select(t => t.Ms));
            host2.Turn("d1-d3/d2");
            Both(host2, join2);
            Assert.Equal(3, join2.Gm.turns);
        }
        else
        {
            // On here, either side moves on the one board.
            Assert.Null(host2.Gm.online);
            Assert.Null(host2.Game.Host.Services.Online);
            host2.Turn("d1-d3/d2");
            Assert.Equal(3, host2.Gm.turns);
            host2.Turn("d6-d4/d5");
            Assert.Equal(4, host2.Gm.turns);
        }
    }

    [Fact]
    public void Opening_a_new_online_match_asks_before_it_replaces_an_unfinished_saved_one()
    {
        var (host, join) = Connected();
        host.Turn("c1-c4/c2");
        Both(host, join);
        host.Game.PressButton("Home button");
        host.Game.Step(2);
        host.Game.PressButton("Online button");
        host.Game.Step(2);
        host.Game.PressButton("Host a match button");
        host.Game.PressButton("Open match button");
        Assert.Equal("Open the match", host.Game.LabelText("Confirm button text"));
        host.Game.PressButton("Cancel button");
        Assert.Null(host.Game.Host.Services.Online);
        host.Game.PressButton("Open match button");
        host.Game.PressButton("Confirm button");
        Assert.NotNull(host.Game.Host.Services.Online);
    }
}
