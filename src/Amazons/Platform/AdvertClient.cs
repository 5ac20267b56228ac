namespace Amazons.Platform;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>The advertising service as the game sees it.</summary>
public interface IAdvertClient
{
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placementId);
    void ShowVideo(string? placementId = null);
    void ShowBanner(string placementId);
    void HideBanner();
    void SetBannerPosition(BannerPosition position);
    /// <summary>True while a full-screen advert covers the game and takes its input.</summary>
    bool Covering { get; }

    /// <summary>While covering, the advert sees the frame's input before the game is kept from it.</summary>
    void HandleInput(InputState input) { }
}

/// <summary>A client that never shows anything.</summary>
public sealed class NoAdverts : IAdvertClient
{
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    public bool IsReady(string placementId) => false;
    public void ShowVideo(string? placementId = null) { }
    public void ShowBanner(string placementId) { }
    public void HideBanner() { }
    public void SetBannerPosition(BannerPosition position) { }
    public bool Covering => false;
}
