using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Cli;

/// <summary>Runs the game in a desktop window until it is closed, or for a number of frames or seconds; then the screenshot and the report.</summary>
public static class WindowRun
{
    public static int Run(LaunchOptions options)
    {
        // A display that does not answer is told in one line, before the data folder is taken or anything is logged.
        string? problem = Display.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine($"rollway: {problem}");
            return 1;
        }
        return options.ReplayPath != null ? Film(options) : GameApp.InDataFolder(options, Play);
    }

    /// <summary>
    /// --replay in the window: the recorded session played again as a film, in a window of the recorded size. The frames
    /// before the kept run are played undrawn (fast), the run is drawn at the pace it was recorded, with its HUD;
    /// the player's input is not read, but for Escape, which ends the film.
    /// </summary>
    static int Film(LaunchOptions options)
    {
        if (options.ReplayPath is not { } path || !ReplayRun.TryRead(path, out var recording)) return 2;
        WindowHost host;
        try { host = new WindowHost(new WindowSettings { Width = recording.WindowWidth, Height = recording.WindowHeight }, 0); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"rollway: {e.Message}");
            return 1;
        }
        bool saved;
        using (host)
        {
            host.SetIcons(WindowIcons());
            saved = PlayFilm(host, recording, options.ScreenshotPath);
        }
        if (options.ThenPlay != null) WatchBest.StartGame(["--data-dir", options.ThenPlay]);
        return saved ? 0 : 1;
    }

    /// <summary>
    /// Plays the recording as a film on the host's engine until its end, Escape or the window's close; false when a
    /// screenshot was asked for and could not be saved.
    /// </summary>
    static bool PlayFilm(WindowHost host, Recording recording, string? screenshot)
    {
        string scratch = Directory.CreateTempSubdirectory("rollway-film-").FullName;
        var engine = host.Engine;
        var (tape, input) = ReplayRun.Prepare(engine, Platform.Backend, recording, Input.Backend, scratch);
        Caption();
        var renderer = engine.Renderer;
        var o = recording.Outcome;
        // A second of what came before the run (the press that started it), the run, and two seconds after its end.
        int from = Math.Max(0, o.StartFrame - 60), until = Math.Min(recording.Frames.Count, o.EndFrame) + 120;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double filmTime = 0, real = 0;
        for (int i = 0; i < until && host.Running; i++)
        {
            bool drawn = i >= from;
            engine.Renderer = drawn ? renderer : null;
            double dt = i < recording.Frames.Count ? recording.Frames[i].Delta : 1.0 / 60.0;
            real = i < recording.Frames.Count ? recording.Frames[i].Real : real + dt;
            if (drawn && screenshot != null && i == until - 1) host.CaptureNextFrame(screenshot);
            engine.RunFrame(dt, real);
            tape.EndFrame(dt);
            if (!drawn) continue;
            Audio.Backend.Update();
            if (input.Live?.IsKeyPressed(Key.Escape) == true) break;
            // At the pace it was recorded: each frame shown for its own time step.
            filmTime += Math.Min(dt, GameTime.MaximumDeltaTime);
            double ahead = filmTime - wall.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            else if (ahead < -0.25) filmTime = wall.Elapsed.TotalSeconds;
        }
        engine.Renderer = renderer;
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        return screenshot == null || host.Renderer.LastCaptureSaved;
    }

    /// <summary>
    /// WATCH BEST from the start menu: the session's engine gives way to a film of the kept best run in the same
    /// window, then a fresh session starts on the start menu with the same store. A file that cannot be read is said
    /// in the log, and the menu stays. The session's tape, the one now recording.
    /// </summary>
    static RunTape WatchFilm(WindowHost host, string path, LaunchOptions options, string dataDir, IStore store, RunTape tape)
    {
        if (!ReplayRun.TryRead(path, out var recording))
        {
            Log.Error($"the best run's replay {path} cannot be played");
            WatchBest.Decline();
            return tape;
        }
        // A best run's replay still being written is finished before its session is let go.
        tape.LastSave.Wait();
        host.StartNewEngine();
        PlayFilm(host, recording, screenshot: null);
        host.StartNewEngine();
        Log.Info("the film is over: back to the start menu");
        return Begin(host, options, dataDir, store, GameApp.PlayingScene);
    }

    /// <summary>Gives the host's engine the store and starts the game on it; throws ArgumentException for an unknown scene.</summary>
    static RunTape Begin(WindowHost host, LaunchOptions options, string dataDir, IStore store, string? scene = null)
    {
        host.Engine.StoreBackend = store;
        return GameApp.Start(host.Engine, options, dataDir, firstScene: scene);
    }

    /// <summary>A line over the film saying what it is and how to leave it; it takes no input, so the run plays as recorded.</summary>
    static void Caption()
    {
        var canvas = UiBuild.Canvas("FilmCaption", sortOrder: 50);
        canvas.SceneObject.KeepAlive();
        // Under the HUD's level, clear of the distance, of the pause button and of the game-over card.
        var label = UiBuild.Label(canvas.SceneObject, "Caption", UiRect.At(UiAnchor.TopLeft, 22, 82, 150, 28), "WATCHING · ESC", 18,
            HorizontalAlign.Left, UiTheme.Accent);
        label.Bold = true;
    }

    static int Play(LaunchOptions options, string dataDir, IStore store)
    {
        int expected = options.Frames ?? (int)Math.Ceiling((options.Seconds ?? 0) * 60);
        WindowHost host;
        try
        {
            var settings = new WindowSettings { Width = options.WindowWidth, Height = options.WindowHeight };
            if (options.Fps is int fps)
            {
                settings.TargetFrameRate = fps;
                settings.LockFrameRate = true;
                settings.VSync = fps > 0;
            }
            host = new WindowHost(settings, expected);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"rollway: {e.Message}");
            return 1;
        }
        using (host)
        {
            // Drawn once the window is open: work done before it opens only delays the window.
            host.SetIcons(WindowIcons());
            if (options.TunnelScale is float scale) host.Renderer.ReducedScale = scale;
            RunTape tape;
            try
            {
                tape = Begin(host, options, dataDir, store);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"rollway: {e.Message}");
                return 2;
            }
            var stats = new FrameStats(expected);
            bool captured = false;
            bool limited = false;
            while (host.Running)
            {
                if (options.Frames is int f && host.Frames >= f) { limited = true; break; }
                if (options.Seconds is double secs && GameTime.GameSeconds >= secs - 1e-9) { limited = true; break; }
                if (options.ScreenshotPath != null && IsLastFrame(options, host))
                {
                    host.CaptureNextFrame(options.ScreenshotPath);
                    captured = true;
                }
                host.RunFrame();
                stats.FrameDone(host.Engine);
                tape.EndFrame(host.LastDelta);
                if (WatchBest.Requested is { } film) tape = WatchFilm(host, film, options, dataDir, store, tape);
            }
            if (limited) tape.KeepRunSoFar();
            // A best run's replay still being written is finished before the process ends.
            tape.LastSave.Wait();
            int code = 0;
            if (options.ScreenshotPath != null)
            {
                // The run ended other than foreseen (the window was closed, or time ran differently): draw once more to save it.
                if (!captured) { host.CaptureNextFrame(options.ScreenshotPath); host.RunFrame(); }
                if (!host.Renderer.LastCaptureSaved) code = 1;
            }
            GameApp.WriteReport(options, stats, host.Engine, report => AddWindowFields(report, host));
            return code;
        }
    }

    /// <summary>The icon in the sizes a title bar, a task bar and a window switcher use.</summary>
    static List<Texture2D> WindowIcons() =>
        World.Textures.GameIcon.Sizes.Where(s => s <= 256).Select(World.Textures.GameIcon.Make).ToList();

    /// <summary>Whether the frame about to run is the last one a --frames or --seconds run draws.</summary>
    static bool IsLastFrame(LaunchOptions options, WindowHost host)
    {
        if (options.Frames is int f) return host.Frames == f - 1;
        if (options.Seconds is double s) return GameTime.GameSeconds + GameTime.FrameDelta >= s - 1e-9;
        return false;
    }

    /// <summary>The report's window figures: the frame times, the draw calls and the last frame's parts.</summary>
    static void AddWindowFields(RunReport report, WindowHost host)
    {
        var (median, p95, max) = host.FrameTimeSummary();
        report.Set("window", $"{Platform.ScreenWidth}x{Platform.ScreenHeight}");
        report.Set("medianFrameMs", Math.Round(median, 3));
        report.Set("p95FrameMs", Math.Round(p95, 3));
        report.Set("p99FrameMs", Math.Round(host.FrameTimePercentile(99), 3));
        report.Set("maxFrameMs", Math.Round(max, 3));
        report.Set("meanFrameMs", Math.Round(host.FrameTimeMean(), 3));
        report.Set("frameMsHistogramEdges", WindowHost.HistogramEdgesMs);
        report.Set("frameMsHistogram", host.FrameTimeHistogram());
        report.Set("drawCalls", host.Renderer.DrawCalls);
        report.Set("culledRenderers", host.Renderer.Culled);
        report.Set("lastFrameWorldMs", Math.Round(host.Renderer.WorldMilliseconds, 3));
        report.Set("lastFrameUiMs", Math.Round(host.Renderer.UiMilliseconds, 3));
        report.Set("lastFramePresentMs", Math.Round(host.Renderer.PresentMilliseconds, 3));
    }
}
