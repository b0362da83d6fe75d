using Rollway.Engine;

namespace Rollway;

/// <summary>Paces interstitials across game overs and alternates them between the video network and the banner network.</summary>
public class AdvertmentController : Behaviour
{
    static AdvertmentController? instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<AdvertmentController?> instanceHere = new();

    /// <summary>The live controller, or null when there is none.</summary>
    public static AdvertmentController? Instance => instance.IsAlive() ? instance : null;

    public bool useVideoAd = true;
    public bool useAdmob = true;
    public int counterShowAdGameOver = 2;

    /// <summary>Game overs counted since the last interstitial or rewarded video.</summary>
    public int counter;

    /// <summary>Which network is tried first at the next interstitial: the video network when true.</summary>
    internal bool isVideoAdUse = true;

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAlive();
    }

    /// <summary>
    /// One game over has happened: shows an interstitial when it is due. Exactly one network is asked to show per call:
    /// the fallback branch runs only when the first-choice network had nothing, so a video shown here never lets the
    /// banner network show a second interstitial for the same game over.
    /// </summary>
    public void ShowAd()
    {
        counter++;
        if (counter < counterShowAdGameOver) return;
        if (isVideoAdUse)
        {
            if (TryVideo()) isVideoAdUse = false;
            else TryBannerNetwork();
        }
        else
        {
            if (TryBannerNetwork()) isVideoAdUse = true;
            else TryVideo();
        }
    }

    public void ResetCounter() => counter = 0;

    /// <summary>Shows the video network's interstitial when it may and can; the count starts over when it does.</summary>
    bool TryVideo()
    {
        var video = RewardedVideoAds.Instance;
        if (video == null || !video.isRewardedAdReady() || !useVideoAd) return false;
        video.ForceShowNormalAd();
        counter = 0;
        return true;
    }

    bool TryBannerNetwork()
    {
        var admob = AdmobController.Instance;
        if (admob == null || !admob.isInterstitialAdReady() || !useAdmob) return false;
        admob.ForceShowNormalAd();
        counter = 0;
        return true;
    }
}
