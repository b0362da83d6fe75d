namespace Rollway.Engine;

/// <summary>The frame clock: scaled and unscaled deltas, time scale, game time and the real-time clock.</summary>
public static class GameTime
{
    /// <summary>Length of one physics step in seconds (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the loop accepts; a stall beyond it is clamped so that nothing tunnels.</summary>
    public const float MaximumDeltaTime = 0.1f;

    /// <summary>Most physics steps one frame may take.</summary>
    public const int MaxFixedStepsPerFrame = 5;


    /// <summary>Scaled frame delta; inside a fixed step it is the fixed step length (0 while time is stopped).</summary>
    public static float DeltaTime { get { var c = Now; return c.InFixedStep ? FixedDeltaTime : c.FrameDelta; } }

    /// <summary>Scaled frame delta outside of fixed steps.</summary>
    public static float FrameDelta { get => Now.FrameDelta; internal set => Now.FrameDelta = value; }

    /// <summary>Real time the last frame took, before any clamp or time scale (a stall shows here at its full length).</summary>
    public static float RealDeltaTime { get => Now.RealDeltaTime; internal set => Now.RealDeltaTime = value; }

    /// <summary>Frame delta before the time scale (still clamped).</summary>
    public static float UnscaledDeltaTime { get => Now.UnscaledDeltaTime; internal set => Now.UnscaledDeltaTime = value; }

    /// <summary>Factor applied to game time; 0 stops physics, scaled waits and scaled deltas.</summary>
    public static float TimeScale
    {
        get => Now.Scale;
        set => Now.Scale = value < 0f ? 0f : value;
    }

    /// <summary>Seconds of scaled game time since start.</summary>
    public static float Time => (float)GameSeconds;

    /// <summary>Seconds of scaled game time since start, at full precision.</summary>
    public static double GameSeconds { get => Now.GameSeconds; internal set => Now.GameSeconds = value; }

    /// <summary>Seconds of real time since the application started (not scaled, not paused).</summary>
    public static float RealtimeSinceStartup => (float)RealSeconds;

    public static double RealSeconds { get => Now.RealSeconds; internal set => Now.RealSeconds = value; }

    public static int FrameCount { get => Now.FrameCount; internal set => Now.FrameCount = value; }

    /// <summary>True while the engine runs fixed steps (FixedUpdate, physics, contact callbacks).</summary>
    public static bool InFixedStep { get => Now.InFixedStep; internal set => Now.InFixedStep = value; }

    /// <summary>The running engine's clock.</summary>
    static FrameClock Now => GameEngine.Running("GameTime").Clock;
}

/// <summary>One engine's clock, read through <see cref="GameTime"/>; a new engine starts at 0 with a time scale of 1.</summary>
internal sealed class FrameClock
{
    public float FrameDelta, RealDeltaTime, UnscaledDeltaTime, Scale = 1f;
    public double GameSeconds, RealSeconds;
    public int FrameCount;
    public bool InFixedStep;
}
