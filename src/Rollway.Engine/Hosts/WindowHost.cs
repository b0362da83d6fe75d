using System.Diagnostics;
using Rollway.Engine.Backends.Raylib;
using Rl = Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Runs the engine in a desktop window with raylib: real time from a stopwatch, the raylib input, audio and platform
/// backends, the raylib renderer, F11 for full screen, and Escape left to the game (it is the back key). The input is
/// looked at between frames too, so that no press shorter than a frame is lost.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly Stopwatch clock = new();
    readonly RaylibRenderer renderer;
    readonly RaylibAudio? audio;
    readonly RaylibInput input;
    readonly IAudioBackend sound;
    readonly RaylibPlatform platform;
    readonly double[] frameMs = new double[RecentFrames];
    readonly Reservoir frameTimes, warmupTimes = new(WarmupFrames);
    int frameCount;
    double lastFrameStart;
    int targetFps;
    bool closed, freshEngine;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> (with a one-line reason) when there is no display to open it on.</summary>
    public WindowHost(WindowSettings? settings = null, int expectedFrames = 0)
    {
        settings ??= new WindowSettings();
        string? problem = DisplayProbe.Problem();
        if (problem != null) throw new InvalidOperationException(problem);
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        if (settings.Hidden) flags |= Rl.ConfigFlags.HiddenWindow;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        RaylibLog.Install();
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3?)");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(160, 160);
        // The host paces frames itself, so that it can tell the time a frame took from the time it waited.
        Rl.Raylib.SetTargetFPS(0);
        targetFps = settings.TargetFrameRate;

        input = new RaylibInput();
        sound = settings.Audio ? RaylibAudio.Open() : new SilentAudio();
        audio = sound as RaylibAudio;
        bool locked = settings.LockFrameRate;
        platform = new RaylibPlatform(fps => { if (!locked) targetFps = fps; });
        renderer = new RaylibRenderer();
        Engine = NewEngine();
        frameTimes = new Reservoir(Reservoir.DefaultCapacity, expectedFrames);
        clock.Start();
    }

    public GameEngine Engine { get; private set; }

    /// <summary>
    /// Replaces the engine with a new one on the same window and devices, after disposing the old one: a window that
    /// several tests share (a process has one) gives each test an engine of its own, and the game a new session after
    /// something else played in the window. The new engine's first frame is given a frame's time, as the first one is.
    /// </summary>
    public GameEngine StartNewEngine()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        Engine.Dispose();
        freshEngine = true;
        return Engine = NewEngine();
    }

    GameEngine NewEngine()
    {
        var engine = new GameEngine { Renderer = renderer };
        engine.InputBackend = input;
        engine.AudioBackend = sound;
        engine.PlatformBackend = platform;
        return engine;
    }
    public RaylibRenderer Renderer => renderer;

    /// <summary>Frames run so far.</summary>
    public int Frames => frameCount;

    public int TargetFrameRate { get => targetFps; set => targetFps = value; }

    /// <summary>
    /// At an uncapped frame rate, show each frame only when the next one is drawn, so that the next frame's update
    /// runs while the rasteriser finishes this one (<see cref="RaylibRenderer.PresentLate"/>); a paced frame is
    /// shown before its wait. On unless a bench or a test turns it off.
    /// </summary>
    public bool PresentLateUncapped { get; set; } = true;

    /// <summary>False once the window's close button was pressed or the game asked to quit.</summary>
    public bool Running => !closed && !Engine.QuitRequested && !Rl.Raylib.WindowShouldClose();

    /// <summary>Gives the window its icon in several sizes (the desktop picks the one it needs).</summary>
    public void SetIcons(IReadOnlyList<Texture2D> icons) => RaylibWindowIcon.Set(icons);

    /// <summary>Saves the next frame drawn as a PNG.</summary>
    public void CaptureNextFrame(string path) => renderer.CapturePath = path;

    /// <summary>The time step the last frame was given, as the engine got it.</summary>
    public double LastDelta { get; private set; }

    /// <summary>Runs one frame: input, the engine's frame (which draws), sound, then waits out the rest of the frame's time.</summary>
    public void RunFrame()
    {
        // The clock in whole microseconds: finer than any frame needs, and a recorded session's clock packs small.
        double start = Math.Round(clock.Elapsed.Ticks / 10.0) / 1_000_000.0;
        double dt = frameCount == 0 || freshEngine ? 1.0 / 60.0 : start - lastFrameStart;
        freshEngine = false;
        lastFrameStart = start;
        LastDelta = dt;
        renderer.PresentLate = PresentLateUncapped && targetFps <= 0;
        Engine.RunFrame(dt, start);
        // A paced frame is shown before the wait, as soon as it is drawn.
        if (targetFps > 0) renderer.PresentPending();
        if (Input.GetKeyDown(Key.F11)) Rl.Raylib.ToggleBorderlessWindowed();
        Audio.Backend.Update();
        double busy = (clock.Elapsed.TotalSeconds - start) * 1000.0;
        frameMs[frameCount % frameMs.Length] = busy;
        (frameCount >= WarmupFrames ? frameTimes : warmupTimes).Add(busy);
        if (frameCount >= WarmupFrames) histogram[HistogramBin(busy)]++;
        frameCount++;
        Pace(start);
    }

    /// <summary>
    /// Waits out the frame, looking at the input about every millisecond meanwhile: a click or a key tap shorter than a
    /// frame is caught while it is down, and the next frame starts with the freshest input.
    /// </summary>
    void Pace(double start)
    {
        if (targetFps <= 0) return;
        double until = start + 1.0 / targetFps;
        while (true)
        {
            Input.Sample();
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(64);
        }
    }

    /// <summary>Frames kept for <see cref="FrameMilliseconds"/>.</summary>
    public const int RecentFrames = 4096;

    /// <summary>First frames left out of the frame-time figures (shader compiles, uploads).</summary>
    public const int WarmupFrames = 10;

    /// <summary>Time each of the last <see cref="RecentFrames"/> frames took to run and draw (not the wait after it), in milliseconds, most recent last.</summary>
    public double[] FrameMilliseconds()
    {
        int n = Math.Min(frameCount, frameMs.Length);
        var copy = new double[n];
        for (int i = 0; i < n; i++) copy[i] = frameMs[(frameCount - n + i) % frameMs.Length];
        return copy;
    }

    /// <summary>The frame times after the warm-up, of the whole run (all of them, or a uniform sample of a long run); a run too short for a warm-up counts all its frames.</summary>
    public Reservoir FrameTimes => frameTimes.Count > 0 ? frameTimes : warmupTimes;

    /// <summary>Mean of the frame times after the warm-up (exact, over the whole run).</summary>
    public double FrameTimeMean() => FrameTimes.Mean;

    /// <summary>Upper edges, in milliseconds, of the frame-time histogram's bins; the last bin holds everything slower.</summary>
    public static readonly double[] HistogramEdgesMs = { 2, 4, 6, 8, 10, 12, 14, 16.7, 20, 25, 33.3, 50, 100 };

    readonly long[] histogram = new long[HistogramEdgesMs.Length + 1];

    /// <summary>How many frames after the warm-up fell in each bin of <see cref="HistogramEdgesMs"/>, plus one bin for the slower ones (exact, over the whole run).</summary>
    public long[] FrameTimeHistogram() => (long[])histogram.Clone();

    static int HistogramBin(double ms)
    {
        int b = 0;
        while (b < HistogramEdgesMs.Length && ms > HistogramEdgesMs[b]) b++;
        return b;
    }

    /// <summary>A percentile (0..100) of the frame times after the warm-up.</summary>
    public double FrameTimePercentile(double percentile) => FrameTimes.Percentile(percentile);

    /// <summary>Median, 95th percentile and longest of the frame times after the warm-up.</summary>
    public (double Median, double P95, double Max) FrameTimeSummary()
    {
        var t = FrameTimes;
        return t.Count == 0 ? (0, 0, 0) : (t.Percentile(50), t.Percentile(95), t.Max);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        // The objects go first: their destroy hooks may still reach the devices and free what they drew with.
        Engine.Dispose();
        renderer.Dispose();
        audio?.Dispose();
        input.Dispose();
        Rl.Raylib.CloseWindow();
    }
}
