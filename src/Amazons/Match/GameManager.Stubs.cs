namespace Amazons.Match;

// Hooks that later parts of the game fill in.
public partial class GameManager
{
    private void ClearSavedMatch() { }
    private void ShowVideoAd() => Host.Adverts.ShowVideo();
    private void CloseBanner() => Host.Adverts.HideBanner();
    private void ResumeGame() => StartANewGame(false);
}
