namespace Rollway.Engine;

/// <summary>The three desktop stand-in networks with their shared timings; the game's ad screen ticks and draws them.</summary>
public sealed class StandInAds
{
    public StandInAds(StandInAdOptions? options = null)
    {
        Options = options ?? new StandInAdOptions();
        Banner = new StandInBannerNetwork(Options);
        Video = new StandInVideoNetwork(Options);
        Partner = new StandInPartnerNetwork(Options);
    }

    public StandInAdOptions Options { get; }
    public StandInBannerNetwork Banner { get; }
    public StandInVideoNetwork Video { get; }
    public StandInPartnerNetwork Partner { get; }

    /// <summary>Makes these the networks the game reaches.</summary>
    public void Install()
    {
        AdNetworks.Banner = Banner;
        AdNetworks.Video = Video;
        AdNetworks.Partner = Partner;
    }

    /// <summary>Sets how all three networks fill their requests.</summary>
    public void SetReadiness(AdReadiness readiness)
    {
        Banner.Readiness = readiness;
        Video.Readiness = readiness;
        Partner.Readiness = readiness;
    }

    /// <summary>True while any of the three covers the window.</summary>
    public bool IsFullScreenAdShowing => Banner.IsInterstitialShowing || Video.IsShowing || Partner.Showing != PartnerAdKind.None;

    /// <summary>Moves loads, videos and timed closes on by the real-time clock; once a frame.</summary>
    public void Tick()
    {
        Banner.Tick();
        Video.Tick();
        Partner.Tick();
    }
}
