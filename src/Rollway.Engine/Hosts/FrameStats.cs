namespace Rollway.Engine;

/// <summary>Per-frame measurements for the run report: frames, times and managed bytes allocated per frame.</summary>
public sealed class FrameStats
{
    readonly List<long> allocations;
    long lastAllocated;
    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public FrameStats(int expectedFrames = 0)
    {
        allocations = new List<long>(Math.Max(expectedFrames, 1024));
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public int Frames => allocations.Count;
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Call right after each frame.</summary>
    public void FrameDone()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        allocations.Add(now - lastAllocated);
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Median over frames of the managed bytes allocated in one frame.</summary>
    public long MedianAllocatedBytesPerFrame
    {
        get
        {
            if (allocations.Count == 0) return 0;
            var copy = allocations.ToArray();
            Array.Sort(copy);
            return copy[copy.Length / 2];
        }
    }
}
