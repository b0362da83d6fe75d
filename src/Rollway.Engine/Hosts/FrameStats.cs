namespace Rollway.Engine;

/// <summary>Per-frame measurements for the run report: frames, times and managed bytes allocated per frame, in bounded memory however long the run.</summary>
public sealed class FrameStats
{
    readonly Reservoir allocations;
    long lastAllocated, allocatingFrames;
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

    /// <summary>Share of frames that allocated anything at all (exact).</summary>
    public double AllocatingFrameShare => allocations.Count == 0 ? 0 : allocatingFrames / (double)allocations.Count;

    /// <summary>A percentile (0..100) over frames of the managed bytes allocated in one frame; 50 is the median.</summary>
    public long AllocatedBytesPercentile(double percentile) => (long)allocations.Percentile(percentile);
}
