using System.Runtime.InteropServices;

namespace Rollway.Bench.Rendering;

/// <summary>
/// CPU time run by this process's threads, from Linux's per-thread scheduler figures (/proc/self/task/*/schedstat):
/// the software rasteriser's threads (Mesa names them llvmpipe-N) together, and the calling thread, which draws.
/// Where the figures cannot be read (another system, another driver) they read as zero.
/// </summary>
static partial class ThreadCpu
{
    /// <summary>Nanoseconds run so far by the rasteriser's threads together and by the calling thread.</summary>
    public readonly record struct Sample(long Raster, long Main);

    /// <summary>CPU time summed over measured spans.</summary>
    public sealed class Sum
    {
        long raster, main;

        public void Add(Sample from, Sample to)
        {
            raster += to.Raster - from.Raster;
            main += to.Main - from.Main;
        }

        public bool Measured => raster > 0;
        public double RasterMs => raster / 1e6;
        public double MainMs => main / 1e6;
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GettidNative();

    static int CallingThread()
    {
        try { return GettidNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    public static Sample Now()
    {
        long raster = 0, main = 0;
        string self = CallingThread().ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                bool isMain = Path.GetFileName(dir) == self;
                if (!isMain && !ReadOrEmpty(Path.Combine(dir, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                string stat = ReadOrEmpty(Path.Combine(dir, "schedstat"));
                int space = stat.IndexOf(' ');
                if (!long.TryParse(space > 0 ? stat[..space] : stat, out long ns)) continue;
                if (isMain) main += ns;
                else raster += ns;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new Sample(raster, main);
    }

    // A thread can end between listing and reading.
    static string ReadOrEmpty(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}
