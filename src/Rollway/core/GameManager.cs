using System.Numerics;
using Rollway.Engine;
using Rollway.World;

namespace Rollway;

/// <summary>Owns the game state and tells every listener when it changes.</summary>
public class GameManager : Behaviour
{
    public enum State { Menu = 0, Playing = 1, Falling = 2, Pause = 3, GameOver = 4 }

    public static GameManager? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<GameManager?> instanceHere = new();

    public State state = State.Menu;
    public Vector3 vecBallHitPath = Vector3.Zero;
    public float rateRotate = 15;
    public float speedBallAllow = 15;
    public float moveXMin;
    public float moveXMax;
    /// <summary>The scene's ball and camera rig, found when the manager wakes; null in a scene that has none.</summary>
    public BallController? Ball;
    public CameraFollow? cameraFollow;
    public bool isUseRespawn;
    public List<IListener> listeners = new();

    /// <summary>The stored best distance (the daily run's own, on a daily run) when the run started: the game-over screen tells a new best by it.</summary>
    public int BestBeforeRun { get; private set; }

    public int currentLevel { get; set; }
    public int ballDistance { get; set; }

    protected override void Awake()
    {
        Instance = this;
        Ball = SceneObject.FindObjectOfType<BallController>();
        cameraFollow = SceneObject.FindObjectOfType<CameraFollow>();
        currentLevel = 0;
        Log.Info(StateNames[(int)state]);
    }

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        // Developer reset: left Control + R wipes the store and reloads the first scene, only when started with --dev
        // (on a desktop Control + R is a reload habit, and every saved value would be lost to it).
        if (GameApp.DevKeys && Input.GetKey(Key.LeftControl) && Input.GetKeyDown(Key.R))
        {
            Store.DeleteAll();
            GameEngine.Current?.Scenes.Load(0);
        }
    }

    public void StartGame()
    {
        BestBeforeRun = DailyRun.Active ? DailyRun.Best : GlobalValue.BestDistance;
        SetState(State.Playing);
        foreach (var b in SceneObject.FindObjectsOfType<Behaviour>())
            if (b is IListener l) listeners.Add(l);
        for (int i = 0; i < listeners.Count; i++) listeners[i].IPlay();
        Banner(false);
    }

    public void Gamepause()
    {
        Banner(true);
        SetState(State.Pause);
        for (int i = 0; i < listeners.Count; i++) listeners[i].IPause();
    }

    public void UnPause()
    {
        Banner(false);
        SetState(State.Playing);
        for (int i = 0; i < listeners.Count; i++) listeners[i].IUnPause();
    }

    public void Continue()
    {
        Banner(false);
        SetState(State.Playing);
        for (int i = 0; i < listeners.Count; i++) listeners[i].IOnRespawn();
    }

    public void GameOver()
    {
        if (state == State.GameOver) return;
        Banner(true);
        SetState(State.GameOver);
        CheckHighScoreAndSubmitScore();
        for (int i = 0; i < listeners.Count; i++) listeners[i].IGameOver();
    }

    public void GameOverDelay(float delay)
    {
        CheckHighScoreAndSubmitScore();
        CallLater(GameOver, delay);
    }

    public void BallFalling()
    {
        SetState(State.Falling);
        CallLater(GameOver, 1f);
        LeaderboardUI.Instance?.SubmitScore();
    }

    /// <summary>Sets the state and notes the change in the log (the end-to-end tests follow a run there).</summary>
    void SetState(State next)
    {
        state = next;
        Log.Info(StateNames[(int)next]);
    }

    static readonly string[] StateNames = { "game state Menu", "game state Playing", "game state Falling", "game state Pause", "game state GameOver" };

    public void NextLevel()
    {
        currentLevel++;
        TunnelController.Instance?.SwitchTunel();
    }

    public void CheckHighScoreAndSubmitScore()
    {
        // A daily run has a best and boards of its own.
        if (DailyRun.Active)
        {
            if (ballDistance > DailyRun.Best) DailyRun.Best = ballDistance;
        }
        else if (ballDistance > GlobalValue.BestDistance) GlobalValue.BestDistance = ballDistance;
        LeaderboardUI.Instance?.SubmitScore();
    }

    public void AddListener(IListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IListener listener) => listeners.Remove(listener);

    /// <summary>Shows or hides the banner ad when a banner controller with a banner view exists; otherwise nothing.</summary>
    static void Banner(bool show)
    {
        var ads = AdmobController.Instance;
        if (ads == null || ads.bannerView == null) return;
        if (show) ads.bannerView.Show();
        else ads.bannerView.Hide();
    }
}
