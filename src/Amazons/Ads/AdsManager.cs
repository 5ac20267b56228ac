using Amazons.Platform;

namespace Amazons.Ads;

/// <summary>Starts the banner when its scene starts, and shows a video advert when asked.</summary>
public sealed class AdsManager : Component
{
    public const string DefaultGameId = "amazons-desktop-house";
    public const float BannerRetrySeconds = 0.5f;

    public string gameId = DefaultGameId;
    public bool testMode;
    public string placementId = "GameOver";

    protected internal override void Start() => ShowBanner();

    /// <summary>Every advert of a development run is a test advert.</summary>
    internal static bool TestMode(Host host) => host.App.IsDevelopmentRun;

    public void ShowBanner()
    {
        testMode = TestMode(Host);
        Host.Adverts.Initialize(gameId, testMode);
        Host.Adverts.SetBannerPosition(BannerPosition.TopCenter);
        StartRoutine(WaitForBanner(Host, placementId));
    }

    /// <summary>Asks every half second until the placement is ready, then shows it.</summary>
    internal static IEnumerable<float> WaitForBanner(Host host, string placement)
    {
        while (!host.Adverts.IsReady(placement))
            yield return BannerRetrySeconds;
        host.Adverts.ShowBanner(placement);
    }

    /// <summary>Play time ("time_spent", in seconds) after which a new match may be preceded by a video advert.</summary>
    public const float VideoPlayTime = 600;

    /// <summary>
    /// Whether a video advert comes before a new match: only after enough play, and then when a
    /// uniform draw falls below the chance; before that nothing is drawn.
    /// </summary>
    public static bool VideoDrawn(Host host, float chance) =>
        Persistence.Prefs.TimeSpent.Get(host.Preferences) > VideoPlayTime && host.Random.Value() < chance;

    public void ShowVideoAd()
    {
        testMode = TestMode(Host);
        Host.Adverts.Initialize(gameId, testMode);
        Host.Adverts.ShowVideo();
    }

    public void CloseBanner() => Host.Adverts.HideBanner();
}
