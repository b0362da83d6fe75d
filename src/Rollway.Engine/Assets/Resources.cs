namespace Rollway.Engine;

/// <summary>Named resources made on first request and cached: textures by path such as "Textures/starfield".</summary>
/// <remarks>
/// Each texture is made once, by whoever asks first: the game's thread, or a background preparation started at
/// launch. A request for a texture being made elsewhere waits for it rather than making a second one.
/// </remarks>
public static class Resources
{
    static readonly Dictionary<string, Func<Texture2D>> textureMakers = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Lazy<Texture2D>> textures = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>Registers how a texture is made; the maker runs on the first load of that path.</summary>
    public static void RegisterTexture(string path, Func<Texture2D> maker)
    {
        lock (gate) textureMakers[path] = maker;
    }

    /// <summary>The texture at a path, or null (with a warning) when nothing is registered there.</summary>
    public static Texture2D LoadTexture(string path)
    {
        var entry = Entry(path);
        if (entry == null)
        {
            Log.Warning($"no texture at \"{path}\"");
            return null;
        }
        return entry.Value;
    }

    static Lazy<Texture2D> Entry(string path)
    {
        lock (gate)
        {
            if (textures.TryGetValue(path, out var t)) return t;
            if (!textureMakers.TryGetValue(path, out var make)) return null;
            t = new Lazy<Texture2D>(() =>
            {
                var made = make();
                made.Name = path;
                return made;
            }, LazyThreadSafetyMode.ExecutionAndPublication);
            textures[path] = t;
            return t;
        }
    }

    /// <summary>
    /// Makes the registered textures among <paramref name="paths"/> on a background thread, in order, so that the
    /// frames that first show them do not pay for them; unknown paths are skipped. The task ends when all are made.
    /// </summary>
    public static Task PrepareInBackground(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        return Task.Run(() =>
        {
            foreach (var p in list)
            {
                try { _ = Entry(p)?.Value; }
                catch (Exception e) { Log.Warning($"texture \"{p}\" could not be prepared: {e.Message}"); }
            }
        });
    }

    public static bool HasTexture(string path)
    {
        lock (gate) return textureMakers.ContainsKey(path);
    }
}
