using Rollway.Engine;
using Rl = Raylib_cs;

namespace Rollway.EndToEnd.Tests;

/// <summary>One hidden window for all the tests that draw in this process (raylib has one), opened on first use; each test gets an engine of its own on it.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 480;
    WindowHost? host;
    int scenes;

    public WindowHost Host => host ??= new WindowHost(new WindowSettings { Width = Width, Height = Height, Hidden = true, Audio = false, TargetFrameRate = 0, VSync = false });

    /// <summary>The window with a new engine, the calling test's own (the one before is disposed).</summary>
    public WindowHost Fresh()
    {
        var h = Host;
        h.StartNewEngine();
        h.TargetFrameRate = 0;
        return h;
    }

    /// <summary>A new engine whose scene is what <paramref name="build"/> makes; draws <paramref name="frames"/> frames and returns the last one's pixels.</summary>
    public Pixels Draw(Action build, int frames = 2)
    {
        var h = Fresh();
        string name = $"test-{++scenes}";
        h.Engine.Scenes.Register(name, build);
        h.Engine.Scenes.Load(name);
        h.RunFrame();   // the load happens at the end of this frame
        for (int i = 1; i < frames; i++) h.RunFrame();
        string path = Path.Combine(Path.GetTempPath(), $"rollway-e2e-{Environment.ProcessId}-{name}.png");
        h.CaptureNextFrame(path);
        h.RunFrame();
        Assert.True(h.Renderer.LastCaptureSaved, "the frame was not saved");
        try { return Pixels.Load(path); }
        finally { File.Delete(path); }
    }

    public void Dispose() => host?.Dispose();
}

/// <summary>
/// The tests that draw in this process's window or drive a window with real input. They run one at a time, after the
/// tests that run side by side: the process has one window, whose GL context belongs to the thread that made it, and
/// the xdotool tests need the keyboard focus and the pointer, which a window opening beside them would take.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>A saved frame's pixels, read back with raylib's image loader.</summary>
public sealed class Pixels
{
    readonly Rl.Color[] data;

    Pixels(int w, int h, Rl.Color[] data) { Width = w; Height = h; this.data = data; }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Pixels Load(string path)
    {
        var image = Rl.Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} is not an image");
            var colors = Rl.Raylib.LoadImageColors(image);
            var copy = new Rl.Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colors[i];
            Rl.Raylib.UnloadImageColors(colors);
            return new Pixels(image.Width, image.Height, copy);
        }
        finally { Rl.Raylib.UnloadImage(image); }
    }

    /// <summary>The pixel at x (right) and y (down) from the top-left corner.</summary>
    public Rl.Color At(int x, int y) => data[y * Width + x];

    /// <summary>How many pixels of a region are close to a colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Rl.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        foreach (var c in data) set.Add(c.R << 16 | c.G << 8 | c.B);
        return set.Count;
    }
}
