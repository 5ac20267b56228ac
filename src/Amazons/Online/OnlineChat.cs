using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Online;

/// <summary>
/// The chat of an online match: "Chat" opens a line to write to the opponent over the last lines
/// both ways; a line from the opponent shows for a few seconds in the records' message strip.
/// </summary>
public sealed class OnlineChat : Component
{
    /// <summary>Where the opponent's lines are told while the chat is closed; set by the scene builder.</summary>
    public Hud.RecordsHud? records_hud;

    public const int LinesShown = 5;
    /// <summary>Letters of a line a passing notice or a row of the panel shows before it is cut short.</summary>
    public const int NoticeLetters = 64;

    public GameObject? panel;
    public TextField? field;
    public Label? status;
    public readonly List<Label> lines = new();
    private int _seen = -1;

    /// <summary>The chat of a match through a server; a match by address has its session's.</summary>
    public IMatchChat? chat_source;

    private IMatchChat? Session => (IMatchChat?)Host.Services.Online?.Session ?? chat_source;

    public bool IsOpen => panel is { ActiveSelf: true };

    protected internal override void Tick()
    {
        if (Session is not { } s)
            return;
        // Lines from before this screen was built (a rebuild after a takeback) are not announced again.
        if (_seen < 0)
            _seen = s.ChatLines;
        if (s.ChatLines == _seen)
            return;
        int fresh = Math.Min(s.ChatLines - _seen, s.Conversation.Count);
        _seen = s.ChatLines;
        var last = s.Conversation.Skip(s.Conversation.Count - fresh).LastOrDefault(l => !l.mine);
        if (last.text != null && !IsOpen)
            records_hud?.Say(s.OpponentName + ": " + CutShort(last.text));
        ShowLines();
    }

    /// <summary>A line cut to what a notice shows.</summary>
    public static string CutShort(string text) => text.Length <= NoticeLetters ? text : text[..(NoticeLetters - 1)].TrimEnd() + "…";

    public void Open()
    {
        panel ??= Build();
        panel.SetActive(true);
        if (status != null)
            status.Text = "";
        field?.Focus();
        ShowLines();
    }

    public void Close() => panel?.SetActive(false);

    public void Send()
    {
        if (field == null || Session is not { } s)
            return;
        if (field.Text.Trim().Length == 0)
            return;
        if (s.SendChat(field.Text))
        {
            field.Text = "";
            if (status != null)
                status.Text = "";
        }
        else if (status != null)
            status.Text = "Not sent: the link to your opponent is down";
        ShowLines();
    }

    private void ShowLines()
    {
        if (Session is not { } s || lines.Count == 0)
            return;
        var shown = s.Conversation.Skip(Math.Max(0, s.Conversation.Count - lines.Count)).ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            bool has = i < shown.Count;
            lines[i].Text = has ? (shown[i].mine ? "You: " : s.OpponentName + ": ") + CutShort(shown[i].text) : i == 0 && shown.Count == 0 ? "No messages yet" : "";
            lines[i].Color = has && shown[i].mine ? Theme.TextDim : Theme.Text;
        }
    }

    private GameObject Build()
    {
        var scene = Scene;
        var backdrop = Backdrop(scene, "Chat backdrop");
        var box = Panel(scene, "Chat panel", backdrop, new Vec2(0, 0), new Vec2(900, 620), Theme.PanelRaised, 36);
        Border(box, Theme.Accent, 5);
        Label(scene, "Chat title", box, new Vec2(0, 250), new Vec2(820, 60), "Chat with your opponent", 44, Theme.Accent);
        for (int i = 0; i < LinesShown; i++)
            lines.Add(Label(scene, $"Chat line {i + 1}", box, new Vec2(0, 180 - i * 50), new Vec2(820, 46), "", 34, Theme.Text, TextAlign.Left));
        var entry = Panel(scene, "Chat field", box, new Vec2(0, -110), new Vec2(820, 80), Theme.Background, 18);
        Border(entry, Theme.TextDim, 3);
        field = entry.AddComponent(new TextField { MaxLength = OnlineMessage.MaxChat, TextColor = Theme.Text, Placeholder = "Write a line, then Enter" });
        field.label = Label(scene, "Chat field text", entry, default, new Vec2(790, 70), "", 32, Theme.Text, TextAlign.Left);
        field.OnSubmit = Send;
        status = Label(scene, "Chat status", box, new Vec2(0, -170), new Vec2(820, 36), "", 26, Theme.Warning);
        TextButton(scene, "Chat send button", box, new Vec2(-210, -240), new Vec2(380, 90), "Send", Send, Theme.Accent.WithAlpha(0.9f), 40).Tooltip = "Send (Enter)";
        var close = TextButton(scene, "Chat close button", box, new Vec2(210, -240), new Vec2(380, 90), "Close", Close, Theme.ButtonFill, 40);
        close.Cancels = true;
        close.Tooltip = "Close (Escape)";
        return backdrop;
    }
}
