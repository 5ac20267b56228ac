using Amazons.Platform;

namespace Amazons.Ads;

/// <summary>
/// A banner alone: starts it when its scene starts, unless the scene's <see cref="AdsManager"/>
/// does (so the banner is set up once); the hiding steps look it up.
/// </summary>
public sealed class BannerAd : Component
{
    public string gameId = AdsManager.DefaultGameId;
    public string placementId = "GameOver";
    public bool testMode = true;
    /// <summary>The scene's full advert component, set where the scene is built: it starts the banner itself.</summary>
    public AdsManager? ads_manager;

    protected internal override void Start()
    {
        if (ads_manager == null)
            ShowAd();
    }

    public void ShowAd()
    {
        // A live banner in a development run would not say it is a test: it follows the run, as the video does.
        testMode = AdsManager.TestMode(Host);
        Host.Adverts.Initialize(gameId, testMode);
        Host.Adverts.SetBannerPosition(BannerPosition.TopCenter);
        StartRoutine(AdsManager.WaitForBanner(Host, placementId));
    }

    public void CloseBanner() => Host.Adverts.HideBanner();
}
