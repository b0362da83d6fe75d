using Rollway.Cli;
using Rollway.Engine;
using Rollway.Sound;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>
/// The game on the headless host with ads on: the stand-in networks, the real splash and gameplay scenes, and a
/// real-time clock that can jump ahead without running the frames in between (the house ad waits 600 s).
/// </summary>
sealed class AdRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public readonly HeadlessHost Host = new(new MemoryStore());
    double real;

    public AdRig(AdReadiness readiness = AdReadiness.Instant, bool adsOn = true)
    {
        AdSetup.Configure(new AdSettings { Enabled = adsOn, LoadSeconds = 1.0, HouseAdLink = "https://example.org/rollway" });
        AdSetup.StandIns?.SetReadiness(readiness);
    }

    public StandInAds Ads => AdSetup.StandIns.Wired();
    public GameEngine Engine => Host.Engine;
    public double RealSeconds => real;

    public AdvertmentController Pacing => AdvertmentController.Instance.Wired();
    public AdmobController Admob => AdmobController.Instance.Wired();
    public RewardedVideoAds Video => RewardedVideoAds.Instance.Wired();
    public MenuManager Menu => MenuManager.Instance.Wired();
    public GameManager Game => GameManager.Instance.Wired();

    /// <summary>Runs frames of 1/60 s of game time and real time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            real += Frame;
            Engine.RunFrame(Frame, real);
        }
    }

    public void RunSeconds(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Real time passes with no frame run (the game was in the background); the next frame sees the new time.</summary>
    public void SkipRealTime(double seconds) => real += seconds;

    /// <summary>Real time is exactly this from the next frame on.</summary>
    public void SetRealTime(double seconds) => real = seconds - Frame;

    /// <summary>Runs frames until the condition holds; throws, naming <paramref name="awaited"/>, when <paramref name="maxSeconds"/> pass first.</summary>
    public void RunUntil(Func<bool> condition, string awaited, double maxSeconds = 30)
    {
        int frames = 0;
        for (; frames < maxSeconds / Frame; frames++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"waited {frames} frames ({frames * Frame:0.##} s) for {awaited}, and it never came");
    }

    /// <summary>The splash scene, then the gameplay scene up to its start menu.</summary>
    public AdRig StartGame()
    {
        GameApp.RegisterScenes(Engine, LaunchOptions.Parse(Array.Empty<string>()));
        Engine.Scenes.Load(GameApp.SplashScene);
        RunUntil(() => MenuManager.Instance != null && Engine.Scenes.Active.Name == GameApp.PlayingScene, "the gameplay scene");
        Step(2);
        return this;
    }

    /// <summary>Only the ad objects that live across scene loads, with a setup object unless told otherwise; no game scene.</summary>
    public AdRig Controllers(bool withSetup = true)
    {
        if (withSetup) new SceneObject("SetupGameValue").AddComponent<SetupGameValue>();
        AdSetup.BuildPersistent();
        Step();
        return this;
    }

    /// <summary>What the last game over showed: "V" a video-network interstitial, "B" a banner-network one, "-" none.</summary>
    public string GameOverScreen()
    {
        int video = Ads.Video.ShowCount(), banner = Ads.Banner.InterstitialsShown;
        Menu.ShowGameOverUI();
        string shown = Ads.Video.ShowCount() > video ? "V" : Ads.Banner.InterstitialsShown > banner ? "B" : "-";
        if (Ads.Video.ShowCount() > video && Ads.Banner.InterstitialsShown > banner) shown = "VB";
        return shown;
    }

    /// <summary>The player gets rid of whatever ad is up: closes the interstitial, watches the video to its end.</summary>
    public void DismissAds()
    {
        Ads.Banner.CloseInterstitial();
        RunUntil(() => !Ads.Video.IsShowing, "the video to end", 10);
        Step();
    }

    /// <summary>The engine goes, and with it the ad objects that live across scene loads and everything the ad setup set.</summary>
    public void Dispose() => Host.Dispose();
}
