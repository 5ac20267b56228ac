using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.ServerPlay;

/// <summary>
/// "Your matches" on the home screen while a server is set: each match still going, whose turn it
/// is, and a press opens it. It takes the place of the pictures while it has a match to show.
/// </summary>
public sealed class ServerHomeList : Component, IFrameDemand
{
    public const int RowsShown = 3;

    public GameObject? panel;
    public Label? caption;
    public readonly List<Button> rows = new();
    public readonly List<GameObject> art = new();

    private ServerLink? link;
    private int drawn = -1;
    private List<MatchLine> shown = new();
    private double refreshedAt;

    /// <summary>The list is asked for again as the lobby's is: news of a match not followed does not come by itself.</summary>
    public double SecondsToNextFrame() => link == null ? double.PositiveInfinity : Math.Max(0, refreshedAt + ServerLobby.RefreshSeconds - Host.Time.Now);

    protected internal override void Start()
    {
        link = ServerLink.Of(Host);
        link?.Refresh();
        refreshedAt = Host.Time.Now;
        Draw();
    }

    protected internal override void Tick()
    {
        if (link == null)
            return;
        link.Poll();
        if (Host.Time.Now - refreshedAt >= ServerLobby.RefreshSeconds)
        {
            link.Refresh();
            refreshedAt = Host.Time.Now;
        }
        if (drawn != link.Changes)
            Draw();
    }

    private void Draw()
    {
        shown = link == null ? new() : link.Mine.Where(l => !l.Over).OrderByDescending(l => l.ToMove == link.PlayerId).Take(RowsShown).ToList();
        drawn = link?.Changes ?? -1;
        bool any = shown.Count > 0;
        panel?.SetActive(any);
        foreach (var a in art)
            a.SetActive(!any);
        if (!any || link == null)
            return;
        int waiting = link.Mine.Count(l => l.ToMove == link.PlayerId);
        if (caption != null)
            caption.Text = link.Trouble.Length > 0 ? link.Trouble
                : waiting == 0 ? "Your matches on the server" : waiting == 1 ? "Your matches: 1 waits for you" : $"Your matches: {waiting} wait for you";
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].gameObject.SetActive(i < shown.Count);
            if (i < shown.Count && Scene.Find(rows[i].gameObject.Name + " text")?.GetComponent<Label>() is { } l)
                l.Text = ServerLobby.MineText(shown[i], link.PlayerId);
        }
    }

    public void Press(int i)
    {
        if (link != null && i < shown.Count)
            link.OpenMatch(Host, shown[i].Id, false, why =>
            {
                if (caption != null)
                    caption.Text = "The match cannot be opened: " + why;
            });
    }
}
