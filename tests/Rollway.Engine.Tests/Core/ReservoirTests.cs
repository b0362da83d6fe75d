using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

/// <summary>Run statistics in bounded memory, whatever the length of the run.</summary>
public class ReservoirTests
{
    [Fact]
    public void A_run_longer_than_the_store_keeps_a_sample_true_to_the_whole_run_and_exact_totals()
    {
        var r = new Reservoir(4096);
        // A run whose second half is slower: a sample of only the first or the last frames would be far off.
        for (int i = 0; i < 1_000_000; i++) r.Add(i < 500_000 ? i % 1000 : 1000 + i % 1000);
        Assert.Equal(4096, r.Kept);
        Assert.Equal(1_000_000, r.Count);
        Assert.Equal(1999, r.Max);
        Assert.Equal(999.5, r.Mean, 6);
        Assert.InRange(r.Percentile(50), 950, 1050);
        Assert.InRange(r.Percentile(25), 450, 550);
        Assert.InRange(r.Percentile(95), 1850, 1950);
    }

    [Fact]
    public void Every_value_of_a_short_run_is_kept()
    {
        var r = new Reservoir(4096);
        foreach (var v in new[] { 5.0, 1, 4, 2, 3 }) r.Add(v);
        Assert.Equal((5, 3.0, 1.0, 5.0), (r.Kept, r.Percentile(50), r.Percentile(0), r.Percentile(100)));
    }

    [Fact]
    public void Statistics_for_the_longest_run_the_options_allow_are_made_without_reserving_it()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var stats = new FrameStats(int.MaxValue);
        for (int i = 0; i < 100_000; i++) stats.FrameDone();
        Assert.Equal(100_000, stats.Frames);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
    }

    [Fact]
    public void The_launch_frames_are_counted_apart_and_the_frames_after_them_have_a_mean_of_their_own()
    {
        using var host = new HeadlessHost();
        var stats = new FrameStats(100);
        var kept = new List<byte[]>();
        // Three frames of launch that allocate a lot, the third marks the launch done; then frames of 1 KB each.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            kept.Add(new byte[i < 3 ? 100_000 : 1000]);
            if (i == 2) host.Engine.MarkLaunchDone();
            stats.FrameDone(host.Engine);
        }
        Assert.True(stats.LaunchSeen);
        Assert.Equal(3, stats.LaunchFrames);
        Assert.InRange(stats.LaunchAllocatedBytes, 300_000, 320_000);
        // An array of 1000 bytes is 1,024 bytes with its header; the frame loop itself adds nothing.
        Assert.InRange(stats.MeanAllocatedBytesPerFrameAfterLaunch, 1024, 1200);
        double whole = (stats.LaunchAllocatedBytes + stats.MeanAllocatedBytesPerFrameAfterLaunch * 7) / 10;
        Assert.Equal(stats.MeanAllocatedBytesPerFrame, whole, 6);
        // 700 KB made on another thread after the launch count in the every-thread mean only (other tests running
        // meanwhile may add to it, never take from it).
        var other = new Thread(() => kept.Add(new byte[700_000]));
        other.Start();
        other.Join();
        Assert.Equal(stats.MeanAllocatedBytesPerFrame, whole, 6);
        Assert.True(stats.MeanAllThreadsBytesPerFrameAfterLaunch >= stats.MeanAllocatedBytesPerFrameAfterLaunch + 99_000);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Without_a_launch_end_the_report_has_no_launch_fields()
    {
        using var host = new HeadlessHost();
        var stats = new FrameStats();
        for (int i = 0; i < 5; i++) { host.Step(); stats.FrameDone(host.Engine); }
        var report = new RunReport();
        report.SetEngineFields(stats);
        Assert.DoesNotContain("launchAllocatedBytes", report.ToJson());
        host.Engine.MarkLaunchDone();
        host.Step();
        stats.FrameDone(host.Engine);
        report.SetEngineFields(stats);
        Assert.Contains("\"launchFrames\": 6", report.ToJson());
        Assert.Contains("allocatedBytesPerFrameMeanAfterLaunch", report.ToJson());
    }
}
