using Rollway.Cli;
using Rollway.Engine;

namespace Rollway;

/// <summary>Boots the game on a host: data folder, log, store, randomness, and the build's scenes.</summary>
public static class GameApp
{
    public const string SplashScene = "Splash";
    public const string PlayingScene = "Playing";

    /// <summary>Opens the log and the store in the data folder and seeds the generator.</summary>
    public static string PrepareData(LaunchOptions options)
    {
        string dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolders.DefaultData();
        try { Directory.CreateDirectory(dataDir); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Log.OpenFile(Path.Combine(dataDir, "rollway.log"));
        Store.Backend = SqliteStore.OpenOrRecover(dataDir);
        Online.LeaderboardBackend.UseDataFolder(dataDir);
        Rand.Seed(options.Seed ?? Environment.TickCount);
        return dataDir;
    }

    /// <summary>Registers the build's scenes in build order: the splash first, then the gameplay scene.</summary>
    public static void RegisterScenes(Engine.Engine engine, LaunchOptions options)
    {
        engine.Scenes.Register(SplashScene, Scenes.SplashScene.Build);
        engine.Scenes.Register(PlayingScene, Scenes.PlayingScene.Build);
        engine.Scenes.Register("demo", Scenes.DemoScene.Build);
    }

    /// <summary>The scene a launch starts in.</summary>
    public static string FirstScene(LaunchOptions options) => options.Scene ?? SplashScene;

    /// <summary>Adds the game's own figures to the report.</summary>
    public static void FillReport(RunReport report, Engine.Engine engine)
    {
        report.Set("liveObjects", engine.CountLiveObjects());
    }
}
