using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>The rating prompt: shown after a game over on a real-time schedule, freezing the game while open; pays once.</summary>
public class RateMeController : Behaviour, IListener
{
    public static RateMeController? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<RateMeController?> instanceHere = new();

    public List<float> delayShowUp = new();
    public int currentRate;
    public float lastShowUpTime;
    public List<int> showRateAtLevel = new();
    public string appURL = "";
    public int rewarded = 100;
    public Label? rewardedTxt;
    public SceneObject? panel;

    protected override void Awake() => Instance = this;

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        TimeFreeze.Release(this);
    }

    protected override void Start()
    {
        panel?.SetActive(false);
        if (rewardedTxt != null) rewardedTxt.Text = "GET FREE " + rewarded + " COINS";
    }

    public void ShowRateMe()
    {
        if (GlobalValue.isRatedMe) return;
        // A schedule shorter than its cap: the last entry keeps applying.
        float delay = delayShowUp.Count == 0 ? 0f : delayShowUp[Math.Min(currentRate, delayShowUp.Count - 1)];
        if (!(GameTime.RealtimeSinceStartup - lastShowUpTime > delay)) return;
        lastShowUpTime = GameTime.RealtimeSinceStartup;
        TimeFreeze.Hold(this);
        panel?.SetActive(true);
        currentRate = Math.Min(currentRate + 1, showRateAtLevel.Count);
    }

    public void Rate()
    {
        // Only a web address is handed to the desktop; an empty or other link opens nothing, and the reward still stands.
        if (!string.IsNullOrEmpty(appURL)) Platform.OpenUrl(appURL);
        GlobalValue.isRatedMe = true;
        GlobalValue.StoreDiamond = GlobalValue.StoreDiamond + rewarded;
        Close();
    }

    public void Close()
    {
        TimeFreeze.Release(this);
        SoundManager.Click();
        panel?.SetActive(false);
    }

    public void ISuccess() => CallLater(ShowRateMe, 1f);

}
