namespace Rollway.Engine;

/// <summary>Timings of the desktop stand-in networks, in seconds of real time.</summary>
public sealed class StandInAdOptions
{
    /// <summary>How long a request takes to fill.</summary>
    public double LoadSeconds { get; set; } = 1.5;

    /// <summary>How long an interstitial stays up before its close button appears.</summary>
    public double CloseDelaySeconds { get; set; } = 2.0;

    /// <summary>Length of a video ad.</summary>
    public double VideoSeconds { get; set; } = 5.0;

    /// <summary>How long a video that is not rewarded plays before it may be skipped.</summary>
    public double VideoSkipDelaySeconds { get; set; } = 2.0;

    /// <summary>When above 0, an interstitial closes itself this long after it appeared, as if the player had closed it (unattended runs).</summary>
    public double AutoCloseSeconds { get; set; }

    /// <summary>Ads are marked as test ads.</summary>
    public bool TestMode { get; set; } = true;
}
