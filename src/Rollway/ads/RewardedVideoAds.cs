using System.Globalization;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>Drives the video network: rewarded videos for free diamonds, and the network's own interstitials.</summary>
public class RewardedVideoAds : Behaviour
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "interstitial";

    static RewardedVideoAds? instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<RewardedVideoAds?> instanceHere = new();

    /// <summary>The live controller, or null when there is none.</summary>
    public static RewardedVideoAds? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Diamonds per finished rewarded video when there is no setup object.</summary>
    public int coinReward = 50;

    public string VIDEO_ANDROID_ID = "";
    public string VIDEO_IOS_ID = "";
    public bool isTestMode = true;
    public int b4showFullAds = 3;

    /// <summary>Calls counted by <see cref="ShowNormalAd"/>.</summary>
    public int counter;

    bool duplicate;
    Action<ShowResult>? onResult;

    protected override void Awake()
    {
        // A second copy goes away at once and never takes over the slot, even though its first run comes before its end.
        if (Instance != null)
        {
            duplicate = true;
            Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        if (duplicate) return;
        instance = this;
        SceneObject.KeepAlive();
        var network = AdNetworks.Video;
        if (network.IsSupported) network.Initialize(VIDEO_ANDROID_ID, isTestMode);
    }

    public bool isRewardedAdReady() => AdNetworks.Video.IsReady(RewardedPlacement);

    public void ShowRewardVideo() => ShowRewardedAd();

    /// <summary>Plays a rewarded video when one is ready; the interstitial pacing starts over as it starts, whatever its result.</summary>
    public void ShowRewardedAd()
    {
        var network = AdNetworks.Video;
        if (!network.IsReady(RewardedPlacement)) return;
        AdvertmentController.Instance?.ResetCounter();
        network.Show(RewardedPlacement, onResult ??= HandleShowResult);
        counter = 0;
    }

    public void ForceShowNormalAd()
    {
        var network = AdNetworks.Video;
        if (!network.IsReady()) return;
        counter = 0;
        network.Show();
        Log.Warning("SHOWING VIDEO NETWORK AD");
    }

    /// <summary>A paced interstitial of the video network with its own counter.</summary>
    public void ShowNormalAd()
    {
        counter++;
        Log.Info("SHOW FULL AD counter = " + counter.ToString(CultureInfo.InvariantCulture));
        var setup = SetupGameValue.Instance;
        int threshold = setup.IsAlive() ? setup.showAdWhenGameoverTimes : b4showFullAds;
        var network = AdNetworks.Video;
        if (counter < threshold || !network.IsReady(InterstitialPlacement)) return;
        network.Show(InterstitialPlacement);
        counter = 0;
        Log.Info("SHOW FULL AD");
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                var setup = SetupGameValue.Instance;
                GlobalValue.StoreDiamond = GlobalValue.StoreDiamond + (setup.IsAlive() ? setup.rewardedGemWatchAd : coinReward);
                var sound = SoundManager.Instance;
                if (sound.IsAlive()) SoundManager.PlaySfx(sound.soundRewarded);
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
        }
    }
}
