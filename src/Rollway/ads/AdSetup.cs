using System.Diagnostics.CodeAnalysis;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// Puts the advertising together from the settings: the stand-in networks, the ad objects of the splash scene (which
/// live across scene loads) and those of the gameplay scene. With ads off, no ad component is made at all and the
/// networks answer that nothing is ready.
/// </summary>
public static class AdSetup
{
    /// <summary>The settings in force; null until <see cref="Configure"/>, which reads as ads off.</summary>
    public static AdSettings? Settings { get => settingsHere.Value; private set => settingsHere.Value = value; }
    static readonly EngineLocal<AdSettings?> settingsHere = new();

    /// <summary>The stand-in networks while ads are on.</summary>
    public static StandInAds? StandIns { get => standInsHere.Value; private set => standInsHere.Value = value; }
    static readonly EngineLocal<StandInAds?> standInsHere = new();

    [MemberNotNullWhen(true, nameof(Settings))]
    public static bool Enabled => Settings != null && Settings.Enabled;

    /// <summary>Installs the stand-in networks when the settings turn ads on, the empty ones otherwise.</summary>
    public static void Configure(AdSettings settings)
    {
        Settings = settings;
        if (Enabled)
        {
            var standIns = new StandInAds(settings.StandInOptions());
            StandIns = standIns;
            standIns.Install();
            Log.Info($"ads: on, desktop stand-ins{(settings.TestMode ? " in test mode" : "")}");
        }
        else
        {
            StandIns = null;
            AdNetworks.Reset();
            Log.Info("ads: off");
        }
    }

    /// <summary>Back to no settings and no networks.</summary>
    public static void Reset()
    {
        Settings = null;
        StandIns = null;
        AdNetworks.Reset();
    }

    /// <summary>
    /// The splash scene's ad objects: the pacing, banner and video controllers and the networks' screen, each of which
    /// keeps itself alive. Made on the first load of the splash only, so that loading it again (the developer reset)
    /// wakes no second banner controller.
    /// </summary>
    public static void BuildPersistent()
    {
        var s = Settings;
        var standIns = StandIns;
        // Ads on means both were set together by Configure.
        if (s == null || !s.Enabled || standIns == null || AdmobController.Instance != null) return;
        new SceneObject("AdvertmentController").AddComponent<AdvertmentController>();
        new SceneObject("AdmobController").AddComponent<AdmobController>(a =>
        {
            a.androidID = s.BannerAppId;
            a.androidBanner = s.BannerUnitId;
            a.androidInters = s.InterstitialUnitId;
        });
        new SceneObject("RewardedVideoAds").AddComponent<RewardedVideoAds>(r =>
        {
            r.VIDEO_ANDROID_ID = s.VideoGameId;
            r.isTestMode = s.TestMode;
        });
        AdScreens.BuildOverlay(standIns, s.HouseAdLink);
    }

    /// <summary>The gameplay scene's ad objects: the house-ad panel and the partner interstitial (the start menu's back-button ad is one of its screens).</summary>
    public static void BuildPlaying()
    {
        if (!Enabled) return;
        AdScreens.BuildHousePanel(Settings.HouseAdLink);
        new SceneObject("PartnerInterstitial").AddComponent<PartnerInterstitial>();
    }
}
