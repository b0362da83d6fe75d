namespace Rollway.Engine;

/// <summary>A banner network whose banners and interstitials never load: what the game sees while no ad network is set up.</summary>
public sealed class NoBannerAds : IBannerAdNetwork
{
    public static readonly NoBannerAds Instance = new();

    public void Initialize(string? appId) { }
    public IBannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new View();
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial();

    sealed class View : IBannerView
    {
        public event Action Loaded { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
    }

    sealed class Interstitial : IInterstitialAd
    {
        public event Action Closed { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
