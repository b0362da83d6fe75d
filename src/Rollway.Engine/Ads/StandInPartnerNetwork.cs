namespace Rollway.Engine;

/// <summary>
/// The desktop stand-in for the third network: one ad that loads after a short time and is shown either as an
/// interstitial or as the back-button ad. Closing the back-button ad quits the game, unless the player clicked the ad.
/// </summary>
public sealed class StandInPartnerNetwork : IPartnerAdNetwork
{
    readonly StandInAdOptions options;
    readonly AdFill fill = new();
    bool clicked;
    double shownAt;

    public StandInPartnerNetwork(StandInAdOptions? options) => this.options = options ?? new StandInAdOptions();

    public AdReadiness Readiness { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsLoaded => fill.IsReady(Readiness);

    public PartnerAdKind Showing { get; private set; }

    /// <summary>The scene object that asked for the back-button ad on screen.</summary>
    public string? BackButtonCaller { get; private set; }

    public double ShownFor => Showing == PartnerAdKind.None ? 0.0 : GameTime.RealSeconds - shownAt;

    public bool CanClose => Showing != PartnerAdKind.None && ShownFor >= options.CloseDelaySeconds;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("ads: partner network stand-in started");
    }

    /// <summary>Loads the next ad; the network starts itself on its first load, so a load alone is enough.</summary>
    public void LoadAd()
    {
        Initialize();
        fill.Request(options, Readiness);
    }

    public void ShowAd()
    {
        if (Showing != PartnerAdKind.None || !IsLoaded) return;
        Present(PartnerAdKind.Interstitial);
    }

    public bool OnBackPressed(string callerName)
    {
        if (Showing != PartnerAdKind.None)
        {
            // Back on the network's own ad closes it, as on a phone.
            Close();
            return true;
        }
        if (!IsLoaded) return false;
        BackButtonCaller = callerName;
        Present(PartnerAdKind.BackButton);
        return true;
    }

    /// <summary>The player closes the ad; after the back-button ad the network quits the game.</summary>
    public void Close()
    {
        var kind = Showing;
        if (kind == PartnerAdKind.None) return;
        Showing = PartnerAdKind.None;
        bool stay = clicked;
        clicked = false;
        if (kind == PartnerAdKind.BackButton && !stay)
        {
            Log.Info("ads: back-button ad closed; the game quits");
            Platform.Quit();
        }
    }

    /// <summary>The player clicks the ad: it closes, and the game stays open.</summary>
    public void ClickAd()
    {
        if (Showing == PartnerAdKind.None) return;
        clicked = true;
        Close();
    }

    public void Tick()
    {
        fill.Tick(Readiness);
        if (Showing == PartnerAdKind.Interstitial && options.AutoCloseSeconds > 0 && ShownFor >= options.AutoCloseSeconds) Close();
    }

    void Present(PartnerAdKind kind)
    {
        fill.Consume();
        Showing = kind;
        shownAt = GameTime.RealSeconds;
        Log.Info(kind == PartnerAdKind.BackButton ? "ads: back-button ad shown" : "ads: partner interstitial shown");
    }
}
