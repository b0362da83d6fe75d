using System.Runtime.CompilerServices;
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Sound;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

/// <summary>A store that notes every key written to it, so that a test can tell a refusal from a purchase.</summary>
sealed class WriteLog : MemoryStore
{
    public readonly List<string> Keys = new();
    protected override void Written(string key, object value) => Keys.Add(key);
}

/// <summary>The real gameplay scene on the headless host: the menus, the HUD, the shop and the panels as the game builds them.</summary>
sealed class PlayingRig : IDisposable
{
    public readonly WriteLog Store = new();
    public readonly HeadlessHost Host;

    /// <summary>The scene is built after the run's generator is seeded with <paramref name="seed"/>, when one is given.</summary>
    public PlayingRig(int diamonds = 100, int? seed = null)
    {
        Host = new HeadlessHost(Store);
        if (seed is int s) Rand.Seed(s);
        GlobalValue.StoreDiamond = diamonds;
        Host.Engine.Scenes.Register(GameApp.PlayingScene, PlayingScene.Build);
        Host.Engine.Scenes.Load(GameApp.PlayingScene);
        Host.Step(2);
        Store.Keys.Clear();
        Host.SilentAudio.Clear();
    }

    public void Dispose() => Host.Dispose();

    public MenuManager Menu => MenuManager.Instance.Wired();
    public GameManager Game => GameManager.Instance.Wired();
    public BallController Ball => Game.Ball.Wired();
    public ShopControllerUI Shop => ShopControllerUI.Instance.Wired();
    public SoundManager Sound => SoundManager.Instance.Wired();

    public static T Find<T>() where T : class => SceneObject.FindObjectOfType<T>(true).Wired();

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Names of the clips played since the rig was built (or the last <see cref="ClearSounds"/>).</summary>
    public List<string> Sounds()
    {
        var names = new List<string>();
        foreach (var p in Host.SilentAudio.Record) if (!p.Loop) names.Add(p.Clip);
        return names;
    }

    public void ClearSounds() => Host.SilentAudio.Clear();

    /// <summary>Starts a run from the menu and lets the scene run a few frames.</summary>
    public void Play()
    {
        Menu.Play();
        Step(3);
    }

    /// <summary>Ends the run at once (as the delayed call of a fall or a crash does) and lets the screens react.</summary>
    public void GameOver()
    {
        Game.GameOver();
        Step();
    }

    public bool Shown(SceneObject? panel, [CallerArgumentExpression(nameof(panel))] string what = "") => panel.Wired(what).ActiveInHierarchy;
}
