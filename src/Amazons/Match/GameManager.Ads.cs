using Amazons.Ads;

namespace Amazons.Match;

// The adverts have their own component; the controller keeps the odds of a video at a new match.
public partial class GameManager
{
    public void ShowVideoAd() => FindObjectOfType<AdsManager>()?.ShowVideoAd();

    // The scene's banner, looked up as the hiding steps do.
    private void CloseBanner() => FindObjectOfType<BannerAd>()?.CloseBanner();

    /// <summary>After enough play a random draw against <see cref="chance_of_video_ad"/> decides whether a video advert comes first.</summary>
    private bool AdvertDrawn() => AdsManager.VideoDrawn(Host, chance_of_video_ad);
}
