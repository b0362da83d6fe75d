using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>
/// The pause: the HUD's pause button, P, a gamepad's Start and the window losing the focus pause a run that is
/// playing; the pause panel offers Resume, the settings and steering panels, and the way back to the start menu. The
/// game's clock stands still while the panel is open, so nothing rolls on behind it.
/// </summary>
public class PauseUI : Behaviour, IListener
{
    public static PauseUI? Instance { get => instanceHere.Value; private set => instanceHere.Value = value; }
    static readonly EngineLocal<PauseUI?> instanceHere = new();

    public SceneObject? panel;
    bool hadFocus = true;

    protected override void Awake() => Instance = this;

    // Its object is live when a run starts, so the run's start finds it among the listeners.
    protected override void Start() => panel?.SetActive(false);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        TimeFreeze.Release(this);
    }

    protected override void Update()
    {
        bool focus = Platform.HasFocus;
        if (hadFocus && !focus && GameApp.PauseOnFocusLoss) Pause();
        hadFocus = focus;
    }

    /// <summary>Pauses a run that is playing; in any other state nothing happens.</summary>
    public void Pause()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.state != GameManager.State.Playing) return;
        SoundManager.Click();
        gm.Gamepause();
    }

    public void Resume()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.state != GameManager.State.Pause) return;
        SoundManager.Click();
        gm.UnPause();
    }

    public void OpenSettings() => MenuManager.Instance?.OpenSettings(true);

    public void OpenSteering() => MenuManager.Instance?.OpenSetController(true);

    /// <summary>Ends the run as a game over would (its best distance kept and sent) and goes back to the start menu.</summary>
    public void BackToMenu()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.state != GameManager.State.Pause) return;
        SoundManager.Click();
        gm.CheckHighScoreAndSubmitScore();
        SceneObject.FindObjectOfType<RunRecorder>()?.Finish("left for the menu");
        Log.Info("run left for the start menu");
        // The menu shows on this load, whatever a replay asked for before.
        GlobalValue.restartAndStartGameImmediately = false;
        var scenes = GameEngine.Current?.Scenes;
        scenes?.LoadAsync(scenes.Active.Name);
    }

    public void IPause()
    {
        panel?.SetActive(true);
        TimeFreeze.Hold(this);
        Log.Info("pause panel shown");
    }

    public void IUnPause()
    {
        panel?.SetActive(false);
        TimeFreeze.Release(this);
        Log.Info("pause panel closed");
    }

}
