using System.Runtime.InteropServices;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// How glibc's malloc keeps the C heap the GL driver, raylib and the runtime share. By default every large block freed
/// raises the size from which blocks are mapped on their own (up to 32 MB), so the software renderer's texture copies,
/// mipmaps and shader buffers end up inside the heap, where a freed one leaves a hole that is not handed back; and each
/// thread that allocates may get an arena of its own. Here a block of 128 KB or more (glibc's starting size) is always
/// mapped alone and handed back whole when freed, and two arenas serve every thread. The free pages left between the
/// smaller blocks are handed back by <see cref="Trim"/>, which the renderer's sweep calls every 600 frames: not at every
/// free, since the renderer frees and takes back a few hundred KB at the heap's top every frame, and handing those back
/// each time made ten times the page faults and slower frames.
/// </summary>
public static unsafe class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;

    /// <summary>Blocks of this size or more are mapped on their own.</summary>
    internal const int LargeBlockBytes = 128 * 1024;
    /// <summary>Free space at the heap's top above this is handed back at a free; below it, by <see cref="Trim"/>.</summary>
    internal const int TopKeptBytes = 32 << 20;
    internal const int Arenas = 2;

    static delegate* unmanaged<nuint, int> trim;

    /// <summary>Sets the thresholds and the arenas on Linux with glibc; elsewhere (or on another C library) does nothing. False when nothing was set.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt) || !NativeLibrary.TryGetExport(libc, "malloc_trim", out var trimAt)) return false;
        var set = (delegate* unmanaged<int, int, int>)mallopt;
        // mallopt answers 1 when it took the value.
        bool tuned = (set(MmapThreshold, LargeBlockBytes) & set(TrimThreshold, TopKeptBytes) & set(ArenaMax, Arenas)) == 1;
        if (tuned) trim = (delegate* unmanaged<nuint, int>)trimAt;
        return tuned;
    }

    /// <summary>True once <see cref="Tune"/> has set the heap up (and <see cref="Trim"/> hands pages back).</summary>
    public static bool Tuned => trim != null;

    /// <summary>Hands the whole free pages inside the heaps back to the system (a few MB after textures and shaders are freed); nothing unless tuned.</summary>
    public static void Trim()
    {
        if (trim != null) trim(0);
    }
}
