using Rollway.Cli;
using Rollway.Engine;
using Rollway.Sound;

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
        GlobalValue.lastTimeShowOwnerAds = 0;
        GlobalValue.restartAndStartGameImmediately = false;
        // Slots that other tests' engines may have left behind: the reward must see only this test's setup object.
        SetupGameValue.Instance = null;
        SoundManager.Instance = null;
        Log.ResetCounters();
        AdSetup.Configure(new AdSettings { Enabled = adsOn, LoadSeconds = 1.0, HouseAdLink = "https://example.org/rollway" });
        Ads?.SetReadiness(readiness);
    }

    public StandInAds Ads => AdSetup.StandIns;
    public Engine.Engine Engine => Host.Engine;
    public double RealSeconds => real;

    public AdvertmentController Pacing => AdvertmentController.Instance;
    public AdmobController Admob => AdmobController.Instance;
    public RewardedVideoAds Video => RewardedVideoAds.Instance;
    public MenuManager Menu => MenuManager.Instance;
    public GameManager Game => GameManager.Instance;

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

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The splash scene, then the gameplay scene up to its start menu.</summary>
    public AdRig StartGame()
    {
        GameApp.RegisterScenes(Engine, LaunchOptions.Parse(Array.Empty<string>()));
        Engine.Scenes.Load(GameApp.SplashScene);
        Assert.True(RunUntil(() => Menu != null && Engine.Scenes.Active.Name == GameApp.PlayingScene), "the gameplay scene did not load");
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
        RunUntil(() => !Ads.Video.IsShowing, 10);
        Step();
    }

    public void Dispose()
    {
        // The ad objects live across scene loads, so they outlive the scene; they must not outlive the test.
        Engine.MakeCurrent();
        foreach (var c in new Component[] { Pacing, Admob, Video, SetupGameValue.Instance, SceneObject.FindObjectOfType<AdOverlay>(true) })
            if (c != null) SceneObject.Destroy(c.SceneObject);
        Step();
        AdSetup.Reset();
        GlobalValue.lastTimeShowOwnerAds = 0;
        GlobalValue.restartAndStartGameImmediately = false;
    }
}
