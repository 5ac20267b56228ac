using Amazons.Ads;

namespace Amazons.Match;

public partial class GameManager
{
    public void ShowVideoAd() => FindObjectOfType<AdsManager>()?.ShowVideoAd();

    private void CloseBanner() => FindObjectOfType<BannerAd>()?.CloseBanner();
}
