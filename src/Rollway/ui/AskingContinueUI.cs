/*
 * Runs a countdown that ends at the game-over screen unless the player pays diamonds or watches a
 * video to its end. Start works out which of the two ways is open and skips the offer when neither
 * is; Update then drains the bar and calls MenuManager once the time is used up. UseDiamond and a
 * finished video both end in Continue, which hands over to GameManager. IsVideoPlaying ties the
 * video to the clock: ShowRewardedAd sets it, HandleShowResult clears it, and Update leaves the
 * count alone in between.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>The continue offer: pay diamonds or watch a video within a few seconds, or go on to the game-over screen.</summary>
public class AskingContinueUI : Behaviour
{
    public const string RewardedPlacement = "rewardedVideo";

    public SceneObject? timerScale;
    public Button? rewardedButton;
    public Button? useGemButton;
    public float time = 3f;
    public float counting;
    public int diamondCost = 500;
    public Label? diamondCostTxt;
    public int bonusWatchVideo = 100;
    public Label? diamondBonusTxt;

    /// <summary>A rewarded video asked for by this offer is playing: the offer's time stands still until it ends.</summary>
    public bool IsVideoPlaying { get; private set; }

    static bool VideoReady => RewardedVideoAds.Instance != null && RewardedVideoAds.Instance.isRewardedAdReady();

    protected override void Start()
    {
        counting = time;
        if (diamondCostTxt != null) diamondCostTxt.Text = diamondCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With neither way to continue open (or no button for it), the offer goes straight on to the game-over screen.
        bool canPay = GlobalValue.StoreDiamond >= diamondCost && useGemButton != null;
        bool canWatch = VideoReady && rewardedButton != null;
        if (useGemButton != null) useGemButton.Interactable = canPay;
        if (rewardedButton != null) rewardedButton.Interactable = canWatch;
        if (!canPay && !canWatch) Skip();
    }

    protected override void Update()
    {
        bool ready = VideoReady;
        if (diamondBonusTxt != null) diamondBonusTxt.Text = ready ? BonusText : "NO VIDEO AD NOW!";
        if (!IsVideoPlaying)
        {
            if (counting > 0f)
            {
                // The clamp ends the count at exactly 0, so the bar is drawn empty once and the
                // next Update opens the game-over screen. With time 3 and 0.6 seconds gone, the
                // bar stands at 2.4 / 3 = 0.8.
                counting = Math.Clamp(counting - GameTime.DeltaTime, 0f, time);
                SetBar(counting / time);
            }
            else MenuManager.Instance?.ShowGameOverUI();
        }
        if (rewardedButton != null) rewardedButton.Interactable = ready;
    }

    string? bonusText;
    /// <summary>
    /// Built on first use and then kept, so a later change of bonusWatchVideo does not reach the
    /// label.
    /// </summary>
    string BonusText => bonusText ??= "Bonus +" + bonusWatchVideo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void SetBar(float fraction)
    {
        if (timerScale == null) return;
        var rect = timerScale.GetComponent<UiRect>();
        if (rect != null) rect.Scale = new Vector2(fraction, 1f);
        else timerScale.Transform.LocalScale = new Vector3(fraction, 1, 1);
    }

    public void Skip()
    {
        SoundManager.Click();
        MenuManager.Instance?.ShowGameOverUI();
    }

    public void UseDiamond()
    {
        // Checked again at the press, because the button's state was set once, in Start.
        if (GlobalValue.StoreDiamond < diamondCost) return;
        SoundManager.Click();
        GlobalValue.StoreDiamond = GlobalValue.StoreDiamond - diamondCost;
        Continue();
    }

    public void Continue() => GameManager.Instance?.Continue();

    public void ShowRewardedAd()
    {
        var network = AdNetworks.Video;
        if (!network.IsReady(RewardedPlacement)) return;
        var pacing = AdvertmentController.Instance;
        if (pacing != null) pacing.counter = 0;
        // Set before Show, so that a result reported from inside that call still clears it; the
        // other way round the count would stay frozen.
        IsVideoPlaying = true;
        network.Show(RewardedPlacement, HandleShowResult);
    }

    public void HandleShowResult(ShowResult result)
    {
        // Cleared for every result: after a failed or skipped video the count goes on from where
        // it stopped.
        IsVideoPlaying = false;
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                Continue();
                GlobalValue.StoreDiamond = GlobalValue.StoreDiamond + bonusWatchVideo;
                SoundManager.PlaySfx(SoundManager.Instance?.soundRewarded);
                break;
        }
    }
}
