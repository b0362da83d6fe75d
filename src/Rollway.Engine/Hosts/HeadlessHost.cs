namespace Rollway.Engine;

/// <summary>
/// Runs the engine without a window, audio device or GPU: every frame lasts exactly 1/60 s (or <see cref="FrameSeconds"/>),
/// and so does the real-time clock. Its engine becomes the current one of the flow that makes the host; disposing the
/// host disposes the engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    public HeadlessHost(IStore? store = null)
    {
        Engine = new GameEngine();
        Engine.InputBackend = ScriptedInput;
        Engine.AudioBackend = SilentAudio;
        Engine.PlatformBackend = HeadlessPlatform;
        if (store != null) Engine.StoreBackend = store;
    }

    public void Dispose() => Engine.Dispose();

    public GameEngine Engine { get; }
    public ScriptedInput ScriptedInput { get; } = new();
    public SilentAudio SilentAudio { get; } = new();
    public HeadlessPlatform HeadlessPlatform { get; } = new();

    /// <summary>How long each frame lasts; 1/60 s unless a test asks for another frame rate.</summary>
    public double FrameSeconds { get; set; } = FrameTime;

    /// <summary>The virtual real-time clock: frames × the frame length.</summary>
    public double RealSeconds { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Runs frames one after another.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frames++;
            RealSeconds = Frames * FrameSeconds;
            Engine.RunFrame(FrameSeconds, RealSeconds);
        }
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until the condition holds; throws, naming <paramref name="awaited"/>, when <paramref name="maxSeconds"/> of game frames pass first.</summary>
    public void RunUntil(Func<bool> condition, string awaited, double maxSeconds = 60)
    {
        int before = Frames;
        if (!TryRunUntil(condition, maxSeconds))
            throw new TimeoutException($"waited {Frames - before} frames ({(Frames - before) * FrameSeconds:0.##} s) for {awaited}, and it never came");
    }

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool TryRunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        int limit = (int)Math.Round(maxSeconds / FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
