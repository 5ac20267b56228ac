using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.ServerPlay;
using static Amazons.Scenes.MenuBuilder;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The lobby of a match server, and the match screen's pieces for a match through one.</summary>
public static class ServerScenes
{
    public const string LobbyName = "ServerLobby";

    public static void Lobby(Scene scene)
    {
        var lobby = scene.CreateObject("Server lobby").AddComponent<ServerLobby>();
        Title(scene, "Through a server", "Play anyone who uses the same match server");
        lobby.status_text = Label(scene, "Server status", null, new Vec2(0, 660), new Vec2(Width, 50), "", 32, Theme.TextDim);
        var tabs = new (ServerLobby.Page page, string name, string text, Action go)[]
        {
            (ServerLobby.Page.Challenges, "Challenges tab", "Challenges", lobby.ShowChallenges),
            (ServerLobby.Page.NewChallenge, "New challenge tab", "New challenge", lobby.ShowNewChallenge),
            (ServerLobby.Page.Mine, "Your matches tab", "Your matches", lobby.ShowMine),
            (ServerLobby.Page.Watch, "Watch tab", "Watch", lobby.ShowWatch),
        };
        for (int i = 0; i < tabs.Length; i++)
            lobby.tabs[tabs[i].page] = TextButton(scene, tabs[i].name, null, new Vec2(-368 + i * 245, 560), new Vec2(235, 90), tabs[i].text, tabs[i].go, Theme.PanelFill, 34).gameObject.GetComponent<Panel>()!;

        // A page reaches from under the tabs to under its lowest control, so that a landscape column is no
        // taller than it needs; its controls are placed from the middle of the screen, as the rest are.
        const float PageTop = 500, PageBottom = -390, Mid = (PageTop + PageBottom) / 2;
        GameObject Page(ServerLobby.Page p, string name) => lobby.pages[p] = Rect(scene, name, null, new Vec2(0, Mid), new Vec2(Width, PageTop - PageBottom));
        void Rows(GameObject parent, string name, List<Button> rows, Action<int> press)
        {
            for (int i = 0; i < ServerLobby.RowsShown; i++)
            {
                int index = i;
                var b = TextButton(scene, $"{name} {i + 1}", parent, new Vec2(0, 430 - i * 115 - Mid), new Vec2(Width, 100), "", () => press(index), Theme.PanelFill, 34);
                rows.Add(b);
            }
        }

        var challenges = Page(ServerLobby.Page.Challenges, "Challenges page");
        Rows(challenges, "Challenge", lobby.challenge_rows, lobby.PressChallenge);
        lobby.code_field = OnlineScene.Field(scene, "Code field", challenges, -330 - Mid, "A private challenge's code", 8, c => char.IsAsciiLetterOrDigit(c) || c == ' ', x: -170, width: 640);
        lobby.code_field.OnSubmit = lobby.AcceptCode;
        TextButton(scene, "Accept code button", challenges, new Vec2(330, -330 - Mid), new Vec2(320, 110), "Accept", lobby.AcceptCode, Theme.Accent.WithAlpha(0.92f), 44);

        var fresh = Page(ServerLobby.Page.NewChallenge, "New challenge page");
        lobby.challenge_form = Rect(scene, "Challenge form", fresh, new Vec2(0, -Mid), new Vec2(Width, 1000));
        Label Cycle(string name, float y, Action next) =>
            scene.Find(TextButton(scene, name, lobby.challenge_form, new Vec2(0, y), new Vec2(860, 100), "", next, Theme.PanelFill, 40).gameObject.Name + " text")!.GetComponent<Label>()!;
        lobby.board_text = Cycle("Challenge board button", 420, lobby.NextBoard);
        lobby.time_text = Cycle("Challenge time button", 300, lobby.NextTime);
        lobby.colour_text = Cycle("Challenge colour button", 180, lobby.NextColour);
        lobby.private_text = Cycle("Challenge private button", 60, lobby.TogglePrivate);
        Label(scene, "Challenge help", lobby.challenge_form, new Vec2(0, -50), new Vec2(Width, 44), "Press a setting to change it", 32, Theme.TextDim);
        TextButton(scene, "Open challenge button", lobby.challenge_form, new Vec2(0, -200), new Vec2(760, 130), "Open the challenge", lobby.OpenChallenge, Theme.Accent.WithAlpha(0.92f), 52);
        lobby.waiting_card = Rect(scene, "Challenge waiting", fresh, new Vec2(0, -Mid), new Vec2(Width, 1000));
        Label(scene, "Challenge code caption", lobby.waiting_card, new Vec2(0, 380), new Vec2(Width, 50), "Your challenge is open", 40, Theme.TextDim);
        lobby.code_text = Label(scene, "Challenge code", lobby.waiting_card, new Vec2(0, 250), new Vec2(Width, 150), "", 130, Theme.Accent);
        lobby.waiting_text = Label(scene, "Challenge waiting text", lobby.waiting_card, new Vec2(0, 90), new Vec2(Width, 60), "", 36);
        TextButton(scene, "Cancel challenge button", lobby.waiting_card, new Vec2(0, -200), new Vec2(760, 110), "Cancel the challenge", lobby.CancelChallenge, Theme.ButtonFill, 46);
        lobby.waiting_card.SetActive(false);

        var mine = Page(ServerLobby.Page.Mine, "Your matches page");
        Rows(mine, "Your match", lobby.mine_rows, lobby.PressMine);
        var watch = Page(ServerLobby.Page.Watch, "Watch page");
        Rows(watch, "Live match", lobby.watch_rows, lobby.PressWatch);

        var settings = Page(ServerLobby.Page.Settings, "Server settings page");
        Label(scene, "Server address caption", settings, new Vec2(0, 490 - Mid), new Vec2(Width, 46), "The match server's address", 34, Theme.TextDim, TextAlign.Left);
        lobby.address_field = OnlineScene.Field(scene, "Server address field", settings, 400 - Mid, "http://HOST:PORT, as a club's server gives it", 200,
            c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '/' or '[' or ']' or '_');
        Label(scene, "Player name caption", settings, new Vec2(0, 290 - Mid), new Vec2(Width, 46), "Your name, as other players see it", 34, Theme.TextDim, TextAlign.Left);
        lobby.name_field = OnlineScene.Field(scene, "Player name field", settings, 200 - Mid, "Your name", ServerLobby.MaxName, c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\'');
        lobby.address_field.OnSubmit = () => lobby.name_field.Focus();
        lobby.name_field.OnSubmit = lobby.SaveSettings;
        TextButton(scene, "Save server button", settings, new Vec2(0, 20 - Mid), new Vec2(760, 120), "Connect", lobby.SaveSettings, Theme.Accent.WithAlpha(0.92f), 50);
        Label(scene, "Server settings help", settings, new Vec2(0, -110 - Mid), new Vec2(Width, 90),
            "No server is built in: a club or a friend runs one.\nThis game is known to it by a secret kept on this computer.", 30, Theme.TextDim);

        lobby.message_text = Label(scene, "Lobby message", null, new Vec2(0, -560), new Vec2(Width, 90), "", 34, Theme.Warning);
        TextButton(scene, "Server settings button", null, new Vec2(0, -680), new Vec2(560, 96), "Server and name", lobby.ShowSettings, Theme.PanelFill, 38);
        var back = Secondary(scene, "Back button", -800, "Back", lobby.Back);
        back.Tooltip = "Back (Escape)";
        back.Cancels = true;
        // On a landscape window the tabs stand over their pages on the right, the lobby's own controls on the left.
        Columns(scene, tabs.Select(t => t.name).Concat(lobby.pages.Values.Select(p => p.Name)).ToArray());
    }

    /// <summary>The match screen through a server: the pieces of a match with a player elsewhere.</summary>
    public static void MatchPieces(Scene scene, HudLayout layout)
    {
        var match = scene.CreateObject("Server match").AddComponent<ServerMatch>();
        var link = scene.Host.Services.Server!;
        bool black = link.Matches[link.Showing].BlackId == link.PlayerId && !link.Watching;
        Amazons.Online.OnlineChat chat;
        (match.status, match.dot, match.question, match.question_text, chat) = GameSceneBuilder.RemotePieces(scene, layout, !black, match.Accept, match.Decline);
        chat.chat_source = match;
        if (ServerMatch.Watches(link, link.Matches[link.Showing]))
        {
            layout.row_buttons = layout.row_buttons.Except(ServerMatch.PlayersButtons).ToArray();
            foreach (var name in ServerMatch.PlayersButtons)
                scene.Find(name)?.SetActive(false);
        }
    }

    /// <summary>The home screen's "Your matches", over the pictures it hides while it shows.</summary>
    public static void HomeMatches(Scene scene)
    {
        var list = scene.CreateObject("Server matches").AddComponent<ServerHomeList>();
        list.panel = Rect(scene, "Your matches panel", null, new Vec2(0, 540), new Vec2(Width, 300));
        list.caption = Label(scene, "Your matches caption", list.panel, new Vec2(0, 120), new Vec2(Width, 44), "", 32, Theme.TextDim);
        for (int i = 0; i < ServerHomeList.RowsShown; i++)
        {
            int index = i;
            list.rows.Add(TextButton(scene, $"Home match {i + 1}", list.panel, new Vec2(0, 58 - i * 86), new Vec2(860, 78), "", () => list.Press(index), Theme.PanelFill, 32));
        }
        foreach (var name in new[] { "White queen art", "Black queen art", "Arrow art" })
            if (scene.Find(name) is { } art)
                list.art.Add(art);
        list.panel.SetActive(false);
    }
}
