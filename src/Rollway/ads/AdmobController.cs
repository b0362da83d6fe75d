using System.Diagnostics.CodeAnalysis;
using Rollway.Engine;

namespace Rollway;

/// <summary>Drives the banner-and-interstitial network: the bottom banner that follows the game state, and one preloaded interstitial.</summary>
public class AdmobController : Behaviour
{
    static AdmobController? instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<AdmobController?> instanceHere = new();

    /// <summary>The last controller that woke, or null when there is none.</summary>
    public static AdmobController? Instance => instance.IsAlive() ? instance : null;

    public string androidID = "";
    public string androidBanner = "";
    public string androidInters = "";

    // Ids for a phone build of the other platform; the desktop build, like the Android one, does not read them.
    public string iosID = "", iosBanner = "", iosInters = "";

    internal IBannerView? bannerView;
    internal IInterstitialAd? interstitial;

    public int showInterAfterGameover = 2;
    internal int adcounter;

    protected override void Awake()
    {
        instance = this;
        SceneObject.KeepAlive();
    }

    protected override void Start()
    {
        AdNetworks.Banner.Initialize(androidID);
        RequestBanner();
        RequestInterstitial();
    }

    void RequestBanner()
    {
        bannerView = AdNetworks.Banner.CreateBanner(androidBanner, BannerSize.FullWidth, BannerPosition.Bottom);
        bannerView.LoadAd(AdRequest.Default());
        bannerView.Loaded += HandleOnAdLoaded;
    }

    void RequestInterstitial()
    {
        interstitial = AdNetworks.Banner.CreateInterstitial(androidInters);
        interstitial.Closed += HandleOnAdClosed;
        interstitial.LoadAd(AdRequest.Default());
    }

    /// <summary>The banner has loaded: it goes on screen whatever the game state, until the next hide.</summary>
    public void HandleOnAdLoaded() => bannerView?.Show();

    /// <summary>The shown interstitial was closed: load the next, so that one is always ready.</summary>
    public void HandleOnAdClosed() => interstitial?.LoadAd(AdRequest.Default());

    public void ShowBanner(bool show)
    {
        if (bannerView == null) return;
        if (show) bannerView.Show();
        else bannerView.Hide();
    }

    [MemberNotNullWhen(true, nameof(interstitial))]
    public bool isInterstitialAdReady() => interstitial != null && interstitial.IsLoaded();

    public void ForceShowNormalAd()
    {
        if (!isInterstitialAdReady()) return;
        interstitial.Show();
        Log.Warning("SHOWING ADMOB AD");
    }

    /// <summary>A paced show with its own counter: true when nothing was due or the interstitial was shown, false when it had to be loaded first.</summary>
    public bool ShowInterstitial()
    {
        adcounter++;
        if (adcounter < showInterAfterGameover) return true;
        Log.Error("SHOW INTER AD");
        if (isInterstitialAdReady())
        {
            interstitial.Show();
            adcounter = 0;
            return true;
        }
        interstitial?.LoadAd(AdRequest.Default());
        return false;
    }
}
