using Rollway.Engine;

namespace Rollway;

/// <summary>The video-ad controller: rewarded videos for free diamonds.</summary>
public class RewardedVideoAds : Behaviour
{
    static RewardedVideoAds instance;

    /// <summary>The live controller, or null when the scene has none.</summary>
    public static RewardedVideoAds Instance => instance.IsAlive() ? instance : null;

    protected override void Awake() => instance = this;

    public bool isRewardedAdReady() => false;

    public void ShowRewardVideo() { }
}
