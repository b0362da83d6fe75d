namespace Rollway.Engine;

/// <summary>Named resources made on first request and cached: textures by path such as "Textures/starfield".</summary>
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

    /// <summary>The texture at a path, or null (with a warning) when nothing is registered there.</summary>
    public static Texture2D LoadTexture(string path)
    {
        lock (gate)
        {
            if (textures.TryGetValue(path, out var t)) return t;
            if (!textureMakers.TryGetValue(path, out var make))
            {
                Log.Warning($"no texture at \"{path}\"");
                return null;
            }
            t = make();
            t.Name = path;
            textures[path] = t;
            return t;
        }
    }

    public static bool HasTexture(string path)
    {
        lock (gate) return textureMakers.ContainsKey(path);
    }
}
