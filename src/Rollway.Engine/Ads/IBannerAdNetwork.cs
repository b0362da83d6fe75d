namespace Rollway.Engine;

/// <summary>The banner-and-interstitial network: one initialisation, then banner views and interstitials by ad-unit id.</summary>
public interface IBannerAdNetwork
{
    /// <summary>Called once, before any request.</summary>
    void Initialize(string? appId);

    IBannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}
