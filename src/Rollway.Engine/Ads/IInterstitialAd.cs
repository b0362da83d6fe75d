namespace Rollway.Engine;

/// <summary>One full-screen ad of the banner-and-interstitial network: load it, check it, show it once.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised when the player dismisses the shown ad.</summary>
    event Action Closed;

    /// <summary>Starts loading a fill; loading is asynchronous.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Whether a fill has loaded and not been shown yet; answers at once.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded fill; callers check <see cref="IsLoaded"/> first.</summary>
    void Show();
}
