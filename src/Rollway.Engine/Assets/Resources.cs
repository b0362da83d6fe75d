namespace Rollway.Engine;

/// <summary>Named resources made on first request and cached: textures by path such as "Textures/starfield".</summary>
/// <remarks>
/// A load hands out the path's texture at once, deferred: its pixels are made once, on first use (see
/// <see cref="Texture2D.Deferred"/>), by the game's thread or by a background preparation started at launch, so
/// a run without a window never makes the textures it never draws.
/// </remarks>
public static class Resources
{
    static readonly Dictionary<string, Func<Texture2D>> textureMakers = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>Registers how a texture is made; the maker runs on the first load of that path.</summary>
    public static void RegisterTexture(string path, Func<Texture2D> maker)
    {
        lock (gate) textureMakers[path] = maker;
    }

    /// <summary>The texture at a path (made on first use), or null (with a warning) when nothing is registered there.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        var t = Entry(path);
        if (t == null) Log.Warning($"no texture at \"{path}\"");
        return t;
    }

    static Texture2D? Entry(string path)
    {
        lock (gate)
        {
            if (textures.TryGetValue(path, out var t)) return t;
            if (!textureMakers.TryGetValue(path, out var make)) return null;
            t = Texture2D.Deferred(path, make);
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
                try { Entry(p)?.Make(); }
                catch (Exception e) { Log.Warning($"texture \"{p}\" could not be prepared: {e.Message}"); }
            }
        });
    }

    public static bool HasTexture(string path)
    {
        lock (gate) return textureMakers.ContainsKey(path);
    }
}
