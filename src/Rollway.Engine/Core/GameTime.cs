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
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Scaled frame delta outside of fixed steps.</summary>
    public static float FrameDelta { get; internal set; }

    /// <summary>Real time the last frame took, before any clamp or time scale (a stall shows here at its full length).</summary>
    public static float RealDeltaTime { get; internal set; }

    /// <summary>Frame delta before the time scale (still clamped).</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Factor applied to game time; 0 stops physics, scaled waits and scaled deltas.</summary>
    public static float TimeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }
    static float scale = 1f;

    /// <summary>Seconds of scaled game time since start.</summary>
    public static float Time => (float)GameSeconds;

    /// <summary>Seconds of scaled game time since start, at full precision.</summary>
    public static double GameSeconds { get; internal set; }

    /// <summary>Seconds of real time since the application started (not scaled, not paused).</summary>
    public static float RealtimeSinceStartup => (float)RealSeconds;

    public static double RealSeconds { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>True while the engine runs fixed steps (FixedUpdate, physics, contact callbacks).</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        FrameDelta = 0; UnscaledDeltaTime = 0; RealDeltaTime = 0; scale = 1f; GameSeconds = 0; RealSeconds = 0; FrameCount = 0; InFixedStep = false;
    }
}
