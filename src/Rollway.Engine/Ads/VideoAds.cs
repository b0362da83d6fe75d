namespace Rollway.Engine;

/// <summary>How a shown video ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>A video-ad network with named placements ("rewardedVideo", "interstitial") and a result callback.</summary>
public interface IVideoAdNetwork
{
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);
}

/// <summary>A network that never has a video ready: what the game sees while no ad network is set up.</summary>
public sealed class NoVideoAds : IVideoAdNetwork
{
    public static readonly NoVideoAds Instance = new();
    public bool IsReady(string placement) => false;
    public void Show(string placement, Action<ShowResult> onResult) { }
}

/// <summary>The ad networks the game reaches; the host or the ad setup sets them.</summary>
public static class AdNetworks
{
    public static IVideoAdNetwork Video { get; set; } = NoVideoAds.Instance;
}
