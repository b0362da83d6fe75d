using System.Runtime.InteropServices;
using Rollway.Engine.Backends.Raylib;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Backends;

/// <summary>The C heap set up as the window sets it: large blocks go back to the system when freed.</summary>
[Collection(ProcessWide.Name)]
public class NativeHeapTests
{
    const int Block = 8 << 20;

    static long ResidentBytes() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;

    static unsafe long HeldThenFreed(out long held)
    {
        var p = (byte*)NativeMemory.Alloc(Block);
        for (int i = 0; i < Block; i += 4096) p[i] = 1;
        held = ResidentBytes();
        NativeMemory.Free(p);
        return ResidentBytes();
    }

    [Fact]
    public void A_large_block_freed_after_another_is_handed_back_and_trimming_is_safe_at_any_time()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/statm")) return;
        NativeHeap.Trim();
        Assert.True(NativeHeap.Tune() || !NativeHeap.Tuned);
        if (!NativeHeap.Tuned) return;
        // Left to itself, glibc would now keep a block this size inside the heap, resident after it is freed.
        HeldThenFreed(out _);
        long after = HeldThenFreed(out long held);
        Assert.True(held - after > Block * 3 / 4, $"{(held - after) >> 10} KB of an {Block >> 20} MB block handed back");
        NativeHeap.Trim();
    }
}
