/*
 * Builds two widget trees in code and returns the component that goes with each: the overlay
 * canvas holding the banner, interstitial, video and partner ad, and the gameplay scene's house
 * panel. Each builder lays out its widgets first and adds the component last, since the component
 * is given references to them. Button handlers are created before that, so they capture a local
 * variable that is filled at the end. After building, AdOverlay.Update reads the state of
 * StandInAds each frame and shows, hides and rewrites the overlay's widgets, so most texts set
 * there are only starting values.
 */
using System.Numerics;
using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway;

/// <summary>
/// The widget trees of the game's ads, all promoting the game itself: the stand-in networks' banner, interstitial,
/// video and partner ad on one canvas above every other, and the house-ad panel of the gameplay scene.
/// </summary>
public static class AdScreens
{
    /// <summary>Above the game's screens and the house panel.</summary>
    public const int OverlaySortOrder = 1000;

    /// <summary>Above the game's screens, below the networks' ads.</summary>
    public const int HouseSortOrder = 900;

    static readonly Color Ink = Color.FromHex("#0B0E24");
    static readonly Color BannerFace = Color.FromHex("#10163F");
    static readonly Color PartnerBack = Color.FromHex("#1E1038");

    /// <summary>The stand-in networks' screen; a root object that keeps itself alive.</summary>
    public static AdOverlay BuildOverlay(StandInAds ads, string? link)
    {
        var root = Canvas("AdOverlay", OverlaySortOrder).SceneObject;
        // Read once here: the test badges are built, or left out, for the life of this overlay,
        // and a later change of the option does not alter them.
        bool test = ads.Options.TestMode;
        // The handlers below capture this variable rather than its present value, so they find the
        // component once it is assigned near the end; until then their null-conditional calls do
        // nothing.
        AdOverlay? overlay = null;

        // ---- the banner: a strip across the bottom of the window ------------------------------------
        var banner = Node(root, "Banner", UiRect.BottomBand(0, 88));
        // The whole strip is the link button, with an empty caption. The edge, balls,
        // call-to-action panel and badge laid over it have BlocksPointer off, so that a click on
        // them still reaches the strip.
        var strip = Button(banner, "Strip", UiRect.Fill(), "", () => overlay?.OpenLink(), BannerFace);
        strip.CornerRadius = 0f;
        strip.EdgeDepth = 0f;
        Panel(banner, "Edge", UiRect.TopBand(0, 3), UiTheme.Accent, 0f).BlocksPointer = false;
        // Balls 48 wide start at 14, 44 and 74, so neighbours overlap by 18 and the last ends at
        // 122, where the two text lines begin.
        for (int i = 0; i < 3; i++) Ball(banner, "Ball" + i, UiRect.At(UiAnchor.MiddleLeft, 14 + i * 30, 4, 48, 48), HousePromo.BallColor(i * 4));
        Label(banner, "Headline", UiRect.Inset(122, 12, 150, 40), HousePromo.BallCount + " BALLS IN THE SHOP", 28, HorizontalAlign.Left).Bold = true;
        Label(banner, "Line", UiRect.Inset(122, 48, 150, 10), "Shield, magnet and x2 power-ups", 20, HorizontalAlign.Left, UiTheme.TextMuted);
        var cta = Panel(banner, "Play", UiRect.At(UiAnchor.MiddleRight, -16, 12, 116, 48), UiTheme.Accent, 24f);
        cta.BlocksPointer = false;
        Label(cta.SceneObject, "Text", UiRect.Fill(), "PLAY", 28, color: UiTheme.TextDark).Bold = true;
        // The badge does not size itself to its text, so the width is chosen together with the
        // caption.
        Badge(banner, UiRect.At(UiAnchor.TopRight, -16, 8, test ? 84 : 36, 22), test ? "TEST AD" : "Ad", 15);

        // ---- the interstitial of the banner network -------------------------------------------------
        var inter = Node(root, "Interstitial", UiRect.Fill());
        Panel(inter, "Back", UiRect.Fill(), UiTheme.Background, 0f);
        Panel(inter, "Glow", UiRect.TopBand(0, 300), UiTheme.SurfaceLight, 0f);
        if (test) Badge(inter, UiRect.At(UiAnchor.TopLeft, 16, 16, 110, 34), "TEST AD", 20);
        // The close button and the countdown share this corner. AdOverlay.ShowInterstitial keeps
        // just one of them active: the countdown until CanCloseInterstitial turns true, then the
        // button.
        var close = Button(inter, "Close", UiRect.At(UiAnchor.TopRight, -16, 16, 68, 68), "✕", () => overlay?.CloseInterstitial(), UiTheme.Surface);
        var wait = Label(inter, "CloseIn", UiRect.At(UiAnchor.TopRight, -16, 16, 68, 60), "2", 30, color: UiTheme.TextMuted);
        Title(inter, "Title", UiRect.At(UiAnchor.TopCenter, 0, 100, 470, 80), "NEW IN THE BALL SHOP", 44);
        Label(inter, "Line", UiRect.At(UiAnchor.TopCenter, 0, 180, 480, 40), "Nine balls to roll, from Classic to Gold", 26, color: UiTheme.TextMuted);
        var grid = Node(inter, "Balls", UiRect.At(UiAnchor.Center, 0, -20, 420, 390));
        // Fills a grid of three columns and three rows; cell 5, for example, is column 2, row 1,
        // at (280, 130). The limit of 9 keeps a longer ball list from running past the 420 by 390
        // area, and a shorter list leaves cells empty.
        for (int i = 0; i < HousePromo.BallCount && i < 9; i++)
        {
            var cell = Node(grid, "Cell" + i, UiRect.At(UiAnchor.TopLeft, i % 3 * 140, i / 3 * 130, 140, 130));
            Ball(cell, "Ball", UiRect.At(UiAnchor.TopCenter, 0, 0, 86, 86), HousePromo.BallColor(i));
            Label(cell, "Name", UiRect.BottomBand(4, 32), HousePromo.BallName(i).ToUpperInvariant(), 20, color: UiTheme.Text);
        }
        var powers = Node(inter, "PowerUps", UiRect.At(UiAnchor.Center, 0, 250, 480, 110));
        for (int i = 0; i < 3; i++) PowerUp(powers, i, UiRect.At(UiAnchor.TopLeft, i * 160, 0, 160, 110), 64);
        FontSize(Button(inter, "Cta", UiRect.At(UiAnchor.BottomCenter, 0, -60, 380, 110), "ROLL NOW", () => overlay?.OpenLink(), UiTheme.Primary), 46);
        // The back key closes an ad once it may be closed (and does nothing before), as the ad's own close button does.
        TakesKeys(inter, () => { if (close.SceneObject.ActiveSelf) close.Click(); }, holdsBack: true);

        // ---- the video network's videos --------------------------------------------------------------
        var video = Node(root, "Video", UiRect.Fill());
        Panel(video, "Back", UiRect.Fill(), Ink, 0f);
        if (test) Badge(video, UiRect.At(UiAnchor.TopLeft, 16, 16, 110, 34), "TEST AD", 20);
        var kind = Label(video, "Kind", UiRect.At(UiAnchor.TopCenter, 0, 22, 280, 40), AdOverlay.RewardedTitle, 24, color: UiTheme.TextMuted);
        kind.Bold = true;
        var skip = Button(video, "Skip", UiRect.At(UiAnchor.TopRight, -16, 16, 130, 64), "SKIP ▶", () => overlay?.SkipVideo(), UiTheme.SurfaceLight);
        FontSize(skip, 26);
        var screen = Card(video, "Screen", UiRect.At(UiAnchor.Center, 0, -40, 500, 560), UiTheme.Surface);
        Title(screen.SceneObject, "Title", UiRect.TopBand(34, 70, 30), "POWER UP YOUR RUN", 40);
        // The overlay divides the video's progress by this array's length to pick the enlarged
        // item: at progress 0.5, (int)(0.5 * 3) is 1, the middle one.
        var lit = new UiRect[3];
        for (int i = 0; i < 3; i++)
        {
            var item = PowerUp(screen.SceneObject, i, UiRect.At(UiAnchor.TopLeft, 10 + i * 160, 140, 160, 150), 96);
            // A missing rect stops the build here, because the overlay later sets scale and alpha
            // on each entry without a null check.
            lit[i] = item.GetComponent<UiRect>() ?? throw new InvalidOperationException($"the power-up {i} was laid out without a rect");
        }
        Label(screen.SceneObject, "Line", UiRect.TopBand(330, 40, 30), "Buy them in the shop, fire them on the run", 24, color: UiTheme.TextMuted);
        const float trackLength = 400f, ballSize = 60f;
        // The track is one ball longer than the distance travelled. The overlay sets the ball's x
        // to progress * 400, so at the end the 60-wide ball spans 400 to 460, flush with the
        // track's end.
        var track = Panel(screen.SceneObject, "Track", UiRect.At(UiAnchor.BottomCenter, 0, -70, trackLength + ballSize, 18), UiTheme.Track, 9f);
        var rolling = Ball(track.SceneObject, "Ball", UiRect.At(UiAnchor.MiddleLeft, 0, -30, ballSize, ballSize), HousePromo.BallColor(8));
        var hint = Label(video, "Reward", UiRect.BottomBand(130, 40, 30), "Watch to the end for free diamonds", 26, color: UiTheme.Accent);
        var bar = FilledImage(video, "Progress", UiRect.BottomBand(84, 20, 40), FillMethod.Horizontal, UiTheme.Accent, 0f);
        bar.BackgroundColor = UiTheme.Track;
        bar.CornerRadius = 10f;
        var remaining = Label(video, "Remaining", UiRect.BottomBand(36, 36, 40), "0:05", 24, HorizontalAlign.Right, UiTheme.TextMuted);
        // The key goes through the skip button's active state, which the overlay sets from
        // CanSkip, so the key and the button obey the same rule.
        TakesKeys(video, () => { if (skip.SceneObject.ActiveSelf) skip.Click(); }, holdsBack: true);

        // ---- the partner network's ads ----------------------------------------------------------------
        var partner = Node(root, "Partner", UiRect.Fill());
        Panel(partner, "Back", UiRect.Fill(), PartnerBack, 0f);
        if (test) Badge(partner, UiRect.At(UiAnchor.TopLeft, 16, 16, 110, 34), "TEST AD", 20);
        // Title, text and close caption start with the back-button wording; AdOverlay.ShowPartner
        // rewrites all three according to the kind of ad showing.
        var pTitle = Title(partner, "Title", UiRect.At(UiAnchor.TopCenter, 0, 130, 480, 90), AdOverlay.BackTitle, 52);
        var pText = Label(partner, "Text", UiRect.At(UiAnchor.TopCenter, 0, 225, 440, 80), AdOverlay.BackText, 28, color: UiTheme.TextMuted);
        pText.Wrap = true;
        Ball(partner, "Ball", UiRect.At(UiAnchor.Center, 0, -10, 230, 230), HousePromo.BallColor(8));
        FontSize(Button(partner, "Click", UiRect.At(UiAnchor.Center, 0, 200, 400, 110), "ONE MORE ROLL", () => overlay?.ClickPartnerAd(), UiTheme.Primary), 42);
        var pClose = Button(partner, "Close", UiRect.At(UiAnchor.BottomCenter, 0, -60, 260, 84), "QUIT", () => overlay?.ClosePartnerAd(), UiTheme.SurfaceLight);
        TakesKeys(partner, () => { if (pClose.SceneObject.ActiveSelf) pClose.Click(); }, holdsBack: true);

        // This assignment also brings the button handlers above to life. A null link becomes an
        // empty string, which OpenLink treats as nothing to open.
        overlay = root.AddComponent<AdOverlay>(o =>
        {
            o.ads = ads;
            o.link = link ?? "";
            o.banner = banner;
            o.interstitial = inter;
            o.video = video;
            o.partner = partner;
            o.interstitialClose = close.SceneObject;
            o.interstitialCountdown = wait;
            o.videoProgress = bar;
            o.videoKind = kind;
            o.videoRemaining = remaining;
            o.videoSkip = skip.SceneObject;
            o.videoRewardHint = hint.SceneObject;
            o.videoBall = rolling.GetComponent<UiRect>();
            o.videoTrackLength = trackLength;
            o.videoPowerUps = lit;
            o.partnerTitle = pTitle;
            o.partnerText = pText;
            o.partnerClose = pClose;
        });
        // Only the four ad nodes are hidden. The component sits on the root, which stays active,
        // so its Update can go on ticking the networks and turn a node on when its ad shows.
        banner.SetActive(false);
        inter.SetActive(false);
        video.SetActive(false);
        partner.SetActive(false);
        return overlay;
    }

    /// <summary>The house-ad panel of the gameplay scene, on its own canvas: the <see cref="OwnerAds"/> component sits on the panel it shows.</summary>
    public static OwnerAds BuildHousePanel(string? link)
    {
        // A separate canvas with a lower sort order, so a network ad covers this panel if both are
        // up.
        var root = Canvas("HouseAds", HouseSortOrder).SceneObject;
        var panel = Node(root, "OwnerAds", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, 0, 470, 660)).SceneObject;
        var ribbon = Panel(card, "Ribbon", UiRect.TopBand(0, 58), UiTheme.Premium, 0f);
        Label(ribbon.SceneObject, "Text", UiRect.Fill(), "FROM THE ROLLWAY TEAM", 22).Bold = true;
        Title(card, "Title", UiRect.TopBand(84, 96, 20), "ROLLWAY", 80);
        var line = Label(card, "Text", UiRect.TopBand(186, 90, 36), "Enjoying the ride? Visit our page for news and the newest balls.", 26, color: UiTheme.TextMuted);
        line.Wrap = true;
        var row = Node(card, "Balls", UiRect.TopBand(300, 80, 40));
        // Five balls 72 wide, 78 apart, run from 3 to 387 in a row of 390 (the card's 470 less 40
        // on each side), leaving 3 free at both ends. Doubling the index takes colours 0, 2, 4, 6
        // and 8.
        for (int i = 0; i < 5; i++) Ball(row, "Ball" + i, UiRect.At(UiAnchor.MiddleLeft, i * 78 + 3, 0, 72, 72), HousePromo.BallColor(i * 2));
        Label(card, "Stars", UiRect.TopBand(396, 56, 20), "★★★★★", 46, color: UiTheme.Accent);
        // Captured while still null, as in BuildOverlay; the handlers see the component after the
        // assignment below.
        OwnerAds? house = null;
        Button(card, "Visit", UiRect.BottomBand(112, 100, 40), "VISIT OUR PAGE", () => house?.OpenLink(), UiTheme.Primary);
        FontSize(Button(card, "Later", UiRect.BottomBand(26, 72, 110), "NOT NOW", () => house?.adsContainer?.SetActive(false), UiTheme.SurfaceLight), 28);
        // The back key does what NOT NOW does: it hides the panel without opening the link.
        TakesKeys(panel, () => house?.adsContainer?.SetActive(false));
        house = panel.AddComponent<OwnerAds>(o =>
        {
            o.adsContainer = panel;
            o.openLink = link ?? "";
        });
        return house;
    }

    /// <summary>Sets the size of a button's caption.</summary>
    static void FontSize(Button button, float size)
    {
        // A button without a label is left as it is.
        if (button.Label is { } caption) caption.FontSize = size;
    }

    /// <summary>A shaded ball: a circle with a soft highlight, as the shop's balls look from the front.</summary>
    static Panel Ball(SceneObject parent, string name, UiRect rect, Color color)
    {
        // The corner radius far exceeds the largest ball built here (230), which rounds the square
        // rect into a circle; a rect with unequal sides would not give one.
        var ball = Panel(parent, name, rect, color, 1000f);
        ball.BlocksPointer = false;
        ball.ShadowOffset = new Vector2(0f, 5f);
        // The highlight is placed by anchor fractions with no size of its own, so it scales with
        // the ball: 0.32 of each side, about 74 on a 230 ball and 15 on a 48 one.
        var shine = Panel(ball.SceneObject, "Shine", new UiRect { AnchorMin = new Vector2(0.18f, 0.14f), AnchorMax = new Vector2(0.5f, 0.46f), SizeDelta = Vector2.Zero }, new Color(1f, 1f, 1f, 0.45f), 1000f);
        shine.BlocksPointer = false;
        return ball;
    }

    /// <summary>A power-up: its coloured badge with its mark, and its name below.</summary>
    static SceneObject PowerUp(SceneObject parent, int i, UiRect rect, float size)
    {
        // The index reads three parallel HousePromo arrays (names, colours, marks), so it must be
        // valid in all of them; the callers pass 0 to 2. The mark's font follows the badge size:
        // 64 gives about 27, 96 about 40.
        var item = Node(parent, HousePromo.PowerUpNames[i], rect);
        var badge = Ball(item, "Badge", UiRect.At(UiAnchor.TopCenter, 0, 0, size, size), HousePromo.PowerUpColors[i]);
        Label(badge.SceneObject, "Mark", UiRect.Fill(), HousePromo.PowerUpMarks[i], size * 0.42f, color: UiTheme.TextDark).Bold = true;
        Label(item, "Name", UiRect.BottomBand(0, 34), HousePromo.PowerUpNames[i], 22);
        return item;
    }

    static void Badge(SceneObject parent, UiRect rect, string text, float size)
    {
        var badge = Panel(parent, "Badge", rect, UiTheme.Accent, 6f);
        badge.BlocksPointer = false;
        Label(badge.SceneObject, "Text", UiRect.Fill(), text, size, color: UiTheme.TextDark).Bold = true;
    }
}
