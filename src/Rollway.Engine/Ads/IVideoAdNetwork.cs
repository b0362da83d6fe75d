namespace Rollway.Engine;

/// <summary>A video-ad network with named placements ("rewardedVideo", "interstitial"), a default placement and a result callback.</summary>
public interface IVideoAdNetwork
{
    /// <summary>Whether the network runs on this device; when it does not, nothing else is called.</summary>
    bool IsSupported { get; }

    void Initialize(string? gameId, bool testMode);

    /// <summary>Whether a placement (null for the default one) has an ad ready; answers at once.</summary>
    bool IsReady(string? placement = null);

    /// <summary>Shows a placement (null for the default one); the callback, if any, hears how it ended.</summary>
    void Show(string? placement = null, Action<ShowResult>? onResult = null);
}
