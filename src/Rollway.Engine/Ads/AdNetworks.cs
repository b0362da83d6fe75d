namespace Rollway.Engine;

/// <summary>The ad networks the game reaches; the game's ad setup sets them, and they answer "nothing ready" until it does.</summary>
public static class AdNetworks
{
    public static IBannerAdNetwork Banner { get; set; } = NoBannerAds.Instance;
    public static IVideoAdNetwork Video { get; set; } = NoVideoAds.Instance;
    public static IPartnerAdNetwork Partner { get; set; } = NoPartnerAds.Instance;

    /// <summary>Back to the networks that never have an ad.</summary>
    public static void Reset()
    {
        Banner = NoBannerAds.Instance;
        Video = NoVideoAds.Instance;
        Partner = NoPartnerAds.Instance;
    }
}
