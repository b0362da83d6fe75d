using System.Diagnostics;
using Rollway.Engine.Backends.Raylib;
using Rl = Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Runs the engine in a desktop window with raylib: real time from a stopwatch, the raylib input, audio and platform
/// backends, the raylib renderer, F11 for full screen, and Escape left to the game (it is the back key).
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly Stopwatch clock = new();
    readonly RaylibRenderer renderer;
    readonly RaylibAudio audio;
    readonly double[] frameMs;
    int frameCount;
    double lastFrameStart;
    int targetFps;
    bool closed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> (with a one-line reason) when there is no display to open it on.</summary>
    public WindowHost(WindowSettings settings = null, int expectedFrames = 0)
    {
        settings ??= new WindowSettings();
        string problem = DisplayProbe.Problem();
        if (problem != null) throw new InvalidOperationException(problem);
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        if (settings.Hidden) flags |= Rl.ConfigFlags.HiddenWindow;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3?)");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(160, 160);
        // The host paces frames itself, so that it can tell the time a frame took from the time it waited.
        Rl.Raylib.SetTargetFPS(0);
        targetFps = settings.TargetFrameRate;

        Input.Reset();
        Input.Backend = new RaylibInput();
        var sound = settings.Audio ? RaylibAudio.Open() : new SilentAudio();
        audio = sound as RaylibAudio;
        Audio.Backend = sound;
        Platform.Backend = new RaylibPlatform(fps => targetFps = fps);
        Engine = new Engine();
        renderer = new RaylibRenderer();
        Engine.Renderer = renderer;
        frameMs = new double[Math.Max(expectedFrames, 4096)];
        clock.Start();
    }

    public Engine Engine { get; }
    public RaylibRenderer Renderer => renderer;

    /// <summary>Frames run so far.</summary>
    public int Frames => frameCount;

    public int TargetFrameRate { get => targetFps; set => targetFps = value; }

    /// <summary>False once the window's close button was pressed or the game asked to quit.</summary>
    public bool Running => !closed && !Engine.QuitRequested && !Rl.Raylib.WindowShouldClose();

    /// <summary>Gives the window its icon in several sizes (the desktop picks the one it needs).</summary>
    public void SetIcons(IReadOnlyList<Texture2D> icons) => RaylibWindowIcon.Set(icons);

    /// <summary>Saves the next frame drawn as a PNG.</summary>
    public void CaptureNextFrame(string path) => renderer.CapturePath = path;

    /// <summary>Runs one frame: input, the engine's frame (which draws), sound, then waits out the rest of the frame's time.</summary>
    public void RunFrame()
    {
        double start = clock.Elapsed.TotalSeconds;
        double dt = frameCount == 0 ? 1.0 / 60.0 : start - lastFrameStart;
        lastFrameStart = start;
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) Rl.Raylib.ToggleBorderlessWindowed();
        Engine.RunFrame(dt, start);
        Audio.Backend.Update();
        double busy = (clock.Elapsed.TotalSeconds - start) * 1000.0;
        frameMs[frameCount % frameMs.Length] = busy;
        frameCount++;
        Pace(start);
    }

    void Pace(double start)
    {
        if (targetFps <= 0) return;
        double until = start + 1.0 / targetFps;
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(64);
    }

    /// <summary>Time each frame took to run and draw (not the wait after it), in milliseconds, most recent frames last.</summary>
    public double[] FrameMilliseconds()
    {
        int n = Math.Min(frameCount, frameMs.Length);
        var copy = new double[n];
        for (int i = 0; i < n; i++) copy[i] = frameMs[(frameCount - n + i) % frameMs.Length];
        return copy;
    }

    /// <summary>A percentile (0..100) of the frame times, leaving out the first <paramref name="warmup"/> frames.</summary>
    public double FrameTimePercentile(double percentile, int warmup = 10)
    {
        var all = FrameMilliseconds();
        int skip = Math.Min(warmup, Math.Max(all.Length - 1, 0));
        if (all.Length - skip <= 0) return 0;
        var t = all.AsSpan(skip).ToArray();
        Array.Sort(t);
        return t[Math.Clamp((int)(t.Length * percentile / 100.0), 0, t.Length - 1)];
    }

    /// <summary>Median and 95th percentile of the frame times, leaving out the first <paramref name="warmup"/> frames (shader compiles, uploads).</summary>
    public (double Median, double P95, double Max) FrameTimeSummary(int warmup = 10)
    {
        var all = FrameMilliseconds();
        int skip = Math.Min(warmup, Math.Max(all.Length - 1, 0));
        if (all.Length - skip <= 0) return (0, 0, 0);
        var t = all.AsSpan(skip).ToArray();
        Array.Sort(t);
        return (t[t.Length / 2], t[Math.Min(t.Length - 1, (int)(t.Length * 0.95))], t[^1]);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        renderer.Dispose();
        audio?.Dispose();
        if (Audio.Backend == audio) Audio.Backend = new SilentAudio();
        Input.Backend = new ScriptedInput();
        Platform.Backend = new HeadlessPlatform();
        Rl.Raylib.CloseWindow();
    }
}
