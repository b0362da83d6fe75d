namespace Rollway.Engine;

public enum TextureWrap { Repeat, Clamp }
public enum TextureFilter { Point, Bilinear, Trilinear }

/// <summary>
/// A 2D texture: RGBA pixels in memory, rows from the bottom up; the renderer uploads it when first drawn. A deferred
/// texture (<see cref="Deferred"/>) is made by its maker on first use: when its size, pixels, wrap or filter are read
/// or <see cref="Make"/> is called, on whichever thread comes first; a run without a window may never make it.
/// </summary>
public sealed class Texture2D
{
    volatile Func<Texture2D>? pending;
    readonly Func<Texture2D>? maker;
    readonly object gate = new();
    int width, height, madeVersion;
    volatile Color32[]? pixels;
    TextureWrap wrap = TextureWrap.Repeat;
    TextureFilter filter = TextureFilter.Trilinear;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width;
        this.height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    Texture2D(string name, Func<Texture2D> make)
    {
        Name = name;
        pending = maker = make;
    }

    /// <summary>A texture that <paramref name="make"/> makes on first use; it takes the made texture's size, pixels, wrap and filter.</summary>
    public static Texture2D Deferred(string name, Func<Texture2D> make) => new(name, make ?? throw new ArgumentNullException(nameof(make)));

    /// <summary>False while a deferred texture waits to be made.</summary>
    public bool IsMade => pending == null;

    /// <summary>Makes a deferred texture now (once; callers on other threads wait for it); nothing for one already made.</summary>
    public void Make()
    {
        if (pending == null) return;
        lock (gate)
        {
            var make = pending;
            if (make == null) return;
            var t = make();
            width = t.Width;
            height = t.Height;
            pixels = t.Pixels;
            wrap = t.Wrap;
            filter = t.Filter;
            Version = madeVersion = t.Version;
            pending = null;
        }
    }

    public string Name { get; set; }
    public int Width { get { Make(); return width; } }
    public int Height { get { Make(); return height; } }

    /// <summary>Row-major pixels, row 0 at the bottom (v = 0).</summary>
    public Color32[] Pixels
    {
        get
        {
            Make();
            return pixels ?? Remake();
        }
    }

    /// <summary>
    /// Lets go of the pixels of a deferred texture whose pixels are as its maker made them (the renderer calls it once
    /// they are uploaded); a later read of <see cref="Pixels"/> makes them again. False, and nothing let go, for a
    /// texture made with pixels of its own or changed since it was made.
    /// </summary>
    public bool ReleasePixels()
    {
        if (maker == null || pending != null) return false;
        lock (gate)
        {
            if (Version != madeVersion || pixels == null) return false;
            pixels = null;
            return true;
        }
    }

    /// <summary>
    /// Gets a deferred texture ready for a coming draw, on the calling thread: makes it, or makes its pixels again
    /// when they were let go and the renderer holds no copy of them. Nothing for a texture that is ready.
    /// </summary>
    public void Prepare()
    {
        Make();
        if (pixels == null && GpuHandle == null) Remake();
    }

    /// <summary>
    /// <see cref="Prepare"/> on a background thread; a maker that fails is logged, not thrown. The running engine's
    /// renderer is told too (<see cref="IRenderSystem.Prepare(Texture2D)"/>), so that it uploads the texture once made,
    /// before its first draw: call it on the game's thread.
    /// </summary>
    public Task PrepareInBackground()
    {
        if (GpuHandle == null) GameEngine.Current?.Renderer?.Prepare(this);
        if (pending == null && (pixels != null || GpuHandle != null)) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try { Prepare(); }
            catch (Exception e) { Log.Warning($"texture \"{Name}\" could not be prepared: {e.Message}"); }
        });
    }

    /// <summary>
    /// Says that the game no longer draws this texture: the renderer may then drop its copy once it has gone a while
    /// undrawn, if the pixels can be made again (a deferred texture, unchanged since made). Drawn again later, it is
    /// made and uploaded again, as on its first draw.
    /// </summary>
    public void LetGo() => LetGoAsked = true;

    /// <summary>Set by <see cref="LetGo"/>; the renderer clears it when the texture is drawn again after its copy went.</summary>
    public bool LetGoAsked { get; internal set; }

    /// <summary>True when the pixels were let go and the maker can make them again.</summary>
    internal bool PixelsReleased => maker != null && pending == null && pixels == null;

    Color32[] Remake()
    {
        lock (gate)
        {
            // Only a deferred texture lets go of its pixels (ReleasePixels), so its maker is there to make them again.
            return pixels ??= maker!().Pixels;
        }
    }

    public TextureWrap Wrap { get { Make(); return wrap; } set { Make(); wrap = value; } }
    public TextureFilter Filter { get { Make(); return filter; } set { Make(); filter = value; } }

    /// <summary>Grows whenever the pixels change, so that the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU copy; null until drawn.</summary>
    public object? GpuHandle { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void Apply()
    {
        Make();
        Version++;
    }

    public override string ToString() => IsMade ? $"{Name} ({width}x{height})" : $"{Name} (not made yet)";
}
