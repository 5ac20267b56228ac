using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>The home screen: new matches, resume, tutorial, settings, two links and quit.</summary>
public sealed class HomePage : Component
{
    public const string DefaultArticleUrl = "https://en.wikipedia.org/wiki/Game_of_the_Amazons";
    public const string DefaultVideoUrl = "https://www.youtube.com/results?search_query=game+of+the+amazons";

    public GameObject? help_suggestion;
    public Button? resume_button;
    /// <summary>Says on screen that a link could not be opened, with its address.</summary>
    public GameObject? link_message;
    public Label? link_message_address;
    /// <summary>Addresses of the two links; settings of the scene.</summary>
    public string article_url = DefaultArticleUrl;
    public string video_url = DefaultVideoUrl;

    protected internal override void Awake()
    {
        var p = Host.Preferences;
        var keeper = SavedMatchKeeper.Of(Host);
        if (keeper.OpenedFirstTime())
        {
            Prefs.TimeSpent.Set(p, 0);
            Prefs.Volume.Set(p, 0.5f);
            // What is stored is what plays, and what every volume slider shows.
            Host.Audio.MasterVolume = 0.5f;
            // The first keys are kept at once, so the next launch is not a first opening again.
            p.Save();
            SuggestHelp();
        }
        Host.Input.MultiTouchEnabled = false;
        keeper.ReplacementAgreed = false;
        CanResume = keeper.CheckForResume();
    }

    /// <summary>There is a saved match to resume, as the keeper judged when the screen opened.</summary>
    public bool CanResume { get; private set; }

    protected internal override void Tick()
    {
        if (resume_button != null)
            resume_button.Interactable = CanResume;
        if (_link is { IsCompleted: true } link)
        {
            _link = null;
            if (!(link.IsCompletedSuccessfully && link.Result))
                LinkFailed(_linkUrl!);
        }
    }

    // The new-match buttons mark the way to a new match; that survives a launch that ends on the next screen.
    protected internal override void OnDestroy() => Host.Preferences.Save();

    public void SuggestHelp() => help_suggestion?.SetActive(true);

    public void TurnOffHelpSuggestion() => help_suggestion?.SetActive(false);

    // The new-match screens mark the way to a new match only when the player goes on, so going
    // back leaves the saved match resumable.
    public void NewGame() => Host.LoadScene("NewGameSettings");

    public void VsAi() => Host.LoadScene("NewGameComputer");

    public void ResumeMatch()
    {
        var keeper = SavedMatchKeeper.Of(Host);
        if (!CanResume || !keeper.CanResume)
            return;
        // A match played online may reconnect to the same opponent, or go on here between two players.
        if (keeper.Read() is { record.online: { } online } read && !read.record.game_ended)
        {
            Scenes.Confirmation.Ask(Scene, "This match was played online. Reconnect to your opponent, or play on here as a two-player match?",
                "Reconnect", () => Reconnect(read.record, online), "Play on here", () => PlayOnHere(read.record));
            return;
        }
        Host.LoadScene("GameScene");
    }

    /// <summary>Opens the saved online match's connection again and waits on the online screen for the greeting.</summary>
    public void Reconnect(GameDataHolder record, OnlineMatchData online)
    {
        var settings = new Online.OnlineSettings
        {
            Width = online.width,
            StartMs = online.start_ms,
            IncrementMs = online.increment_ms,
            HostWhite = online.host_white,
            ZeroLoses = online.zero_loses,
            ForfeitMs = online.forfeit_ms,
        };
        var session = Online.OnlineReconnect.Session(record, online, settings, out string? why);
        Online.IOnlineTransport? transport = null;
        if (session != null && online.hosting && int.TryParse(online.address, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port))
            transport = Host.Services.Network.Host(port) ?? null;
        else if (session != null && Online.JoinAddress.TryParse(online.address, out string h, out int p, out _))
            transport = Host.Services.Network.Join(h, p);
        if (session == null || transport == null)
        {
            Scenes.Confirmation.Ask(Scene, $"The online match cannot be reconnected ({why ?? "its address cannot be opened"}). Play on here?",
                "Play on here", () => PlayOnHere(record), "Not now");
            return;
        }
        Host.Services.Online = new Online.OnlineConnection(session, transport, online.address);
        Host.LoadScene(Scenes.OnlineScene.Name);
    }

    /// <summary>The saved online match goes on as a two-player match on this computer.</summary>
    public void PlayOnHere(GameDataHolder record)
    {
        record.online = null;
        if (SavedMatchKeeper.Of(Host).Replace(record) is { } error)
        {
            Host.App.Log(error);
            return;
        }
        Host.LoadScene("GameScene");
    }

    public void PlayOnline() => Host.LoadScene(Scenes.OnlineScene.Name);

    public void HelpPage() => Host.LoadScene(Scenes.GameScenes.Tutorial);

    public void Settings() => Host.LoadScene("Settings");

    public void OpenVideoChannel() => OpenLink(video_url);

    public void Info() => OpenLink(article_url);

    private Task<bool>? _link;
    private string? _linkUrl;

    // The opener may give up a moment later (no browser): the frame step checks on it.
    private void OpenLink(string url)
    {
        HideLinkMessage();
        _linkUrl = url;
        _link = Host.App.OpenUrl(url);
    }

    internal void LinkFailed(string url)
    {
        Host.App.Log($"could not open {url}");
        if (link_message == null)
            return;
        if (link_message_address != null)
            link_message_address.Text = url;
        link_message.SetActive(true);
    }

    public void HideLinkMessage() => link_message?.SetActive(false);

    /// <summary>Puts the address that could not be opened on the clipboard, and says whether it went.</summary>
    public void CopyLinkAddress()
    {
        if (_linkUrl == null || link_message_address == null)
            return;
        link_message_address.Text = Host.App.SetClipboardText(_linkUrl) ? $"{_linkUrl} (copied)" : $"{_linkUrl} (the clipboard took nothing)";
    }

    /// <summary>Quits, asking first when the last save of the match failed.</summary>
    public void Exit()
    {
        if (QuitGuard.MayQuit(Host))
            Host.App.Quit();
    }
}
