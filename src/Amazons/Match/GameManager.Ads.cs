using Amazons.Ads;

namespace Amazons.Match;

// The adverts have their own component; the controller keeps the odds of a video at a new match.
public partial class GameManager
{
    /// <summary>The scene's adverts, which draw and show the video; set by the scene builder.</summary>
    public AdsManager? adverts;

    public void ShowVideoAd() => adverts?.ShowVideoAd();

    // The scene's banner, looked up as the hiding steps do.
    private void CloseBanner() => FindObjectOfType<BannerAd>()?.CloseBanner();

    /// <summary>After enough play a random draw against <see cref="chance_of_video_ad"/> decides whether a video advert comes first.</summary>
    private bool AdvertDrawn() => adverts?.VideoDrawn(chance_of_video_ad) ?? false;
}
