namespace Amazons.Match;

// Hooks that later parts of the game fill in.
public partial class GameManager
{
    private void ShowVideoAd() => Host.Adverts.ShowVideo();
    private void CloseBanner() => Host.Adverts.HideBanner();
}
