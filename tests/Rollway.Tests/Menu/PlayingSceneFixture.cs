using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Menu;

/// <summary>The real gameplay scene on the headless host, loaded and settled, with a fresh in-memory store.</summary>
public sealed class PlayingSceneFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new MemoryStore());

    public void Dispose() => Host.Dispose();

    /// <summary>The scene is built after the run's generator is seeded with <paramref name="seed"/>, when one is given.</summary>
    public PlayingSceneFixture(bool restart = false, int? seed = null)
    {
        GlobalValue.restartAndStartGameImmediately = restart;
        if (seed is int s) Rand.Seed(s);
        Host.Engine.Scenes.Register("Playing", Rollway.Scenes.PlayingScene.Build);
        Host.Engine.Scenes.Load("Playing");
        Host.Step(2);
    }

    public GameManager Game => GameManager.Instance.Wired();
    public MenuManager Menu => MenuManager.Instance.Wired();

    /// <summary>Plays until the state is reached, failing after a minute of game time.</summary>
    public void RunUntil(GameManager.State state, double seconds = 60) =>
        Host.RunUntil(() => Game.state == state, $"the state {state} (it is {Game.state})", seconds);
}
