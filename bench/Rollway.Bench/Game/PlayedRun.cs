using Rollway.Engine;

namespace Rollway.Bench.Game;

/// <summary>The gameplay scene on the headless host with the built-in player, played for a number of frames.</summary>
public static class PlayedRun
{
    public static HeadlessHost Start(int frames)
    {
        var host = new HeadlessHost(new MemoryStore());
        Rand.Seed(1);
        Log.ConsoleLevel = LogLevel.Error;
        host.Engine.Scenes.Register("Playing", Scenes.PlayingScene.Build);
        Rollway.World.Textures.GameTextures.RegisterAll();
        host.Engine.Scenes.Load("Playing");
        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        host.Step(frames);
        return host;
    }
}
