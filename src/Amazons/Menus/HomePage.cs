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
    /// <summary>Addresses of the two links; settings of the scene.</summary>
    public string article_url = DefaultArticleUrl;
    public string video_url = DefaultVideoUrl;

    protected internal override void Awake()
    {
        var p = Host.Preferences;
        if (!Prefs.Resumable.Exists(p))
        {
            Prefs.Resumable.Set(p, 0);
            Prefs.TimeSpent.Set(p, 0);
            Prefs.Volume.Set(p, 0.5f);
            // The first keys are kept at once, so the next launch is not a first opening again.
            p.Save();
            SuggestHelp();
        }
        Host.Input.MultiTouchEnabled = false;
    }

    /// <summary>Resuming needs a match that was set up and no new match on its way.</summary>
    public bool CanResume => Prefs.Resumable.Get(Host.Preferences) == 1 && Prefs.NewGame.Get(Host.Preferences) != 1;

    protected internal override void Tick()
    {
        if (resume_button != null)
            resume_button.Interactable = CanResume;
    }

    public void SuggestHelp() => help_suggestion?.SetActive(true);

    public void TurnOffHelpSuggestion() => help_suggestion?.SetActive(false);

    public void NewGame()
    {
        Prefs.NewGame.Set(Host.Preferences, 1);
        Host.LoadScene("NewGameSettings");
    }

    public void VsAi()
    {
        Prefs.NewGame.Set(Host.Preferences, 1);
        Host.LoadScene("NewGameComputer");
    }

    public void ResumeMatch()
    {
        if (CanResume)
            Host.LoadScene("GameScene");
    }

    public void HelpPage() => Host.LoadScene("HelpGameScene");

    public void Settings() => Host.LoadScene("Settings");

    public void OpenVideoChannel() => OpenLink(video_url);

    public void Info() => OpenLink(article_url);

    private void OpenLink(string url)
    {
        if (!Host.App.OpenUrl(url))
            Host.App.Log($"could not open {url}");
    }

    public void Exit() => Host.App.Quit();
}
