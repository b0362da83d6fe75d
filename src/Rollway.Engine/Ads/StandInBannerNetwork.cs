namespace Rollway.Engine;

/// <summary>
/// The desktop stand-in for the banner-and-interstitial network: banners and interstitials that load after a short
/// time and are drawn by the game inside its own window. The game's ad screen reads the state here each frame and
/// calls <see cref="Tick"/>; tests set <see cref="Readiness"/> and close the interstitial themselves.
/// </summary>
public sealed class StandInBannerNetwork : IBannerAdNetwork
{
    readonly StandInAdOptions options;
    readonly List<View> views = new(2);
    readonly List<Interstitial> interstitials = new(2);
    Interstitial? showing;
    double shownAt;

    public StandInBannerNetwork(StandInAdOptions? options) => this.options = options ?? new StandInAdOptions();

    public AdReadiness Readiness { get; set; }

    /// <summary>The application id it was initialised with; null before.</summary>
    public string? AppId { get; private set; }

    public int InterstitialsShown { get; private set; }

    /// <summary>True while some banner view is shown and has a banner to show.</summary>
    public bool IsBannerOnScreen
    {
        get
        {
            for (int i = 0; i < views.Count; i++)
                if (views[i].visible && views[i].fill.IsReady(Readiness)) return true;
            return false;
        }
    }

    public bool IsInterstitialShowing => showing != null;

    /// <summary>Seconds of real time the shown interstitial has been up; 0 when none is.</summary>
    public double InterstitialShownFor => showing == null ? 0.0 : GameTime.RealSeconds - shownAt;

    /// <summary>The shown interstitial has been up long enough to offer its close button.</summary>
    public bool CanCloseInterstitial => showing != null && InterstitialShownFor >= options.CloseDelaySeconds;

    public void Initialize(string? appId)
    {
        AppId = appId ?? "";
        Log.Info(AppId.Length == 0
            ? "ads: banner network stand-in started without an application id"
            : $"ads: banner network stand-in started for {AppId}");
    }

    public IBannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var v = new View(this, adUnitId, size, position);
        views.Add(v);
        return v;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new Interstitial(this, adUnitId);
        interstitials.Add(ad);
        return ad;
    }

    /// <summary>The player dismisses the shown interstitial (its "closed" event follows at once); false when none is shown.</summary>
    public bool CloseInterstitial()
    {
        var ad = showing;
        if (ad == null) return false;
        showing = null;
        ad.RaiseClosed();
        return true;
    }

    /// <summary>Fills due requests, raises their "loaded" events and closes an interstitial whose auto-close time has come.</summary>
    public void Tick()
    {
        for (int i = 0; i < views.Count; i++)
            if (views[i].fill.Tick(Readiness)) views[i].RaiseLoaded();
        for (int i = 0; i < interstitials.Count; i++) interstitials[i].fill.Tick(Readiness);
        if (showing != null && options.AutoCloseSeconds > 0 && InterstitialShownFor >= options.AutoCloseSeconds) CloseInterstitial();
    }

    sealed class View(StandInBannerNetwork network, string adUnitId, BannerSize size, BannerPosition position) : IBannerView
    {
        internal readonly AdFill fill = new();

        // Like a phone's banner view: on screen as soon as it has a banner, until hidden.
        internal bool visible = true;

        public string AdUnitId { get; } = adUnitId;
        public BannerSize Size { get; } = size;
        public BannerPosition Position { get; } = position;

        public event Action? Loaded;

        public void LoadAd(AdRequest request) => fill.Request(network.options, network.Readiness);
        public void Show() => visible = true;
        public void Hide() => visible = false;

        internal void RaiseLoaded() => Loaded?.Invoke();
    }

    sealed class Interstitial(StandInBannerNetwork network, string adUnitId) : IInterstitialAd
    {
        internal readonly AdFill fill = new();

        public string AdUnitId { get; } = adUnitId;

        public event Action? Closed;

        public void LoadAd(AdRequest request) => fill.Request(network.options, network.Readiness);

        public bool IsLoaded() => fill.IsReady(network.Readiness);

        public void Show()
        {
            if (!IsLoaded() || network.showing != null) return;
            fill.Consume();
            network.showing = this;
            network.shownAt = GameTime.RealSeconds;
            network.InterstitialsShown++;
            Log.Info("ads: interstitial shown");
        }

        internal void RaiseClosed() => Closed?.Invoke();
    }
}
