using Amazons.Menus;
using Amazons.Platform;
using Amazons.Platform.Ui;
using static Amazons.Scenes.MenuBuilder;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>"Play online": the choice, the host's settings and waiting card, and the join form.</summary>
public static class OnlineScene
{
    public const string Name = "Online";

    public static void Build(Scene scene)
    {
        var page = scene.CreateObject("Online page").AddComponent<OnlinePage>();
        Title(scene, "Play online", "Play a friend on another computer, by address");

        page.choice = Rect(scene, "Online choice", null, new Vec2(0, 0), new Vec2(Width, 1600));
        TextButton(scene, "Host a match button", page.choice, new Vec2(0, 400), new Vec2(760, 130), "Host a match", page.ChooseHost, Theme.Accent.WithAlpha(0.92f), 54);
        TextButton(scene, "Join a match button", page.choice, new Vec2(0, 240), new Vec2(760, 130), "Join a match", page.ChooseJoin, Theme.ButtonFill, 54);
        Label(scene, "Online help", page.choice, new Vec2(0, 80), new Vec2(Width, 90), "The host tells the friend an address, a port and a code.\nNothing is searched for on the network.", 32, Theme.TextDim);
        TextButton(scene, "Through a server button", page.choice, new Vec2(0, -120), new Vec2(760, 130), "Through a server", () => scene.Host.LoadScene(ServerScenes.LobbyName), Theme.ButtonFill, 54)
            .Tooltip = "Challenges, correspondence and matches to watch on a match server";

        page.host_setup = Rect(scene, "Host settings", null, new Vec2(0, 0), new Vec2(Width, 1600));
        Label Cycle(string name, float y, Action next) =>
            scene.Find(TextButton(scene, name, page.host_setup, new Vec2(0, y), new Vec2(860, 100), "", next, Theme.PanelFill, 40).gameObject.Name + " text")!.GetComponent<Label>()!;
        page.board_text = Cycle("Board size button", 540, page.NextBoard);
        page.clock_text = Cycle("Clock button", 420, page.NextClock);
        page.increment_text = Cycle("Increment button", 300, page.NextIncrement);
        page.zero_text = Cycle("Clock at zero button", 180, page.ToggleZero);
        page.white_text = Cycle("White button", 60, page.NextWhite);
        // How long a side whose clock ran out while the link was down has to come back.
        page.forfeit_text = Cycle("Forfeit wait button", -60, page.NextForfeit);
        Label(scene, "Host settings help", page.host_setup, new Vec2(0, -160), new Vec2(Width, 44), "Press a setting to change it", 32, Theme.TextDim);
        TextButton(scene, "Open match button", page.host_setup, new Vec2(0, -620), new Vec2(760, 130), "Open the match", page.OpenMatch, Theme.Accent.WithAlpha(0.92f), 54);

        page.host_waiting = Rect(scene, "Host waiting", null, new Vec2(0, 0), new Vec2(Width, 1600));
        page.addresses_text = Label(scene, "Host addresses", page.host_waiting, new Vec2(0, 480), new Vec2(Width, 60), "", 38);
        Label(scene, "Join code caption", page.host_waiting, new Vec2(0, 360), new Vec2(Width, 50), "Join code", 38, Theme.TextDim);
        page.code_text = Label(scene, "Join code", page.host_waiting, new Vec2(0, 250), new Vec2(Width, 150), "", 130, Theme.Accent);
        page.waiting_text = Label(scene, "Waiting text", page.host_waiting, new Vec2(0, 80), new Vec2(Width, 60), "Waiting for your opponent…", 44);
        TextButton(scene, "Host cancel button", page.host_waiting, new Vec2(0, -620), new Vec2(760, 110), "Cancel", page.Back, Theme.ButtonFill, 46);

        page.join_setup = Rect(scene, "Join form", null, new Vec2(0, 0), new Vec2(Width, 1600));
        Label(scene, "Address caption", page.join_setup, new Vec2(0, 603), new Vec2(Width, 44), "Host's address", 32, Theme.TextDim, TextAlign.Left);
        Label(scene, "Code caption", page.join_setup, new Vec2(0, 423), new Vec2(Width, 44), "Join code", 32, Theme.TextDim, TextAlign.Left);
        page.address_field = Field(scene, "Address field", page.join_setup, 520, "Host's address, as 192.168.1.20 or 192.168.1.20:47123", 64,
            c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '[' or ']');
        page.address_field.OnSubmit = () => page.code_field?.Focus();
        page.code_field = Field(scene, "Code field", page.join_setup, 340, "Join code (six letters and digits)", 8, c => char.IsAsciiLetterOrDigit(c) || c == ' ');
        page.code_field.OnSubmit = page.Connect;
        page.recent_caption = Label(scene, "Recent caption", page.join_setup, new Vec2(0, 200), new Vec2(Width, 44), "Recent addresses", 32, Theme.TextDim, TextAlign.Left);
        for (int i = 0; i < OnlinePage.RecentKept; i++)
        {
            int index = i;
            page.recent_buttons.Add(TextButton(scene, $"Recent address {i + 1}", page.join_setup, new Vec2(-Width / 2 + 160 + i * 330, 130), new Vec2(310, 80), "", () => page.UseRecent(index), Theme.PanelFill, 30));
        }
        TextButton(scene, "Connect button", page.join_setup, new Vec2(0, -40), new Vec2(760, 130), "Connect", page.Connect, Theme.Accent.WithAlpha(0.92f), 54);
        page.join_message = Label(scene, "Join progress", page.join_setup, new Vec2(0, -170), new Vec2(Width, 90), "", 36, Theme.Warning);

        TextButton(scene, "Join cancel button", page.join_setup, new Vec2(0, -620), new Vec2(760, 110), "Cancel", page.CancelJoin, Theme.ButtonFill, 46);
        // Escape steps back as on every screen: from a page to the choice, from the choice home.
        var back = Secondary(scene, "Back button", -780, "Back", page.Back);
        back.Tooltip = "Back (Escape)";
        back.Cancels = true;
        // The choice page: hosting and joining by address on the left, the server and Back on the right.
        Columns(scene, "Through a server button", "Open match button", "Host cancel button", "Join cancel button", "Back button");
    }

    internal static TextField Field(Scene scene, string name, GameObject parent, float y, string placeholder, int max, Func<char, bool> accepts, float x = 0, float width = Width)
    {
        var go = Panel(scene, name, parent, new Vec2(x, y), new Vec2(width, 110), Theme.PanelFill, 24);
        Border(go, Theme.Accent, 3);
        var label = Label(scene, name + " text", go, new Vec2(0, 0), new Vec2(width - 40, 100), "", 44, Theme.Text, TextAlign.Left);
        var field = go.AddComponent<TextField>();
        field.label = label;
        field.Placeholder = placeholder;
        field.MaxLength = max;
        field.Accepts = accepts;
        field.TextColor = Theme.Text;
        field.PlaceholderColor = Theme.TextDim;
        return field;
    }
}
