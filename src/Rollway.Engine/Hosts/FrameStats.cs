namespace Rollway.Engine;

/// <summary>Per-frame measurements for the run report: frames, times and managed bytes allocated per frame.</summary>
public sealed class FrameStats
{
    readonly List<long> allocations;
    long lastAllocated, totalAllocated;
    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public FrameStats(int expectedFrames = 0)
    {
        allocations = new List<long>(Math.Max(expectedFrames, 1024));
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    readonly List<int> liveObjectSamples = new();
    readonly List<long> managedSamples = new();

    public int Frames => allocations.Count;

    /// <summary>Live scene objects, sampled once a minute of frames (3600 frames at 60 per second).</summary>
    public IReadOnlyList<int> LiveObjectsByMinute => liveObjectSamples;

    /// <summary>Managed heap size in bytes, sampled with the live objects.</summary>
    public IReadOnlyList<long> ManagedBytesByMinute => managedSamples;

    /// <summary>Frames between two samples of the live objects and the managed heap.</summary>
    public const int SampleEvery = 3600;
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Call right after each frame.</summary>
    public void FrameDone(Engine engine = null)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        allocations.Add(now - lastAllocated);
        totalAllocated += now - lastAllocated;
        if (engine != null && allocations.Count % SampleEvery == 0)
        {
            liveObjectSamples.Add(engine.CountLiveObjects());
            // A full collection first, so the sample is what is still alive, not garbage waiting for the collector.
            managedSamples.Add(GC.GetTotalMemory(true));
        }
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Median over frames of the managed bytes allocated in one frame.</summary>
    public long MedianAllocatedBytesPerFrame => AllocatedBytesPercentile(50);

    /// <summary>Mean over frames of the managed bytes allocated in one frame (every frame counted, spawns and loads too).</summary>
    public double MeanAllocatedBytesPerFrame => allocations.Count == 0 ? 0 : totalAllocated / (double)allocations.Count;

    /// <summary>Share of frames that allocated anything at all.</summary>
    public double AllocatingFrameShare
    {
        get
        {
            if (allocations.Count == 0) return 0;
            int n = 0;
            foreach (long a in allocations) if (a > 0) n++;
            return n / (double)allocations.Count;
        }
    }

    /// <summary>A percentile (0..100) over frames of the managed bytes allocated in one frame; 50 is the median.</summary>
    public long AllocatedBytesPercentile(double percentile)
    {
        if (allocations.Count == 0) return 0;
        var copy = allocations.ToArray();
        Array.Sort(copy);
        return copy[Math.Clamp((int)(copy.Length * percentile / 100.0), 0, copy.Length - 1)];
    }
}
