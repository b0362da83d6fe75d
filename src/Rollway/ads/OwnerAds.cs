using Rollway.Engine;

namespace Rollway;

/// <summary>The house cross-promotion panel: shown at most once per span of real time, and it opens its link.</summary>
public class OwnerAds : Behaviour
{
    static OwnerAds? instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<OwnerAds?> instanceHere = new();

    /// <summary>The live panel, or null when the scene has none.</summary>
    public static OwnerAds? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The house-ad panel, hidden at start.</summary>
    public SceneObject? adsContainer;

    /// <summary>The page the panel opens; an http or https address, or empty for none.</summary>
    public string openLink = "";

    /// <summary>Seconds of real time between two house ads.</summary>
    public int realTimeRate = 600;

    protected override void Awake() => instance = this;

    protected override void Start() => adsContainer?.SetActive(false);

    public bool isAllowedShowAd() => GameTime.RealtimeSinceStartup > GlobalValue.lastTimeShowOwnerAds + realTimeRate;

    public void ShowOwnerAds()
    {
        GlobalValue.lastTimeShowOwnerAds = GameTime.RealtimeSinceStartup;
        adsContainer?.SetActive(true);
    }

    public void OpenLink()
    {
        if (!string.IsNullOrEmpty(openLink)) Platform.OpenUrl(openLink);
        SceneObject.SetActive(false);
    }
}
