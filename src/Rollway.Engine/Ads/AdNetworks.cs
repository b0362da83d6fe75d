namespace Rollway.Engine;

/// <summary>The ad networks the game reaches (the running engine's); the game's ad setup sets them, and they answer "nothing ready" until it does.</summary>
public static class AdNetworks
{
    public static IBannerAdNetwork Banner { get => Now.Banner; set => Now.Banner = value; }
    public static IVideoAdNetwork Video { get => Now.Video; set => Now.Video = value; }
    public static IPartnerAdNetwork Partner { get => Now.Partner; set => Now.Partner = value; }

    static AdNetworkSet Now => GameEngine.Running("AdNetworks").Ads;

    /// <summary>Back to the networks that never have an ad.</summary>
    public static void Reset()
    {
        Banner = NoBannerAds.Instance;
        Video = NoVideoAds.Instance;
        Partner = NoPartnerAds.Instance;
    }
}

/// <summary>One engine's ad networks.</summary>
internal sealed class AdNetworkSet
{
    public IBannerAdNetwork Banner = NoBannerAds.Instance;
    public IVideoAdNetwork Video = NoVideoAds.Instance;
    public IPartnerAdNetwork Partner = NoPartnerAds.Instance;
}
