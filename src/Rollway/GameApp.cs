using Rollway.Cli;
using Rollway.Common;
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway;

/// <summary>Boots the game on a host: data folder, log, store, randomness, and the build's scenes.</summary>
public static class GameApp
{
    public const string SplashScene = "Splash";
    public const string PlayingScene = "Playing";

    /// <summary>
    /// Takes the data folder (throws <see cref="DataFolderInUseException"/> when another copy of the game has it), opens
    /// the log there; the folder and its lock.
    /// </summary>
    static (string Folder, DataFolderLock Lock) PrepareData(LaunchOptions options)
    {
        string dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolders.DefaultData();
        try { Directory.CreateDirectory(dataDir); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var folderLock = DataFolderLock.Take(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "rollway.log"));
        Log.Info($"{GameVersion.Line} started");
        return (dataDir, folderLock);
    }

    /// <summary>
    /// Takes the data folder, opens the store there and runs <paramref name="play"/> with both (it hands the store to
    /// its host's engine), then shuts down; a folder another copy of the game holds is said in one line, with exit code 1.
    /// </summary>
    public static int InDataFolder(LaunchOptions options, Func<LaunchOptions, string, IStore, int> play)
    {
        (string Folder, DataFolderLock Lock) data;
        try { data = PrepareData(options); }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"rollway: {e.Message}");
            return 1;
        }
        var open = new OpenData(SqliteStore.OpenOrRecover(data.Folder), data.Lock);
        EventHandler atExit = (_, _) => open.Shutdown();
        AppDomain.CurrentDomain.ProcessExit += atExit;
        try { return play(options, data.Folder, open.Store); }
        finally
        {
            AppDomain.CurrentDomain.ProcessExit -= atExit;
            open.Shutdown();
        }
    }

    /// <summary>What a launch holds open in its data folder: at exit (once), the store writes what it still holds and closes, the log closes, and the folder is let go.</summary>
    sealed class OpenData(IStore store, DataFolderLock folderLock)
    {
        int shut;

        public IStore Store => store;

        public void Shutdown()
        {
            if (Interlocked.Exchange(ref shut, 1) == 1) return;
            (store as IDisposable)?.Dispose();
            Log.CloseFile();
            folderLock.Dispose();
        }
    }

    /// <summary>Ads as the settings say, off when the command line says off; the built-in player's interstitials close themselves.</summary>
    static AdSettings LaunchAds(LaunchOptions options)
    {
        var ads = AdSettings.Load();
        ads.Enabled &= options.AdsEnabled;
        if (options.Autoplay) ads.AutoCloseSeconds = 3;
        return ads;
    }

    /// <summary>Registers the game's textures, then the build's scenes in build order: the splash first, then the gameplay scene.</summary>
    public static void RegisterScenes(GameEngine engine, LaunchOptions options)
    {
        World.Textures.GameTextures.RegisterAll();
        engine.Scenes.Register(SplashScene, Scenes.SplashScene.Build);
        engine.Scenes.Register(PlayingScene, Scenes.PlayingScene.Build);
        engine.Scenes.Register("demo", Scenes.DemoScene.Build);
        engine.Scenes.Register("tunnel", Scenes.TunnelScene.For(options.Preset));
    }

    /// <summary>Started with --dev: the developer keys act (left Control + R erases the saved data).</summary>
    public static bool DevKeys { get => devKeysHere.Value; set => devKeysHere.Value = value; }
    static readonly EngineLocal<bool> devKeysHere = new();

    /// <summary>Whether a run pauses when the window loses the focus; not while the built-in player plays.</summary>
    public static bool PauseOnFocusLoss { get => pauseOnFocusLossHere.Value; set => pauseOnFocusLossHere.Value = value; }
    static readonly EngineLocal<bool> pauseOnFocusLossHere = new(() => true);

    /// <summary>The scene a launch starts in.</summary>
    public static string FirstScene(LaunchOptions options) => options.Scene ?? SplashScene;

    /// <summary>Wall-clock seconds from the process's start to the first start menu ready on screen (0 until then).</summary>
    public static double StartMenuSeconds { get => startMenuSecondsHere.Value; private set => startMenuSecondsHere.Value = value; }
    static readonly EngineLocal<double> startMenuSecondsHere = new();

    /// <summary>Called by the menu when it first shows: notes how long the launch took.</summary>
    internal static void MenuReady()
    {
        GameEngine.Current?.MarkLaunchDone();
        if (StartMenuSeconds > 0) return;
        StartMenuSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info($"start menu ready {StartMenuSeconds:0.000} s after launch");
    }

    /// <summary>
    /// Seeds the run's generator, registers the scenes, starts the first one and, when asked, the built-in player;
    /// throws ArgumentException for an unknown scene. The session is recorded from here on by the tape it returns; with
    /// <paramref name="replay"/> it starts as the recorded launch did and plays that recording's input instead;
    /// <paramref name="firstScene"/>, when given, is started in place of the launch's first scene.
    /// </summary>
    public static RunTape Start(GameEngine engine, LaunchOptions options, string? dataDir, Recording? replay = null, ReplayInput? replayInput = null,
        string? firstScene = null)
    {
        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        engine.Random.Seed(unchecked((ulong)seed));
        Online.LeaderboardBackend.UseDataFolder(dataDir);
        var ads = replay != null ? Sessions.AdSettingsOf(replay) : LaunchAds(options);
        AdSetup.Configure(ads);
        DevKeys = replay?.DevKeys ?? options.Dev;
        PauseOnFocusLoss = replay?.PauseOnFocusLoss ?? !options.Autoplay;
        RegisterScenes(engine, options);
        // In a window the textures a run shows first are made on another thread while the splash and the menu show
        // (the tunnel's later looks and the later level numbers a level ahead of their use); without one they are
        // made only if something reads their pixels.
        if (engine.Renderer != null)
            _ = Resources.PrepareInBackground(World.Textures.GameTextures.PlayPaths(GlobalValue.ballPickedID, World.TunnelController.FirstLayers(), 2));
        string first = replay?.FirstScene ?? firstScene ?? FirstScene(options);
        engine.Scenes.Load(first);
        RunStats.Reset();
        if (replay != null)
        {
            new SceneObject("ReplayDriver").AddComponent<ReplayDriver>(d => { d.recording = replay; d.input = replayInput; });
        }
        else if (options.Autoplay)
        {
            // A person's keys are held under the recorder, so that the recording sees them as it sees the keyboard.
            KeyOverlay? keys = null;
            if (options.AutoplayPersona != null) Input.Backend = keys = new KeyOverlay(Input.Backend);
            new SceneObject("AutoPlayer").AddComponent<AutoPlayer>(a =>
            {
                a.persona = options.AutoplayPersona;
                a.seed = seed;
                a.keys = keys;
            });
        }
        var tape = new SceneObject("RunTape").AddComponent<RunTape>();
        var header = Sessions.Header(seed, Platform.ScreenWidth, Platform.ScreenHeight, first, ads, PauseOnFocusLoss, DevKeys, replay?.DailyDate ?? DailyRun.Today);
        RecordingInput? recorder = null;
        if (replay == null)
        {
            Input.Backend = recorder = new RecordingInput(Input.Backend);
            tape.KeepFolder = dataDir;
        }
        tape.Begin(header, recorder);
        // With a sound device the music is made (or read from its cache) in the background while the splash shows.
        if (Audio.Backend.HasDevice && dataDir != null) _ = Sound.SoundBank.PrepareAsync(Path.Combine(dataDir, "cache"));
        return tape;
    }

    /// <summary>Adds the game's own figures to the report: the runs, how far and how they ended, and the live objects.</summary>
    public static void FillReport(RunReport report, GameEngine engine)
    {
        SceneObject.FindObjectOfType<RunRecorder>()?.Finish("still running");
        var runs = RunStats.Runs;
        int best = 0, bestLevels = 0, diamonds = 0, finished = 0;
        foreach (var r in runs)
        {
            best = Math.Max(best, r.distance);
            bestLevels = Math.Max(bestLevels, r.levelsPassed);
            diamonds += r.diamonds;
            if (r.ended != "still running") finished++;
        }
        report.Set("version", GameVersion.Text);
        report.Set("runs", runs.Count);
        report.Set("finishedRuns", finished);
        report.Set("gameOvers", RunStats.GameOvers);
        report.Set("continues", RunStats.Continues);
        report.Set("bestDistance", best);
        report.Set("bestLevelsPassed", bestLevels);
        report.Set("diamondsCollected", diamonds);
        report.Set("maxPiecesAlive", RunStats.MaxPiecesAlive);
        var pool = engine.FindService<TemplatePool>();
        report.Set("piecesBuilt", pool?.Built ?? 0);
        report.Set("piecesReused", pool?.Reused ?? 0);
        report.Set("storedBestDistance", GlobalValue.BestDistance);
        report.Set("liveObjects", engine.CountLiveObjects());
        var phases = new Dictionary<string, double>();
        int frames = Math.Max(1, GameTime.FrameCount);
        for (int i = 0; i < GameEngine.PhaseNames.Length; i++)
            phases[GameEngine.PhaseNames[i]] = Math.Round(engine.PhaseTicks[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames, 4);
        report.Set("phaseMsPerFrame", phases);
        var phaseBytes = new Dictionary<string, double>();
        for (int i = 0; i < GameEngine.PhaseNames.Length; i++)
            phaseBytes[GameEngine.PhaseNames[i]] = Math.Round(engine.PhaseAllocatedBytes[i] / (double)frames, 1);
        report.Set("phaseAllocatedBytesPerFrame", phaseBytes);
        if (StartMenuSeconds > 0) report.Set("startMenuSeconds", Math.Round(StartMenuSeconds, 3));
        report.Set("runTable", runs);
    }

    /// <summary>
    /// Writes the --report file when one was asked for: the engine's figures, the game's, then the host's own
    /// (<paramref name="hostFields"/>); a file that cannot be written is logged.
    /// </summary>
    public static void WriteReport(LaunchOptions options, FrameStats stats, GameEngine engine, Action<RunReport>? hostFields = null)
    {
        if (options.ReportPath == null) return;
        var report = new RunReport(RunReportValues.Default);
        report.SetEngineFields(stats);
        FillReport(report, engine);
        hostFields?.Invoke(report);
        try { report.WriteTo(options.ReportPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"report {options.ReportPath} cannot be written: {e.Message}");
        }
    }
}
