using System.Globalization;
using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// The screen of the desktop stand-in ad networks: ticks them once a frame on the real-time clock and shows what they
/// have on screen (the bottom banner, the interstitial, the video, the partner's ad) on a canvas above the game's own.
/// Lives across scene loads, like the ad controllers.
/// </summary>
public class AdOverlay : Behaviour
{
    public StandInAds? ads;

    /// <summary>Where a click on an ad goes; empty opens nothing.</summary>
    public string link = "";

    public SceneObject? banner, interstitial, video, partner;
    public SceneObject? interstitialClose;
    public Label? interstitialCountdown;
    public FilledImage? videoProgress;
    public Label? videoKind, videoRemaining;
    public SceneObject? videoSkip, videoRewardHint;
    public UiRect? videoBall;
    public float videoTrackLength;
    public UiRect[]? videoPowerUps;
    public Label? partnerTitle, partnerText;
    public Button? partnerClose;

    public const string RewardedTitle = "REWARDED VIDEO", VideoTitle = "VIDEO AD";
    public const string BackTitle = "LEAVING ALREADY?", BackText = "One more roll? Your best distance is waiting.";
    public const string PartnerTitle = "PARTNER PICK", PartnerText = "Roll, dodge and go further with nine balls to choose from.";

    static readonly string[] countdown = Numbers(10, "0");
    static readonly string[] clock = Numbers(100, "0:00");

    static string[] Numbers(int n, string format)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(format, CultureInfo.InvariantCulture);
        return a;
    }

    protected override void Awake() => SceneObject.KeepAlive();

    protected override void Update()
    {
        var a = ads;
        if (a == null) return;
        a.Tick();
        banner?.SetActive(a.Banner.IsBannerOnScreen);
        ShowInterstitial(a);
        ShowVideo(a);
        ShowPartner(a);
    }

    void ShowInterstitial(StandInAds ads)
    {
        var b = ads.Banner;
        interstitial?.SetActive(b.IsInterstitialShowing);
        if (!b.IsInterstitialShowing) return;
        interstitialClose?.SetActive(b.CanCloseInterstitial);
        if (interstitialCountdown == null) return;
        interstitialCountdown.SceneObject.SetActive(!b.CanCloseInterstitial);
        double left = ads.Options.CloseDelaySeconds - b.InterstitialShownFor;
        interstitialCountdown.Text = countdown[Math.Clamp((int)Math.Ceiling(left), 0, countdown.Length - 1)];
    }

    void ShowVideo(StandInAds ads)
    {
        var v = ads.Video;
        video?.SetActive(v.IsShowing);
        if (!v.IsShowing) return;
        float p = v.Progress;
        if (videoProgress != null) videoProgress.FillAmount = p;
        if (videoKind != null) videoKind.Text = v.IsRewarded ? RewardedTitle : VideoTitle;
        if (videoRemaining != null) videoRemaining.Text = clock[Math.Clamp((int)Math.Ceiling(v.Remaining), 0, clock.Length - 1)];
        videoSkip?.SetActive(v.CanSkip);
        videoRewardHint?.SetActive(v.IsRewarded);
        if (videoBall != null) videoBall.AnchoredPosition = new Vector2(p * videoTrackLength, videoBall.AnchoredPosition.Y);
        if (videoPowerUps == null) return;
        // Each power-up takes the stage for a third of the video.
        int lit = Math.Min((int)(p * videoPowerUps.Length), videoPowerUps.Length - 1);
        for (int i = 0; i < videoPowerUps.Length; i++)
        {
            float s = i == lit ? 1.25f : 0.9f;
            videoPowerUps[i].Scale = new Vector2(s, s);
            videoPowerUps[i].Alpha = i == lit ? 1f : 0.55f;
        }
    }

    void ShowPartner(StandInAds ads)
    {
        var pa = ads.Partner;
        partner?.SetActive(pa.Showing != PartnerAdKind.None);
        if (pa.Showing == PartnerAdKind.None) return;
        bool back = pa.Showing == PartnerAdKind.BackButton;
        if (partnerTitle != null) partnerTitle.Text = back ? BackTitle : PartnerTitle;
        if (partnerText != null) partnerText.Text = back ? BackText : PartnerText;
        if (partnerClose == null) return;
        var caption = partnerClose.Label;
        if (caption != null) caption.Text = back ? "QUIT" : "CLOSE";
        // The back-button ad may be closed (and the game left) at once; the partner's interstitial after the usual delay.
        partnerClose.SceneObject.SetActive(back || pa.CanClose);
    }

    public void OpenLink()
    {
        if (!string.IsNullOrEmpty(link)) Platform.OpenUrl(link);
    }

    public void CloseInterstitial() => ads?.Banner.CloseInterstitial();

    public void SkipVideo() => ads?.Video.Skip();

    /// <summary>A click on the partner's ad: its page opens and the game stays.</summary>
    public void ClickPartnerAd()
    {
        ads?.Partner.ClickAd();
        OpenLink();
    }

    public void ClosePartnerAd() => ads?.Partner.Close();
}
