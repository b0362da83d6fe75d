using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>GPU copies of the engine's textures: uploaded on first use, refreshed when a texture's version grows, freed once the texture is gone.</summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    sealed class Gpu
    {
        public Rl.Texture2D Texture;
        public int Version;
        public required WeakReference<Texture2D> Owner;
        public bool Drawn;

        /// <summary>Uploaded ahead of its first draw: the pixels are kept until that draw (the game may still read them).</summary>
        public bool Ahead;
    }

    readonly List<Gpu> all = new();
    readonly Dictionary<string, Rl.Texture2D> builtIn = new(StringComparer.Ordinal);

    /// <summary>1×1 textures for unset inputs: "white", "black", "gray" and "normal" (a flat normal map).</summary>
    public Rl.Texture2D BuiltIn(string name)
    {
        if (builtIn.TryGetValue(name ?? "white", out var t)) return t;
        Color32 c = name switch
        {
            "black" => new Color32(0, 0, 0, 255),
            "gray" or "grey" => new Color32(128, 128, 128, 255),
            "normal" or "bump" => new Color32(128, 128, 255, 255),
            "clear" => new Color32(0, 0, 0, 0),
            _ => new Color32(255, 255, 255, 255),
        };
        t = Upload(&c, 1, 1);
        builtIn[name ?? "white"] = t;
        return t;
    }

    /// <summary>
    /// Uploads a texture ahead of its first draw, if it is made and its pixels are at hand (never makes it); true when
    /// it is uploaded now or was already. Its pixels are let go at its first draw, as if uploaded there.
    /// </summary>
    public bool Preload(Texture2D texture)
    {
        if (texture.GpuHandle is Gpu) return true;
        if (!texture.IsMade || texture.PixelsReleased) return false;
        var gpu = Create(texture);
        gpu.Ahead = true;
        texture.LetGoAsked = false;
        return true;
    }

    Gpu Create(Texture2D texture)
    {
        var gpu = new Gpu { Owner = new WeakReference<Texture2D>(texture), Version = texture.Version };
        fixed (Color32* p = texture.Pixels) gpu.Texture = Upload(p, texture.Width, texture.Height);
        Apply(ref gpu.Texture, texture);
        texture.GpuHandle = gpu;
        all.Add(gpu);
        return gpu;
    }

    /// <summary>Textures uploaded by <see cref="Get"/> (at a draw), not by <see cref="Preload"/>.</summary>
    public int UploadedAtDraw { get; private set; }

    /// <summary>The GPU copy of a texture for a draw, uploaded (and made) now if it was not; <paramref name="draw"/> false for a draw that shows nothing, which leaves the texture as it was.</summary>
    public Rl.Texture2D Get(Texture2D texture, bool draw = true)
    {
        if (texture == null) return BuiltIn("white");
        if (texture.GpuHandle is not Gpu gpu)
        {
            // Made first: a deferred texture takes its version from what its maker made.
            texture.Make();
            gpu = Create(texture);
            UploadedAtDraw++;
            // The driver keeps its own copy: the pixels of a made texture can be made again if anything reads them.
            texture.ReleasePixels();
            texture.LetGoAsked = false;
        }
        else if (gpu.Version != texture.Version)
        {
            gpu.Version = texture.Version;
            fixed (Color32* p = texture.Pixels) Rl.Raylib.UpdateTexture(gpu.Texture, p);
            if (texture.Filter == TextureFilter.Trilinear) Rl.Raylib.GenTextureMipmaps(ref gpu.Texture);
        }
        if (!draw) return gpu.Texture;
        if (gpu.Ahead)
        {
            gpu.Ahead = false;
            texture.ReleasePixels();
            texture.LetGoAsked = false;
        }
        gpu.Drawn = true;
        return gpu.Texture;
    }

    static Rl.Texture2D Upload(Color32* pixels, int w, int h)
    {
        var image = new Rl.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        return Rl.Raylib.LoadTextureFromImage(image);
    }

    static void Apply(ref Rl.Texture2D t, Texture2D texture)
    {
        if (texture.Filter == TextureFilter.Trilinear) Rl.Raylib.GenTextureMipmaps(ref t);
        Rl.Raylib.SetTextureFilter(t, texture.Filter switch
        {
            TextureFilter.Point => Rl.TextureFilter.Point,
            TextureFilter.Bilinear => Rl.TextureFilter.Bilinear,
            _ => Rl.TextureFilter.Trilinear,
        });
        Rl.Raylib.SetTextureWrap(t, texture.Wrap == TextureWrap.Clamp ? Rl.TextureWrap.Clamp : Rl.TextureWrap.Repeat);
    }

    /// <summary>
    /// Frees the GPU copies of textures that nobody holds any more, and of those the game let go that were not drawn
    /// since the last sweep and whose pixels can be made again.
    /// </summary>
    public void Sweep()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var gpu = all[i];
            bool drawn = gpu.Drawn;
            gpu.Drawn = false;
            if (gpu.Owner.TryGetTarget(out var t))
            {
                if (drawn || !t.LetGoAsked || t.GpuHandle != gpu) continue;
                // Pixels read again since the upload (an average, say) go too, if they are still as made.
                if (!t.PixelsReleased && !t.ReleasePixels()) continue;
                t.GpuHandle = null;
            }
            Rl.Raylib.UnloadTexture(gpu.Texture);
            all.RemoveAt(i);
        }
        // What the driver freed since the last sweep (textures, shader variants, scratch) leaves whole pages free in the heap.
        NativeHeap.Trim();
    }

    public void Dispose()
    {
        foreach (var g in all)
        {
            Rl.Raylib.UnloadTexture(g.Texture);
            if (g.Owner.TryGetTarget(out var t) && t.GpuHandle == g) t.GpuHandle = null;
        }
        all.Clear();
        foreach (var t in builtIn.Values) Rl.Raylib.UnloadTexture(t);
        builtIn.Clear();
    }
}
