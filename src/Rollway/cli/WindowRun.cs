#nullable enable
using Rollway.Engine;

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
        return GameApp.InDataFolder(options, Play);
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
            var engine = host.Engine;
            engine.StoreBackend = store;
            if (options.TunnelScale is float scale) host.Renderer.ReducedScale = scale;
            try
            {
                GameApp.Start(engine, options, dataDir);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"rollway: {e.Message}");
                return 2;
            }
            var stats = new FrameStats(expected);
            bool captured = false;
            while (host.Running)
            {
                if (options.Frames is int f && host.Frames >= f) break;
                if (options.Seconds is double secs && GameTime.GameSeconds >= secs - 1e-9) break;
                if (options.ScreenshotPath != null && IsLastFrame(options, host))
                {
                    host.CaptureNextFrame(options.ScreenshotPath);
                    captured = true;
                }
                host.RunFrame();
                stats.FrameDone(host.Engine);
            }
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
