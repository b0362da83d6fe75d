/*
 * Switches the game's screens on and off and keeps their labels current. Start puts up the start
 * menu, or goes straight into Play when a restart asked for it; Update then copies balance, best
 * distance, video offer and run state into the labels each frame. When a run ends, IGameOver
 * chooses between the continue offer and the game-over screen, and IOnRespawn counts down before
 * the ball moves again. GameManager's state decides which screen returns when the shop closes, and
 * the flags in GlobalValue carry a restart across the scene load.
 */
using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>Owns the screens: start menu, HUD, continue offer, game-over screen, shop and panels; the labels; the 3-2-1 countdown.</summary>
public class MenuManager : Behaviour, IListener
{
    static MenuManager? instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<MenuManager?> instanceHere = new();

    /// <summary>
    /// Reads as null once the stored manager is no longer alive, so callers can rely on a plain
    /// null check after a scene change.
    /// </summary>
    public static MenuManager? Instance => instance.IsAlive() ? instance : null;

    // The screens and labels the scene hands over; each one left out is skipped.
    public SceneObject? UI;
    public SceneObject? StartMenu;
    public SceneObject? AskUI;
    public SceneObject? GameOverUI;
    public SceneObject? ShopUI;
    public SceneObject? AskWatchRewardedVideo;
    public SceneObject? Settings;
    public SceneObject? SetController;
    public SceneObject? ShopContainBall;
    public Button? freeDiamondBut;

    /// <summary>The other screens' free-diamonds buttons (the game-over screen's), driven like <see cref="freeDiamondBut"/>.</summary>
    public List<Button> otherFreeDiamondButs = new();
    public SceneObject? rateButton;

    /// <summary>The start menu's button that plays the best run's replay: shown only once there is one.</summary>
    public SceneObject? watchBestButton;
    public SceneObject? tiltPhone, touchPhone;
    public Label? timeRespawnTxt;
    public Label? runningDistance;
    public RichLabel? levelTxt;
    public Label? GameOverDistanceTxt;
    public string androidLink = "";
    public string iosLink = "";
    public List<Label> bestDistanceTxt = new();
    public List<Label> diamondTxt = new();
    public List<Label> rewardedAdTxt = new();

    // Cached label texts: the labels are rewritten every frame, so the strings are rebuilt only when a value changes.
    int shownBest = int.MinValue, shownLevel = int.MinValue, shownReward = int.MinValue;
    string bestText = "", levelText = "", rewardText = "";

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        UI?.SetActive(false);
        StartMenu?.SetActive(true);
        AskUI?.SetActive(false);
        GameOverUI?.SetActive(false);
        ShopUI?.SetActive(false);
        ShopContainBall?.SetActive(false);
        AskWatchRewardedVideo?.SetActive(false);
        timeRespawnTxt?.SceneObject.SetActive(false);
        SetController?.SetActive(false);
        Settings?.SetActive(false);
        watchBestButton?.SetActive(Replay.WatchBest.Available);
        Settings?.GetComponent<SettingsUI>()?.Init();
        // Comes after the switching above, since Play turns the HUD on and the start menu off; run
        // earlier, it would be undone. The flag is only read here: it stays set until something
        // else clears it, as PauseUI.BackToMenu does.
        if (GlobalValue.restartAndStartGameImmediately) Play();
        else GameApp.MenuReady();
    }

    protected override void Update()
    {
        // Each pick-up changes the balance: its labels write it into characters of their own, no string a change.
        int diamonds = GlobalValue.StoreDiamond;
        foreach (var l in diamondTxt) l.SetNumber(diamonds);

        int best = GlobalValue.BestDistance;
        if (best != shownBest) { shownBest = best; bestText = "BEST: " + Num(best) + "M"; }
        foreach (var l in bestDistanceTxt) l.Text = bestText;

        // The offer stands only when there is a video to show and a reward set for it.
        var setup = SetupGameValue.Instance;
        bool videoReady = VideoReady && setup != null;
        // -1 marks "no offer", so losing the video changes the value and rebuilds the text, just
        // as a new reward amount does.
        int reward = videoReady && setup != null ? setup.rewardedGemWatchAd : -1;
        if (reward != shownReward) { shownReward = reward; rewardText = videoReady ? "FREE " + Num(reward) : "No ad available now!"; }
        foreach (var l in rewardedAdTxt) l.Text = rewardText;
        if (freeDiamondBut != null) freeDiamondBut.Interactable = videoReady;
        foreach (var b in otherFreeDiamondButs) b.Interactable = videoReady;

        var gm = GameManager.Instance;
        // Everything below needs a run to read from; the balance, best distance and video labels
        // above are kept up without one.
        if (gm == null) return;
        // The distance changes every few frames: the label writes it into characters of its own, no string a change.
        runningDistance?.SetNumber(gm.ballDistance, "M");
        if (gm.currentLevel != shownLevel) { shownLevel = gm.currentLevel; levelText = "LEVEL " + Num(shownLevel); }
        if (levelTxt != null) levelTxt.Text = levelText;

        rateButton?.SetActive(!GlobalValue.isRated);

        if (Input.BackPressed && gm.state == GameManager.State.GameOver) ExitGame();
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    static bool VideoReady => RewardedVideoAds.Instance != null && RewardedVideoAds.Instance.isRewardedAdReady();

    /// <summary>
    /// Reached from the start menu and also from Start after a restart, so it must set up the HUD
    /// from either.
    /// </summary>
    public void Play()
    {
        if (!GlobalValue.isPlayed) GlobalValue.isPlayed = true;
        SoundManager.Click();
        GameManager.Instance?.StartGame();
        UI?.SetActive(true);
        StartMenu?.SetActive(false);
        tiltPhone?.SetActive(true);
        touchPhone?.SetActive(false);
    }

    public void Restart()
    {
        SoundManager.Click();
        // Set before the load, because the reloaded scene's Start reads it to go into Play instead
        // of staying on the menu.
        GlobalValue.restartAndStartGameImmediately = true;
        var scenes = GameEngine.Current?.Scenes;
        scenes?.LoadAsync(scenes.Active.Name);
    }

    public void ExitGame() => Platform.Quit();

    public void OpenRateURL()
    {
        // Once this is set, Update hides rateButton.
        GlobalValue.isRated = true;
        GlobalValue.StoreDiamond = GlobalValue.StoreDiamond + 300;
        SoundManager.Click();
        if (!string.IsNullOrEmpty(androidLink)) Platform.OpenUrl(androidLink);
    }

    public void OpenSettings(bool open)
    {
        SoundManager.Click();
        Settings?.SetActive(open);
        Log.Info(open ? "settings opened" : "settings closed");
    }

    public void OpenSetController(bool open)
    {
        SoundManager.Click();
        SetController?.SetActive(open);
    }

    public void WatchVideoAd()
    {
        SoundManager.Click();
        RewardedVideoAds.Instance?.ShowRewardVideo();
    }

    public void ShowAskWatchRewardedVideo()
    {
        // Readiness is asked again at the press; without a video the press does nothing, not even
        // the click sound.
        if (!VideoReady) return;
        SoundManager.Click();
        AskWatchRewardedVideo?.SetActive(true);
    }

    public void HideAskWatchRewardedVideo()
    {
        SoundManager.Click();
        AskWatchRewardedVideo?.SetActive(false);
    }

    public void OpenShop()
    {
        SoundManager.Click();
        StartMenu?.SetActive(false);
        GameOverUI?.SetActive(false);
        ShopUI?.SetActive(true);
        ShopContainBall?.SetActive(true);
        Log.Info("shop opened");
    }

    public void CloseShop()
    {
        SoundManager.Click();
        // OpenShop hides both the start menu and the game-over screen without noting which was up,
        // so the run's state tells which to bring back. In any other state neither returns.
        var state = GameManager.Instance?.state;
        if (state == GameManager.State.Menu) StartMenu?.SetActive(true);
        if (state == GameManager.State.GameOver) GameOverUI?.SetActive(true);
        ShopUI?.SetActive(false);
        ShopContainBall?.SetActive(false);
        Log.Info("shop closed");
    }

    /// <summary>
    /// Reached from IGameOver when the run's continue offer has been used, and from
    /// AskingContinueUI when the offer is skipped or runs out.
    /// </summary>
    public void ShowGameOverUI()
    {
        AskUI?.SetActive(false);
        GameOverUI?.SetActive(true);
        Log.Info("game-over screen shown");
        RateMeController.Instance?.ShowRateMe();
        var gm = GameManager.Instance;
        if (GameOverDistanceTxt != null && gm != null) GameOverDistanceTxt.Text = Num(gm.ballDistance) + "M";
        var house = OwnerAds.Instance;
        // One of the two gets the turn, never both: the house ad goes first when it is allowed,
        // and otherwise AdvertmentController is asked.
        if (house != null && house.isAllowedShowAd()) house.ShowOwnerAds();
        else AdvertmentController.Instance?.ShowAd();
    }

    public void IGameOver()
    {
        UI?.SetActive(false);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.isUseRespawn) ShowGameOverUI();
        else
        {
            // Marked when the offer is made, not when it is taken, so a run gets one offer: its
            // first game over shows AskUI, and a second goes directly to the game-over screen.
            gm.isUseRespawn = true;
            AskUI?.SetActive(true);
        }
    }

    public void IOnRespawn() => StartSequence(RespawnCo());

    /// <summary>
    /// One wait object serves all three steps, so the countdown makes no new one each second.
    /// </summary>
    static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    /// <summary>
    /// Brings the HUD back and clears both end-of-run screens at once, then shows 3, 2 and 1 for a
    /// second each. The ball's IPlay comes only after the third wait, about three seconds after the
    /// respawn.
    /// </summary>
    IEnumerator RespawnCo()
    {
        UI?.SetActive(true);
        AskUI?.SetActive(false);
        GameOverUI?.SetActive(false);
        timeRespawnTxt?.SceneObject.SetActive(true);
        SetCountdown("3");
        yield return OneSecond;
        SetCountdown("2");
        yield return OneSecond;
        SetCountdown("1");
        yield return OneSecond;
        timeRespawnTxt?.SceneObject.SetActive(false);
        // Looked up after the waits rather than before them, so a manager or ball that has gone in
        // the meantime is skipped.
        GameManager.Instance?.Ball?.IPlay();
    }

    void SetCountdown(string text)
    {
        if (timeRespawnTxt != null) timeRespawnTxt.Text = text;
    }

}
