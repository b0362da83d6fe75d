namespace Rollway.Engine;

/// <summary>Per-frame measurements for the run report: frames, times and managed bytes allocated per frame, in bounded memory however long the run.</summary>
public sealed class FrameStats
{
    readonly Reservoir allocations;
    long lastAllocated, allocatingFrames;
    long launchAllocated = -1, launchFrames, launchAllThreads;
    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public FrameStats(int expectedFrames = 0)
    {
        allocations = new Reservoir(Reservoir.DefaultCapacity, expectedFrames);
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    readonly List<int> liveObjectSamples = new();
    readonly List<long> managedSamples = new();

    /// <summary>Minutes sampled at most (45 days of game time); later minutes are not added.</summary>
    public const int MaxMinuteSamples = 1 << 16;

    public int Frames => (int)Math.Min(allocations.Count, int.MaxValue);

    /// <summary>The managed bytes allocated in each frame: exact count, mean and largest, a uniform sample for percentiles.</summary>
    public Reservoir AllocatedBytes => allocations;

    /// <summary>Live scene objects, sampled once a minute of frames (3600 frames at 60 per second).</summary>
    public IReadOnlyList<int> LiveObjectsByMinute => liveObjectSamples;

    /// <summary>Managed heap size in bytes, sampled with the live objects.</summary>
    public IReadOnlyList<long> ManagedBytesByMinute => managedSamples;

    /// <summary>Frames between two samples of the live objects and the managed heap.</summary>
    public const int SampleEvery = 3600;
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Call right after each frame.</summary>
    public void FrameDone(GameEngine? engine = null)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        allocations.Add(now - lastAllocated);
        if (now - lastAllocated > 0) allocatingFrames++;
        // The frame in which the game said its launch was over is the launch's last.
        if (launchAllocated < 0 && engine != null && engine.LaunchDone)
        {
            launchAllocated = (long)allocations.Sum;
            launchFrames = allocations.Count;
            launchAllThreads = GC.GetTotalAllocatedBytes(precise: true);
        }
        if (engine != null && allocations.Count % SampleEvery == 0 && liveObjectSamples.Count < MaxMinuteSamples)
        {
            liveObjectSamples.Add(engine.CountLiveObjects());
            // A full collection first, so the sample is what is still alive, not garbage waiting for the collector.
            managedSamples.Add(GC.GetTotalMemory(true));
        }
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Median over frames of the managed bytes allocated in one frame.</summary>
    public long MedianAllocatedBytesPerFrame => AllocatedBytesPercentile(50);

    /// <summary>Mean over frames of the managed bytes allocated in one frame (every frame counted, spawns and loads too; exact).</summary>
    public double MeanAllocatedBytesPerFrame => allocations.Mean;

    /// <summary>True once a frame passed in which the engine's launch was over (<see cref="GameEngine.MarkLaunchDone"/>).</summary>
    public bool LaunchSeen => launchAllocated >= 0;

    /// <summary>Frames from the first up to and including the one in which the launch ended; 0 before that.</summary>
    public long LaunchFrames => launchFrames;

    /// <summary>Managed bytes allocated in the launch's frames (the scene loads up to the start menu); 0 before the launch ended.</summary>
    public long LaunchAllocatedBytes => Math.Max(0, launchAllocated);

    /// <summary>
    /// Mean over the frames after the launch's last of the managed bytes allocated in one frame (every later frame
    /// counted: pieces laid, restarts' scene loads, game overs; exact); 0 when no frame has followed the launch.
    /// </summary>
    public double MeanAllocatedBytesPerFrameAfterLaunch
    {
        get
        {
            long after = allocations.Count - launchFrames;
            return !LaunchSeen || after <= 0 ? 0 : (allocations.Sum - launchAllocated) / (double)after;
        }
    }

    /// <summary>
    /// The same mean with what every other thread allocated meanwhile added in (the store's writer, replays written,
    /// sounds and textures made off the frame): the collector runs for all of it. Read when called; 0 as above.
    /// </summary>
    public double MeanAllThreadsBytesPerFrameAfterLaunch
    {
        get
        {
            long after = allocations.Count - launchFrames;
            return !LaunchSeen || after <= 0 ? 0 : (GC.GetTotalAllocatedBytes(precise: true) - launchAllThreads) / (double)after;
        }
    }

    /// <summary>Share of frames that allocated anything at all (exact).</summary>
    public double AllocatingFrameShare => allocations.Count == 0 ? 0 : allocatingFrames / (double)allocations.Count;

    /// <summary>A percentile (0..100) over frames of the managed bytes allocated in one frame; 50 is the median.</summary>
    public long AllocatedBytesPercentile(double percentile) => (long)allocations.Percentile(percentile);
}
