namespace Rollway.Engine;

/// <summary>One banner slot of the banner-and-interstitial network.</summary>
public interface IBannerView
{
    /// <summary>Raised (later, never inside <see cref="LoadAd"/>) once a banner is ready.</summary>
    event Action Loaded;

    /// <summary>Starts loading a banner; loading is asynchronous.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Idempotent; a view shown before its banner has loaded appears once it has.</summary>
    void Show();

    /// <summary>Idempotent.</summary>
    void Hide();
}
