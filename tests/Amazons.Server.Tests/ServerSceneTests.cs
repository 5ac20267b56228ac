/*
 * Drives whole headless games against an in-process `ServerHost` and checks that the screens agree
 * with each other and with the server's own record. A test makes `Player`s, usually pairs them
 * through `Challenge`, acts by taps and button presses, then calls `Until` to step the games until
 * the server's answer shows. Nothing moves in a game that is not stepped, so a wait has to name
 * each player whose screen must change. The server's clock is a `ManualTime` that stands still
 * unless a test advances it, while the waits run on real time, so a slow run charges nobody's
 * match clock.
 */
using Amazons.Hud;
using Amazons.Match;
using Amazons.Online;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Rules;
using Amazons.Scenes;
using Amazons.ServerPlay;

namespace Amazons.Server.Tests;

/// <summary>Headless games as players of the in-process server, through their screens: the lobby, a match, a spectator, a restart.</summary>
public class ServerSceneTests
{
    /// <summary>
    /// One person at one computer: a headless game, its two folders and the secret the server knows
    /// them by. Passing `restartOf` makes a new game on the same folders and secret, which stands
    /// for a restart or for a second computer of the same person.
    /// </summary>
    internal sealed class Player
    {
        public readonly HeadlessHost Game;
        public readonly MemoryDataFolder Data = new(), Config = new();
        public readonly string Secret = ServerClient.NewSecret();

        /// <param name="name">Set in the preferences beforehand; none leaves the server to be set on the lobby's page.</param>
        public Player(ServerHost server, string? name, Player? restartOf = null, Func<IMatchServers, IMatchServers>? wrap = null)
        {
            // Replaces the fresh folders and secret from the field initializers. It has to come
            // before the game is built, because the game is handed these folders and its server
            // connections ask for this secret.
            if (restartOf != null)
                (Data, Config, Secret) = (restartOf.Data, restartOf.Config, restartOf.Secret);
            Game = new HeadlessHost(GameScenes.Library(), "Home", dataFolder: Data, configFolder: Config, configure: h =>
            {
                // `server.Through` sends the connection to the in-process host, so the address in
                // the preferences only has to be acceptable and nothing needs to listen there.
                IMatchServers servers = new MatchServers(() => Secret, server.Through);
                h.Services.MatchServers = wrap?.Invoke(servers) ?? servers;
                // Without a name neither preference is written, so a new player has no server
                // address yet and a restarted one keeps what the shared config folder holds.
                if (name != null)
                {
                    Prefs.ServerAddress.Set(h.Preferences, "http://localhost");
                    Prefs.PlayerName.Set(h.Preferences, name);
                }
            });
        }

        /// <summary>
        /// Looked up on each use rather than kept, because moving to another scene, as a rematch
        /// does, brings other objects.
        /// </summary>
        public GameManager Gm => Game.Find<GameManager>();
        public ServerMatch Match => Game.Find<ServerMatch>();
        public ServerLink Link => Game.Host.Services.Server!;
        public T Find<T>() where T : class => Game.Find<T>();

        /// <summary>The button is shown and takes a press (the screen sets that once a frame).</summary>
        public bool Usable(string button) => Game.Shown(button) && Game.Object(button).GetComponent<Amazons.Platform.Ui.Button>()!.Interactable;

        /// <summary>
        /// Takes a square in the board's own coordinates and taps where it is drawn. A flipped
        /// board, as Black sees it, needs the square mirrored first, so callers can use the same
        /// coordinates for both players.
        /// </summary>
        public void Tap(GridPos logical)
        {
            var gm = Gm;
            var drawn = gm.board_flipped ? Coordinate.Flip(logical, gm.width, gm.width) : logical;
            Game.Tap(Game.ScreenOfWorld(drawn.x, drawn.y));
        }

        /// <summary>
        /// Makes a turn as a player does: the queen, the square she goes to, then the square the
        /// arrow hits. It does not wait for the server, so callers follow it with `Until` or a
        /// stepping loop of their own.
        /// </summary>
        public void Play(Turn t)
        {
            Tap(t.From);
            Tap(t.To);
            Tap(t.Arrow);
        }

        /// <summary>
        /// Has to start on the home screen. It returns without waiting for a connection, so a
        /// caller that needs the server waits for `Link.Ready` next.
        /// </summary>
        public void ToLobby()
        {
            Game.PressButton("Online button");
            Game.Step(2);
            Game.PressButton("Through a server button");
            Game.Step(2);
        }
    }

    /// <summary>Steps every game until the condition holds; the long bound only fails a broken build instead of hanging it.</summary>
    internal static void Until(Func<bool> condition, params Player[] players)
    {
        // Real time, not the server's `ManualTime`, which would never reach a deadline by itself.
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        // The condition is tested before the first step, so one that already holds returns without
        // moving any game. Conditions must therefore name something that is not yet true when the
        // wait begins.
        while (!condition())
        {
            // Each lookup allows for null, since a player may be on a screen with no match or
            // status label and the timeout should still report the others.
            if (DateTime.UtcNow > giveUp)
                throw new TimeoutException("the condition never held: " + string.Join(" | ", players.Select(p =>
                    $"{p.Game.Scene.Name}, {p.Game.Scene.FindObjectOfType<GameManager>()?.turns} turns, {p.Game.Scene.FindObjectOfType<ServerMatch>()?.Prompt}, [{p.Game.Scene.Find("Online status")?.GetComponent<Amazons.Platform.Ui.Label>()?.Text}], {string.Join("; ", p.Game.App.Lines)}")));
            foreach (var p in players)
                p.Game.Step();
            // Gives the server and the connections, which work on other threads, a chance to run
            // between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>Ada opens a private challenge on a 6×6 board with the given time; Bo accepts it by its code. Both end on the match screen.</summary>
    internal static void Challenge(Player ada, Player bo, int timePresses = 0)
    {
        // Both games must be on the home screen. Ada always takes white here, which is why the
        // tests let her move first.
        ada.ToLobby();
        bo.ToLobby();
        Until(() => ada.Link.Ready && bo.Link.Ready, ada, bo);
        ada.Game.PressButton("New challenge tab");
        // Two presses bring the board choice to 6×6; the label is checked so that a change in the
        // order of sizes fails here and not later in a match.
        ada.Game.PressButton("Challenge board button");
        ada.Game.PressButton("Challenge board button");
        Assert.Equal("Board: 6×6", ada.Game.LabelText("Challenge board button text"));
        // Each press moves on by one time choice; with none, the match is played at the choice the
        // page opens with.
        for (int i = 0; i < timePresses; i++)
            ada.Game.PressButton("Challenge time button");
        ada.Game.PressButton("Challenge colour button");
        Assert.Equal("You play white", ada.Game.LabelText("Challenge colour button text"));
        ada.Game.PressButton("Challenge private button");
        ada.Game.PressButton("Open challenge button");
        Until(() => ada.Game.Shown("Challenge code"), ada);
        string code = ada.Game.LabelText("Challenge code");
        Assert.Matches("^[A-Z0-9]{6}$", code);

        bo.Game.PressButton("Code field");
        // Typed in lower case although the code is shown in capitals, so each test that pairs
        // players also covers a code entered in the other case.
        bo.Game.Input.Type(code.ToLowerInvariant());
        bo.Game.Step();
        bo.Game.PressButton("Accept code button");
        // Both games are stepped, because Ada's goes to the match only when news of Bo's
        // acceptance reaches her.
        Until(() => ada.Game.Scene.Name == GameSceneBuilder.Name && bo.Game.Scene.Name == GameSceneBuilder.Name, ada, bo);
        ada.Game.Step(2);
        bo.Game.Step(2);
    }

    /// <summary>
    /// Covers the path from a game with no server set to a finished match, with a third player
    /// watching. A local `Position` acts as referee: it says whose turn it is, supplies a legal
    /// turn and decides when play is over, and the three screens must keep up with it.
    /// </summary>
    [Fact]
    public async Task Two_players_find_each_other_in_the_lobby_and_play_to_the_end_while_a_spectator_watches()
    {
        await using var server = new ServerHost();
        var ada = new Player(server, null);
        var bo = new Player(server, "Bo");
        var cy = new Player(server, "Cy");
        // Ada's game has no server yet: the lobby opens on its page, and a bad address gets one clear line.
        ada.ToLobby();
        Assert.True(ada.Game.Shown("Server settings page"));
        // Typed without pressing a field first, so this also relies on the address field having
        // the focus when the page opens.
        ada.Game.Input.Type("ftp://somewhere");
        ada.Game.Step();
        ada.Game.PressButton("Player name field");
        ada.Game.Input.Type("Ada");
        ada.Game.Step();
        ada.Game.PressButton("Save server button");
        Assert.Contains("is not a server address", ada.Game.LabelText("Lobby message"));
        ada.Game.PressButton("Server address field");
        // One Backspace and one step for each of the 15 characters typed, since the new address
        // would otherwise be added to the old one.
        for (int i = 0; i < "ftp://somewhere".Length; i++)
        {
            ada.Game.Input.PressKey(Key.Backspace);
            ada.Game.Step();
        }
        ada.Game.Input.Type("localhost");
        ada.Game.Step();
        ada.Game.PressButton("Save server button");
        Assert.Equal("", ada.Game.LabelText("Lobby message"));
        // The preference keeps the address as typed, with no scheme added.
        Assert.Equal("localhost", Prefs.ServerAddress.Get(ada.Game.Host.Preferences));
        // `Challenge` goes to the lobby from the home screen, so Ada has to be back there first.
        ada.Game.PressButton("Back button");
        ada.Game.Step(2);

        Challenge(ada, bo);
        Assert.Equal("Ada (you)", ada.Game.LabelText("White name"));
        Assert.Equal("Bo", ada.Game.LabelText("Black name"));
        Assert.True(bo.Gm.board_flipped);

        // Cy watches from the lobby's list of matches being played.
        cy.ToLobby();
        Until(() => cy.Link.Ready && cy.Link.Live.Count == 1, cy);
        cy.Game.PressButton("Watch tab");
        Assert.Contains("Ada – Bo", cy.Game.LabelText("Live match 1 text"));
        cy.Game.PressButton("Live match 1");
        Until(() => cy.Game.Scene.Name == GameSceneBuilder.Name, cy);
        cy.Game.Step(2);
        // A spectator's board is held throughout, just as a player's is while the opponent is to
        // move.
        Assert.True(cy.Match.HoldsBoard);
        Assert.False(cy.Game.Shown("Chat button"));

        var position = Position.Starting(6);
        var players = new[] { ada, bo, cy };
        // This ends without a turn limit: each turn's arrow closes another of the 36 squares, so
        // sooner or later the side to move has no legal turn.
        while (!position.IsOver)
        {
            var mover = position.WhiteToMove ? ada : bo;
            var waiting = position.WhiteToMove ? bo : ada;
            Assert.True(waiting.Match.HoldsBoard);
            // Taking the first legal turn makes the same match on each run.
            var turn = position.LegalTurns()[0];
            mover.Play(turn);
            position.Make(turn);
            int count = position.TurnsMade;
            // All three boards must show the turn before the next is played; otherwise the next
            // mover could tap on a board that is still held.
            Until(() => ada.Gm.turns == count && bo.Gm.turns == count && cy.Gm.turns == count, players);
        }
        Until(() => ada.Gm.game_ended && bo.Gm.game_ended && cy.Gm.game_ended, players);
        // The server's own record is the reference, so three screens that agree on a wrong result
        // would still fail.
        var record = await Task.Run(() => server.Service.MatchAsync(ada.Match.View.Id));
        Assert.Equal("over", record.Status);
        Assert.All(players, p => Assert.Equal(record.Turns, p.Match.View.Turns));
        Assert.All(players, p => Assert.Equal(record.Winner == "white" ? EndResult.WhiteWon : EndResult.BlackWon, p.Gm.end_result));
        // Nothing of a match through a server is saved as this computer's match; the library keeps it under the players' names.
        Assert.False(ada.Data.Exists("data.json"));
        // The file is awaited rather than expected at once, as it may be written some frames after
        // the match ends.
        Until(() => bo.Data.Subfolder("records").List().Any(n => n.EndsWith(".sgf", StringComparison.Ordinal)), bo);
        string kept = bo.Data.Subfolder("records").ReadAllText(bo.Data.Subfolder("records").List().First(n => n.EndsWith(".sgf", StringComparison.Ordinal)));
        Assert.Contains("PW[Ada]", kept);
        Assert.Contains("PB[Bo]", kept);
    }

    /// <summary>Cy opens the one match being played from the lobby's Watch page.</summary>
    internal static void Watch(Player cy)
    {
        // Needs a match already under way and no other on the server: the wait wants exactly one
        // live match, and the first row is then the right one.
        cy.ToLobby();
        Until(() => cy.Link.Ready && cy.Link.Live.Count == 1, cy);
        cy.Game.PressButton("Watch tab");
        cy.Game.PressButton("Live match 1");
        Until(() => cy.Game.Scene.Name == GameSceneBuilder.Name, cy);
        cy.Game.Step(2);
    }

    /// <summary>
    /// Checks three things in one match: the clocks shown are those the server kept, a spectator
    /// gets none of the buttons that act for a player, and a rematch takes the spectator along.
    /// </summary>
    [Fact]
    public async Task A_resigned_match_keeps_the_servers_clocks_and_a_spectator_is_offered_nothing_that_acts_for_a_player()
    {
        await using var server = new ServerHost();
        var ada = new Player(server, "Ada");
        var bo = new Player(server, "Bo");
        var cy = new Player(server, "Cy");
        Challenge(ada, bo);
        Watch(cy);
        var players = new[] { ada, bo, cy };
        string[] acting = { "Resign button", "Undo button", "Rematch button", "Chat button" };
        Assert.All(acting, b => Assert.False(cy.Game.Shown(b), b));
        Assert.True(ada.Game.Shown("Resign button"));
        // Watching is said beside the board, not over it.
        Assert.Equal(ServerMatch.WatchingNotice, cy.Game.LabelText("Record message text"));
        Assert.False(cy.Game.Shown("Online banner"));

        // Each side spends time the server charges; Bo resigns while his clock runs.
        server.Time.Advance(TimeSpan.FromSeconds(70));
        ada.Play(Position.Starting(6).LegalTurns()[0]);
        Until(() => bo.Gm.turns == 1 && cy.Gm.turns == 1, players);
        server.Time.Advance(TimeSpan.FromSeconds(40));
        bo.Gm.Resign();
        // Waits for both the board's state and the server's view of the match, since the clocks
        // compared below come with the latter.
        Until(() => players.All(p => p.Gm.game_ended && p.Match.View.Over), players);
        foreach (var p in players)
            p.Game.Step(3);
        var record = await Task.Run(() => server.Service.MatchAsync(ada.Match.View.Id));
        // Both sides under 600,000 ms, ten minutes, shows that the server charged each of them and
        // not only the one who resigned.
        Assert.True(record.WhiteLeftMs < 600_000 && record.BlackLeftMs < 600_000, $"{record.WhiteLeftMs} {record.BlackLeftMs}");
        foreach (var p in players)
        {
            // The record is in milliseconds and the clock text takes seconds. Using the screen's
            // own formatter compares what is displayed, so rounding cannot make the two differ.
            Assert.Equal(UIManager.ClockText(record.WhiteLeftMs / 1000f, true), p.Game.LabelText("White clock"));
            Assert.Equal(UIManager.ClockText(record.BlackLeftMs / 1000f, true), p.Game.LabelText("Black clock"));
        }
        Until(() => players.All(p => p.Game.Shown("End screen")), players);
        Assert.All(acting.Append("End rematch button"), b => Assert.False(cy.Game.Shown(b), b));
        Assert.True(ada.Game.Shown("End rematch button"));

        // The players begin a rematch: the spectator is told, and watches its turns.
        long first = ada.Match.View.Id;
        ada.Find<ButtonHandler>().Rematch();
        Until(() => bo.Game.Shown("Online question"), players);
        bo.Game.PressButton("Accept button");
        // `FindObjectOfType` with a pattern counts a scene without a match as not there yet, so
        // the wait goes on while a game is between screens.
        Until(() => players.All(p => p.Game.Scene.FindObjectOfType<ServerMatch>() is { } m && m.View.Id != first), players);
        Until(() => cy.Game.LabelText("Online status") == ServerMatch.RematchWatched, players);
        Assert.True(cy.Match.Watching);
        // Colours are exchanged in a rematch, so Bo now has white and moves first.
        bo.Play(Position.Starting(6).LegalTurns()[0]);
        Until(() => cy.Gm.turns == 1 && ada.Gm.turns == 1, players);
    }

    /// <summary>A player's server connection that refuses the next turn sent, as a server would with a reason.</summary>
    private sealed class Refusing(IMatchServers inner) : IMatchServers
    {
        /// <summary>
        /// Works once: the next turn sent on a connection made through this object takes the text
        /// and clears it, so the turn after that goes to the real server.
        /// </summary>
        public string? RefuseNext;

        public bool TryParse(string typed, out string address, out string why) => inner.TryParse(typed, out address, out why);

        public IMatchServer Connect(string address, string name) => new Server(this, inner.Connect(address, name));

        /// <summary>
        /// Passes everything to the real connection except `TurnAsync` and one case in `Why`. Event
        /// subscriptions go straight to the inner object too, so news from the server reaches the
        /// screens unchanged.
        /// </summary>
        private sealed class Server(Refusing owner, IMatchServer s) : IMatchServer
        {
            public event Action<ServedMatch>? MatchChanged { add => s.MatchChanged += value; remove => s.MatchChanged -= value; }
            public event Action<ServedMatch>? Started { add => s.Started += value; remove => s.Started -= value; }
            public event Action<long, long, string>? Chat { add => s.Chat += value; remove => s.Chat -= value; }
            public event Action<string>? Notice { add => s.Notice += value; remove => s.Notice -= value; }
            public event Action<TakebackAsk>? TakebackAsked { add => s.TakebackAsked += value; remove => s.TakebackAsked -= value; }
            public event Action<long, long, bool>? TakebackAnswered { add => s.TakebackAnswered += value; remove => s.TakebackAnswered -= value; }
            public event Action<RematchNews>? RematchChanged { add => s.RematchChanged += value; remove => s.RematchChanged -= value; }
            public event Action<long, ServedMatch>? RematchStarted { add => s.RematchStarted += value; remove => s.RematchStarted -= value; }
            public long PlayerId => s.PlayerId;
            public bool Connected => s.Connected;
            public Task ConnectAsync() => s.ConnectAsync();
            public Task<LobbyChallenge> ChallengeAsync(ChallengeRequest request) => s.ChallengeAsync(request);
            public Task<List<LobbyChallenge>> OpenChallengesAsync() => s.OpenChallengesAsync();
            public Task CancelAsync(string code) => s.CancelAsync(code);
            public Task<List<MatchLine>> MyMatchesAsync() => s.MyMatchesAsync();
            public Task<List<MatchLine>> LiveMatchesAsync() => s.LiveMatchesAsync();
            public Task<ServedMatch> AcceptAsync(string code) => s.AcceptAsync(code);
            public Task<ServedMatch> OpenAsync(long matchId) => s.OpenAsync(matchId);
            public Task LeaveAsync(long matchId) => s.LeaveAsync(matchId);
            public Task<ServedMatch> ResignAsync(long matchId) => s.ResignAsync(matchId);
            public Task ChatAsync(long matchId, string text) => s.ChatAsync(matchId, text);
            public Task<TakebackAsk> AskTakebackAsync(long matchId, int turns) => s.AskTakebackAsync(matchId, turns);
            public Task<ServedMatch> AnswerTakebackAsync(long matchId, bool accept) => s.AnswerTakebackAsync(matchId, accept);
            public Task<RematchNews> OfferRematchAsync(long matchId) => s.OfferRematchAsync(matchId);
            public Task<RematchNews> AnswerRematchAsync(long matchId, bool accept) => s.AnswerRematchAsync(matchId, accept);
            /// <summary>
            /// Gives the text of a made-up refusal as it stands. It has to recognise the exception
            /// type that `TurnAsync` fails with, or the reason set by the test would not reach the
            /// screen.
            /// </summary>
            public string Why(Exception e) => e is InvalidDataException ? e.Message : s.Why(e);
            public ValueTask DisposeAsync() => s.DisposeAsync();

            public Task<ServedMatch> TurnAsync(long matchId, int seq, string turn)
            {
                // Reads and clears the reason in one step. The refused turn never reaches the
                // server, whose match stays as it was, so the same turn can be sent again and
                // accepted.
                if (Interlocked.Exchange(ref owner.RefuseNext, null) is { } why)
                    return Task.FromException<ServedMatch>(new InvalidDataException(why));
                return s.TurnAsync(matchId, seq, turn);
            }
        }
    }

    /// <summary>
    /// Shows that news from the server asks a resting window for a frame, so the opponent's turn
    /// appears without the window being redrawn all the time.
    /// </summary>
    [Fact]
    public async Task A_resting_match_screen_is_woken_by_the_opponents_turn_and_shows_it_on_that_frame()
    {
        await using var server = new ServerHost();
        var ada = new Player(server, "Ada");
        var bo = new Player(server, "Bo");
        Challenge(ada, bo);
        // Bo's game is stepped until it asks for no more frames. Only then does a later request
        // point to something new arriving.
        Until(() => !bo.Game.Host.WakeRequested, bo);
        ada.Play(Position.Starting(6).LegalTurns()[0]);
        // Bo's window is stepped only when something wakes it, as a resting window is.
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        while (bo.Gm.turns == 0)
        {
            Assert.True(DateTime.UtcNow < giveUp, "the opponent's turn never woke the resting screen");
            // Ada's game is stepped on each pass so her turn can go out, while Bo's gets a frame
            // only on request. `Until` would step both and prove nothing.
            ada.Game.Step();
            if (bo.Game.Host.WakeRequested)
                bo.Game.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(1, ada.Gm.turns);
    }

    /// <summary>
    /// Follows a turn that is shown on Ada's board, refused by the server connection and then
    /// played again.
    /// </summary>
    [Fact]
    public async Task A_refused_turn_is_taken_off_the_board_with_the_reason_and_the_player_moves_again()
    {
        await using var server = new ServerHost();
        Refusing? refusing = null;
        // `wrap` runs while the game is being set up, which fills `refusing` so that the test can
        // arm it once the match has begun.
        var ada = new Player(server, "Ada", wrap: s => refusing = new Refusing(s));
        var bo = new Player(server, "Bo");
        Challenge(ada, bo);
        var first = Position.Starting(6).LegalTurns()[0];
        refusing!.RefuseNext = "the turn breaks the rules (a test)";
        ada.Play(first);
        // The turn count is also 0 before her turn is played, so the banner is the part that shows
        // the refusal has arrived.
        Until(() => ada.Game.Shown("Online banner") && ada.Gm.turns == 0, ada, bo);
        Assert.Equal(ServerMatch.RefusedPrefix + "the turn breaks the rules (a test)", ada.Game.LabelText("Online status"));
        // The queen must stand on her old square again and the board be free, or the same turn
        // could not be tapped a second time.
        Assert.Contains(ada.Gm.pieces, p => p.position == first.From && p.is_white);
        Assert.False(ada.Match.HoldsBoard);

        ada.Play(first);
        // Once the server confirms the turn, the reason goes.
        Until(() => bo.Gm.turns == 1 && !ada.Game.Shown("Online banner"), ada, bo);
        Assert.Equal(1, ada.Gm.turns);
        // `Single` also shows that the refused attempt left no second turn in the server's record.
        Assert.Equal(first.ToString(), (await Task.Run(() => server.Service.MatchAsync(ada.Match.View.Id))).Turns.Single());
    }

    /// <summary>
    /// Checks that the home screen's list asks the server again by itself, here on a computer that
    /// has no match open.
    /// </summary>
    [Fact]
    public async Task The_home_screens_matches_follow_the_server_while_shown()
    {
        await using var server = new ServerHost();
        var ada = new Player(server, "Ada");
        var bo = new Player(server, "Bo");
        Challenge(ada, bo);
        // Bo's second computer shows his matches on its home screen, following none of them.
        var away = new Player(server, "Bo", restartOf: bo);
        Until(() => away.Game.Shown("Home match 1"), away);
        Assert.EndsWith("their turn", away.Game.LabelText("Home match 1 text"));
        ada.Play(Position.Starting(6).LegalTurns()[0]);
        // The turn must have gone through the server before the refresh below, or the list could
        // fetch the old state.
        Until(() => bo.Gm.turns == 1, ada, bo);
        // One frame that lasts a whole refresh interval makes the list due again without waiting
        // that long in real time.
        away.Game.Step(1, (float)ServerLobby.RefreshSeconds);
        Until(() => away.Game.LabelText("Home match 1 text").EndsWith("your turn", StringComparison.Ordinal), away);
    }

    /// <summary>
    /// Plays two turns, shuts the server down, then carries on with new games on a second host.
    /// What survives has to come from the server's folder and from the players' folders and
    /// secrets.
    /// </summary>
    [Fact]
    public async Task A_correspondence_match_reopens_from_the_home_screen_after_the_game_and_the_server_restart()
    {
        // Made outside the `using` blocks because both hosts share it; the first host stops at the
        // end of its block and leaves the folder in place.
        var folder = Directory.CreateTempSubdirectory("amazons-server-").FullName;
        Player ada, bo;
        var position = Position.Starting(6);
        long id;
        await using (var server = new ServerHost(folder))
        {
            ada = new Player(server, "Ada");
            bo = new Player(server, "Bo");
            // The fourth time choice is a day a turn.
            Challenge(ada, bo, timePresses: 2);
            Assert.True(ada.Match.View.ByDays);
            id = ada.Match.View.Id;
            // Ada comes first because she has white. After one turn each it is hers again, which
            // the home screens must say after the restart.
            foreach (var p in new[] { ada, bo })
            {
                var t = position.LegalTurns()[0];
                p.Play(t);
                position.Make(t);
                Until(() => ada.Gm.turns == position.TurnsMade && bo.Gm.turns == position.TurnsMade, ada, bo);
            }
        }
        // The new host gets a new `ManualTime` with the same starting value, and the first was
        // never advanced, so no match time passes over the restart.
        await using (var server = new ServerHost(folder))
        {
            var ada2 = new Player(server, "Ada", restartOf: ada);
            var bo2 = new Player(server, "Bo", restartOf: bo);
            Until(() => ada2.Game.Shown("Home match 1") && bo2.Game.Shown("Home match 1"), ada2, bo2);
            Assert.Equal("Bo · 6×6 · by days · your turn", ada2.Game.LabelText("Home match 1 text"));
            Assert.Equal("Ada · 6×6 · by days · their turn", bo2.Game.LabelText("Home match 1 text"));
            Assert.False(ada2.Game.Shown("White queen art"));
            ada2.Game.PressButton("Home match 1");
            bo2.Game.PressButton("Home match 1");
            Until(() => ada2.Game.Scene.Name == GameSceneBuilder.Name && bo2.Game.Scene.Name == GameSceneBuilder.Name, ada2, bo2);
            ada2.Game.Step(2);
            Assert.Equal(2, ada2.Gm.turns);
            Assert.Equal(id, ada2.Match.View.Id);
            // `position` has carried over from before the restart, so its next legal turn is also
            // the third turn of the reopened match.
            var t = position.LegalTurns()[0];
            ada2.Play(t);
            Until(() => bo2.Gm.turns == 3, ada2, bo2);
        }
    }

    /// <summary>
    /// Covers a refused code, a server that stops while the lobby is open, and an address where
    /// nothing answers.
    /// </summary>
    [Fact]
    public async Task The_lobby_says_once_when_the_server_is_lost_and_when_it_cannot_be_reached()
    {
        // Not in a `using`, because the test itself stops the server halfway to break Ada's
        // connection.
        var server = new ServerHost();
        var ada = new Player(server, "Ada");
        ada.ToLobby();
        Until(() => ada.Link.Ready, ada);
        // A refusal is one line: a code nobody opened.
        ada.Game.PressButton("Code field");
        ada.Game.Input.Type("ZZZZ99");
        ada.Game.Step();
        ada.Game.PressButton("Accept code button");
        Until(() => ada.Game.LabelText("Lobby message") != "Accepting…", ada);
        Assert.Equal("Not accepted: no open challenge has this code", ada.Game.LabelText("Lobby message"));
        await server.DisposeAsync();
        Until(() => ada.Game.LabelText("Server status").StartsWith("Connection to the server lost", StringComparison.Ordinal), ada);

        // Built without `Player`, whose connections go to an in-process host. With no such routing
        // given, this one really tries the address.
        var nowhere = new HeadlessHost(GameScenes.Library(), "Home", configure: h =>
        {
            h.Services.MatchServers = new MatchServers(ServerClient.NewSecret);
            // A closed port on this computer's loopback: refused at once.
            Prefs.ServerAddress.Set(h.Preferences, "http://127.0.0.1:9");
            Prefs.PlayerName.Set(h.Preferences, "Ada");
        });
        nowhere.PressButton("Online button");
        nowhere.Step(2);
        nowhere.PressButton("Through a server button");
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        // The deadline is part of the loop's condition, so running out of time leads to the
        // assertion below, which then reports the text the label really had.
        while (!nowhere.LabelText("Server status").StartsWith("Cannot reach the server at http://127.0.0.1:9", StringComparison.Ordinal) && DateTime.UtcNow < giveUp)
        {
            nowhere.Step();
            Thread.Sleep(1);
        }
        Assert.StartsWith("Cannot reach the server at http://127.0.0.1:9: ", nowhere.LabelText("Server status"));
        // Coming back to the lobby tries the server again.
        var failed = nowhere.Host.Services.Server;
        nowhere.PressButton("Back button");
        nowhere.Step(2);
        nowhere.Host.LoadScene(ServerScenes.LobbyName);
        nowhere.Step(2);
        Assert.NotSame(failed, nowhere.Host.Services.Server);
    }

    /// <summary>
    /// Takes one match through the requests that need the other player's answer, and checks both
    /// screens after each. Ada has white and Bo black until the rematch exchanges them.
    /// </summary>
    [Fact]
    public async Task Takeback_chat_resignation_and_rematch_go_through_the_server_to_both_screens()
    {
        await using var server = new ServerHost();
        var ada = new Player(server, "Ada");
        var bo = new Player(server, "Bo");
        Challenge(ada, bo);
        var position = Position.Starting(6);
        // Listed from the starting position, which stays valid for the second try: the turn taken
        // back is never made on the local `position`.
        var turns = position.LegalTurns();
        ada.Play(turns[0]);
        // Until the server confirms it, Ada's turn cannot be asked back.
        Until(() => bo.Gm.turns == 1 && ada.Usable("Undo button"), ada, bo);

        // Ada asks to take her turn back; Bo agrees, and both boards go back.
        ada.Game.PressButton("Undo button");
        Until(() => bo.Game.Shown("Online question"), ada, bo);
        Assert.Equal("Your opponent asks to take back their last turn.", bo.Game.LabelText("Online question text"));
        Assert.True(bo.Match.HoldsBoard);
        bo.Game.PressButton("Accept button");
        Until(() => ada.Gm.turns == 0 && bo.Gm.turns == 0 && !bo.Game.Shown("Online question"), ada, bo);

        // Asked again after Bo's reply, it takes back both turns; Bo declines and nothing changes.
        ada.Play(turns[1]);
        Until(() => bo.Gm.turns == 1, ada, bo);
        // Made locally only now that this turn is going to stand, so that Bo's reply is chosen
        // from the position on the boards.
        position.Make(turns[1]);
        bo.Play(position.LegalTurns()[0]);
        Until(() => ada.Gm.turns == 2 && ada.Usable("Undo button"), ada, bo);
        // It is Ada's move again, so taking back her last turn has to remove Bo's reply as well:
        // two turns instead of one.
        ada.Game.PressButton("Undo button");
        Until(() => bo.Game.Shown("Online question"), ada, bo);
        Assert.Equal("Your opponent asks to take back their last turn and your reply.", bo.Game.LabelText("Online question text"));
        bo.Game.PressButton("Decline button");
        Until(() => ada.Game.Shown("Online banner") && ada.Game.LabelText("Online status") == "Your opponent declined to take back.", ada, bo);
        Assert.Equal(2, ada.Gm.turns);
        // The answer leaves the board after a few seconds.
        Until(() => !ada.Game.Shown("Online banner"), ada, bo);

        // A line of chat reaches the other player.
        ada.Game.PressButton("Chat button");
        ada.Game.Input.Type("good luck");
        ada.Game.Step();
        ada.Game.Input.PressKey(Key.Enter);
        ada.Game.Step();
        // The flag in each line tells whose it is: true for the player's own, false for the
        // opponent's, so the same text is stored differently on the two sides.
        Until(() => bo.Match.Conversation.Contains((false, "good luck")) && ada.Match.Conversation.Contains((true, "good luck")), ada, bo);
        // It is headed with the sender's name on the server.
        Until(() => bo.Game.LabelText("Record message text") == "Ada: good luck", ada, bo);
        ada.Game.PressButton("Chat close button");

        // Bo resigns; Ada offers a rematch, Bo accepts, and both go on to it with the colours exchanged.
        bo.Gm.Resign();
        Until(() => ada.Gm.game_ended && bo.Gm.game_ended, ada, bo);
        // Bo has black, so his resignation gives White the win.
        Assert.Equal(EndResult.WhiteWon, ada.Gm.end_result);
        long first = ada.Match.View.Id;
        Assert.True(ada.Match.CanAskRematch);
        ada.Find<ButtonHandler>().Rematch();
        Until(() => bo.Game.Shown("Online question") && ada.Game.LabelText("Record message text") == "Asked for a rematch: waiting for the answer…", ada, bo);
        Assert.False(ada.Game.Shown("Online banner"));
        Assert.Equal("Your opponent asks for a rematch, colours swapped.", bo.Game.LabelText("Online question text"));
        bo.Game.PressButton("Accept button");
        // Each game must have left the first match, as they move to the rematch separately and one
        // may arrive before the other.
        Until(() => ada.Game.Scene.FindObjectOfType<ServerMatch>() is { } m && m.View.Id != first && bo.Game.Scene.FindObjectOfType<ServerMatch>() is { } n && n.View.Id != first, ada, bo);
        ada.Game.Step(2);
        // Ada's name beside Black, her flipped board and a count of 0 together show a fresh match
        // with colours exchanged, not the old one reopened.
        Assert.Equal("Ada (you)", ada.Game.LabelText("Black name"));
        Assert.True(ada.Gm.board_flipped);
        Assert.Equal(0, ada.Gm.turns);
        Assert.False(ada.Gm.game_ended);
    }
}
