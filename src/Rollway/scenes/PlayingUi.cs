using System.Numerics;
using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The gameplay scene's screens, laid out on a 540×960 portrait canvas, and their wiring to the components.</summary>
public static class PlayingUi
{
    static readonly Color Gem = Color.FromHex("#5FD8FF");

    /// <summary>
    /// Every panel as one tree under the "Screens" canvas, its menu manager on the root. Cloned through the engine's
    /// <see cref="KeptScreens"/>, a restart lays the tree the last load left, as it was built, instead of building
    /// some 300 widgets again: nothing a builder here makes may depend on what the player has done (the menu manager
    /// sets that when it starts).
    /// </summary>
    public static readonly Template Screens = new("Screens", () => Build().SceneObject);

    /// <summary>Builds every panel and returns the menu manager that owns them.</summary>
    public static MenuManager Build()
    {
        var canvas = Canvas("Screens", sortOrder: 0);
        var root = canvas.SceneObject;
        // Both are made once every panel stands (further down); the buttons that call them can only be pressed after that.
        MenuManager menu = null!;
        PauseUI pause = null!;
        var diamonds = new List<Label>();
        var bests = new List<Label>();
        var rewardLabels = new List<Label>();

        // ---- HUD ---------------------------------------------------------------------------------
        var hud = Node(root, "HUD", UiRect.Fill());
        var level = RichLabel(hud, "Level", UiRect.At(UiAnchor.TopLeft, 22, 26, 220, 50), "LEVEL 0", 34);
        level.HorizontalAlign = HorizontalAlign.Left;
        level.ShadowColor = UiTheme.TextShadow;
        var distance = Title(hud, "Distance", UiRect.At(UiAnchor.TopCenter, 0, 70, 320, 84), "0M", 72);
        var hudBest = Label(hud, "Best", UiRect.At(UiAnchor.TopCenter, 0, 150, 320, 34), "BEST: 0M", 24, color: UiTheme.TextMuted);
        bests.Add(hudBest);
        diamonds.Add(DiamondPill(hud, UiRect.At(UiAnchor.TopRight, -20, 24, 150, 54)));
        var countdown = Title(hud, "Countdown", UiRect.At(UiAnchor.Center, 0, -120, 300, 220), "3", 180);
        countdown.Color = UiTheme.Accent;
        var tilt = Node(hud, "SteerHint", UiRect.At(UiAnchor.BottomCenter, 0, -210, 420, 56));
        Panel(tilt, "Back", UiRect.Fill(), UiTheme.Scrim, 28f);
        Label(tilt, "Text", UiRect.Fill(8), "TILT OR  ◀ ▶  /  A D  TO STEER", 24, color: UiTheme.Text);
        tilt.AddComponent<AutoDisableObject>(a => a.delay = 4f);
        var touch = Node(hud, "TouchHint", UiRect.At(UiAnchor.BottomCenter, 0, -210, 420, 56));
        Label(touch, "Text", UiRect.Fill(), "TAP THE SIDES TO STEER", 24);
        PowerUpBar.Build(hud);
        ControlScreen.TouchButtons(hud);
        PauseScreen.HudButton(hud, () => pause);
        TakesKeys(hud);

        // ---- start menu: the title up top, the ball left in view, the actions below it -------------------
        var start = Node(root, "StartMenu", UiRect.Fill());
        Title(start, "Title", UiRect.At(UiAnchor.TopCenter, 0, 120, 500, 110), "ROLLWAY", 96);
        Label(start, "Tagline", UiRect.At(UiAnchor.TopCenter, 0, 230, 480, 40), "ROLL  ·  DODGE  ·  GO FURTHER", 26, color: Gem);
        bests.Add(Label(start, "Best", UiRect.At(UiAnchor.TopCenter, 0, 284, 400, 44), "BEST: 0M", 32, color: UiTheme.Accent));
        diamonds.Add(DiamondPill(start, UiRect.At(UiAnchor.TopRight, -20, 24, 150, 54)));
        var free = Button(start, "FreeDiamonds", UiRect.At(UiAnchor.TopCenter, 0, 350, 330, 70), "", () => menu.WatchVideoAd(), UiTheme.Accent);
        rewardLabels.Add(Label(free.SceneObject, "Text", UiRect.Inset(12, 0, 12, free.EdgeDepth), "No ad available now!", 26, color: UiTheme.TextDark));
        // The ball waits on the track between the free-diamonds button and PLAY, in the open.
        MainKeys(Button(start, "Play", UiRect.At(UiAnchor.BottomCenter, 0, -194, 360, 102), "PLAY", () => menu.Play(), UiTheme.Primary)).Label?.FontSize = 52;
        TakesKeys(start);
        // The day's run, and the best run's replay once there is one: either side of the ball, leaving it in the open.
        var modes = Node(start, "Modes", UiRect.At(UiAnchor.BottomCenter, 0, -350, 500, 70));
        Button(modes, "Daily", UiRect.At(UiAnchor.MiddleLeft, 0, 0, 160, 66), "DAILY", () => { Sound.SoundManager.Click(); DailyRun.Begin(); }, UiTheme.Accent)
            .Label?.FontSize = 30;
        var watch = Button(modes, "WatchBest", UiRect.At(UiAnchor.MiddleRight, 0, 0, 160, 66), "WATCH BEST", () => { Sound.SoundManager.Click(); Replay.WatchBest.Begin(); }, UiTheme.Secondary);
        watch.Label?.FontSize = 22;
        var row = Node(start, "Row", UiRect.At(UiAnchor.BottomCenter, 0, -100, 480, 84)); // clear of the banner strip
        Button(row, "Shop", UiRect.At(UiAnchor.MiddleLeft, 0, 0, 150, 80), "SHOP", () => menu.OpenShop(), UiTheme.Secondary);
        Button(row, "Ranks", UiRect.At(UiAnchor.Center, 0, 0, 150, 80), "RANKS", () => LeaderboardScreen.Open(), UiTheme.Premium);
        Button(row, "Settings", UiRect.At(UiAnchor.MiddleRight, 0, 0, 150, 80), "SOUND", () => menu.OpenSettings(true), UiTheme.SurfaceLight);
        var controls = Button(start, "Controls", UiRect.At(UiAnchor.TopLeft, 20, 24, 120, 54), "STEER", () => menu.OpenSetController(true), UiTheme.SurfaceLight);
        controls.Label?.FontSize = 24;
        var rate = Button(start, "Rate", UiRect.At(UiAnchor.TopLeft, 20, 90, 120, 54), "RATE +300", () => menu.OpenRateURL(), UiTheme.SurfaceLight);
        rate.Label?.FontSize = 20;

        // ---- continue offer -------------------------------------------------------------------------
        var ask = Node(root, "AskUI", UiRect.Fill());
        Scrim(ask);
        var askCard = Card(ask, "Card", UiRect.At(UiAnchor.Center, 0, 0, 460, 520));
        Title(askCard.SceneObject, "Title", UiRect.TopBand(30, 70, 20), "CONTINUE?", 56);
        var barBack = Panel(askCard.SceneObject, "TimerBack", UiRect.TopBand(120, 22, 40), UiTheme.Track, 11f);
        var bar = Panel(barBack.SceneObject, "Timer", UiRect.Fill().WithPivot(new Vector2(0f, 0.5f)), UiTheme.Accent, 11f);
        var useGem = MainKeys(Button(askCard.SceneObject, "UseDiamonds", UiRect.TopBand(175, 100, 40), "", null, UiTheme.Primary));
        // The back key does nothing on the continue offer: the offer runs out on its own.
        TakesKeys(ask, holdsBack: true);
        var cost = Label(useGem.SceneObject, "Cost", UiRect.Inset(20, 0, 20, useGem.EdgeDepth), "500", 40);
        cost.Bold = true;
        Label(useGem.SceneObject, "Hint", UiRect.At(UiAnchor.MiddleLeft, 24, -4, 120, 40), "USE", 26, HorizontalAlign.Left);
        GemIcon(useGem.SceneObject, UiRect.At(UiAnchor.MiddleRight, -26, -4, 40, 40));
        var video = Button(askCard.SceneObject, "WatchVideo", UiRect.TopBand(295, 100, 40), "", null, UiTheme.Secondary);
        Label(video.SceneObject, "Text", UiRect.Inset(20, 6, 20, video.EdgeDepth + 40), "WATCH VIDEO", 32).Bold = true;
        var bonus = Label(video.SceneObject, "Bonus", UiRect.Inset(20, 50, 20, video.EdgeDepth + 4), "NO VIDEO AD NOW!", 22, color: UiTheme.Text);
        var skip = Button(askCard.SceneObject, "Skip", UiRect.BottomBand(28, 70, 120), "NO THANKS", null, UiTheme.SurfaceLight);
        skip.Label?.FontSize = 26;
        var offer = ask.AddComponent<AskingContinueUI>(a =>
        {
            a.timerScale = bar.SceneObject;
            a.useGemButton = useGem;
            a.rewardedButton = video;
            a.diamondCostTxt = cost;
            a.diamondBonusTxt = bonus;
        });
        useGem.OnClick.AddListener(offer.UseDiamond);
        video.OnClick.AddListener(offer.ShowRewardedAd);
        skip.OnClick.AddListener(offer.Skip);

        // ---- game over ---------------------------------------------------------------------------------
        var over = Node(root, "GameOverUI", UiRect.Fill());
        Panel(over, "Shade", UiRect.Fill(), new Color(0.02f, 0.03f, 0.08f, 0.55f), 0f);
        diamonds.Add(DiamondPill(over, UiRect.At(UiAnchor.TopRight, -20, 24, 150, 54)));
        var overCard = Card(over, "Card", UiRect.At(UiAnchor.Center, 0, -110, 460, 420));
        Label(overCard.SceneObject, "Heading", UiRect.TopBand(30, 44, 20), "GAME OVER", 34, color: UiTheme.Danger).Bold = true;
        var runDistance = Title(overCard.SceneObject, "Distance", UiRect.TopBand(80, 124, 20), "0M", 116);
        var bestLine = Label(overCard.SceneObject, "Best", UiRect.TopBand(210, 44, 20), "BEST: 0M", 32, color: UiTheme.Accent);
        bests.Add(bestLine);
        var newBest = Node(overCard.SceneObject, "NewBest", UiRect.TopBand(206, 52, 40));
        var newBestLabel = Title(newBest, "Text", UiRect.Inset(44, 0, 44, 0), GameOverCard.NewBestText, 40);
        newBestLabel.Color = UiTheme.Accent;
        var stars = new[] { UiRect.At(UiAnchor.MiddleLeft, 0, 0, 40, 40), UiRect.At(UiAnchor.MiddleRight, 0, 0, 40, 40) };
        Label(newBest, "StarLeft", stars[0], "★", 34, color: UiTheme.Accent);
        Label(newBest, "StarRight", stars[1], "★", 34, color: UiTheme.Accent);
        var runGems = Node(overCard.SceneObject, "Diamonds", UiRect.At(UiAnchor.TopCenter, 0, 270, 260, 46));
        Panel(runGems, "Back", UiRect.Fill(), UiTheme.Scrim, 23f);
        GemIcon(runGems, UiRect.At(UiAnchor.MiddleLeft, 14, 0, 30, 30));
        var runGemCount = Label(runGems, "Count", UiRect.Inset(52, 0, 16, 0), "+0 DIAMONDS", 26, HorizontalAlign.Left);
        runGemCount.Bold = true;
        var hint = Label(overCard.SceneObject, "Hint", UiRect.TopBand(330, 60, 30), "Keep rolling to beat your best!", 24, color: UiTheme.TextMuted);
        overCard.SceneObject.AddComponent<GameOverCard>(c =>
        {
            c.bestLine = bestLine.SceneObject;
            c.newBest = newBest;
            c.newBestAnim = newBest.AddComponent<UiAnimator>();
            c.stars = stars;
            c.diamonds = runGemCount;
            c.hint = hint;
        });
        newBest.SetActive(false);
        MainKeys(Button(over, "Replay", UiRect.At(UiAnchor.Center, 0, 166, 360, 116), "REPLAY", () => menu.Restart(), UiTheme.Primary)).Label?.FontSize = 50;
        TakesKeys(over);
        var overRow = Node(over, "Row", UiRect.At(UiAnchor.Center, 0, 286, 480, 90));
        Button(overRow, "Shop", UiRect.At(UiAnchor.MiddleLeft, 0, 0, 150, 88), "SHOP", () => menu.OpenShop(), UiTheme.Secondary);
        Button(overRow, "Ranks", UiRect.At(UiAnchor.Center, 0, 0, 150, 88), "RANKS", () => LeaderboardScreen.Open(), UiTheme.Premium);
        var overFree = Button(overRow, "Free", UiRect.At(UiAnchor.MiddleRight, 0, 0, 150, 88), "", () => menu.WatchVideoAd(), UiTheme.Accent);
        rewardLabels.Add(Label(overFree.SceneObject, "Text", UiRect.Inset(8, 0, 8, overFree.EdgeDepth), "No ad available now!", 22, color: UiTheme.TextDark));

        // ---- panels that open over the others ---------------------------------------------------------------
        var shop = ShopScreen.Build(root, () => menu.CloseShop(), diamonds);
        var askVideo = Node(root, "AskWatchRewardedVideo", UiRect.Fill());
        Scrim(askVideo);
        var avCard = Card(askVideo, "Card", UiRect.At(UiAnchor.Center, 0, 0, 440, 360));
        Label(avCard.SceneObject, "Title", UiRect.TopBand(30, 100, 30), "Not enough diamonds", 36).Bold = true;
        Label(avCard.SceneObject, "Text", UiRect.TopBand(120, 80, 30), "Watch a short video for free diamonds?", 26, color: UiTheme.TextMuted).Wrap = true;
        // One click for one press: the prompt closes quietly and the video's own call plays the click.
        MainKeys(Button(avCard.SceneObject, "Watch", UiRect.BottomBand(110, 84, 40), "WATCH", () => { askVideo.SetActive(false); menu.WatchVideoAd(); }, UiTheme.Secondary));
        BackKeyHint(Button(avCard.SceneObject, "Later", UiRect.BottomBand(24, 70, 110), "LATER", () => menu.HideAskWatchRewardedVideo(), UiTheme.SurfaceLight));
        TakesKeys(askVideo, () => menu.HideAskWatchRewardedVideo());

        // The pause panel lies under the settings and steering panels, which it opens.
        pause = PauseScreen.Build(root);

        var settings = SettingsScreen.Build(root, () => menu.OpenSettings(false));
        var controller = ControlScreen.Build(root);
        LeaderboardScreen.Build(root);
        // The name entry belongs to the start menu: it goes away with the menu when a run starts.
        NameEntryScreen.Build(start);
        RatePrompt.Build(root);

        menu = root.AddComponent<MenuManager>(m =>
        {
            m.UI = hud;
            m.StartMenu = start;
            m.AskUI = ask;
            m.GameOverUI = over;
            m.ShopUI = shop.panel;
            m.ShopContainBall = shop.balls;
            m.AskWatchRewardedVideo = askVideo;
            m.Settings = settings;
            m.SetController = controller;
            m.freeDiamondBut = free;
            m.otherFreeDiamondButs = new List<Button> { overFree };
            m.rateButton = rate.SceneObject;
            m.watchBestButton = watch.SceneObject;
            m.tiltPhone = tilt;
            m.touchPhone = touch;
            m.timeRespawnTxt = countdown;
            m.runningDistance = distance;
            m.levelTxt = level;
            m.GameOverDistanceTxt = runDistance;
            m.bestDistanceTxt = bests;
            m.diamondTxt = diamonds;
            m.rewardedAdTxt = rewardLabels;
        });
        // On the start menu the back key leaves the game (through the partner's ad); elsewhere the screens own it.
        if (AdSetup.Enabled) start.AddComponent<BackButtonAd>();
        return menu;
    }

    /// <summary>A rounded counter of the diamond balance with a gem icon; returns its number label.</summary>
    public static Label DiamondPill(SceneObject parent, UiRect rect)
    {
        var pill = Panel(parent, "Diamonds", rect, UiTheme.Scrim, 27f);
        GemIcon(pill.SceneObject, UiRect.At(UiAnchor.MiddleLeft, 10, 0, 36, 36));
        var l = Label(pill.SceneObject, "Count", UiRect.Inset(50, 0, 14, 0), "100", 30, HorizontalAlign.Right);
        l.Bold = true;
        return l;
    }

    /// <summary>A small cut gem, the icon of the diamond balance.</summary>
    public static void GemIcon(SceneObject parent, UiRect rect)
    {
        Image(parent, "Gem", rect, PowerUpBar.IconTexture("gem"), Gem);
    }
}
