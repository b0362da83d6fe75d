using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>The game's procedural textures by resource path ("Textures/NAME"), and their registration with <see cref="Resources"/>.</summary>
public static class GameTextures
{
    public const string Prefix = "Textures/";
    public const int MaxLevelNumber = 99;

    /// <summary>The tunnel's layer textures, by name (the path is the prefix and the name).</summary>
    public static readonly IReadOnlyList<string> TunnelLayers =
    [
        "starfield", "chromatic", "fire", "clouds", "metalstructure", "water", "water2", "rocks", "stripes",
        "lights2", "lights1", "ice", "rustedmetal", "coloredsand", "stripescutout",
    ];

    /// <summary>Tunnel layers meant to be laid over others: each has transparent parts.</summary>
    public static readonly IReadOnlyList<string> OverlayLayers = ["starfield", "fire", "clouds", "lights1", "lights2", "stripescutout"];

    public const int BallSkinCount = 9;

    static readonly Dictionary<string, Func<Texture2D>> Makers = BuildMakers();

    static Dictionary<string, Func<Texture2D>> BuildMakers()
    {
        var m = new Dictionary<string, Func<Texture2D>>(StringComparer.Ordinal)
        {
            [Prefix + "starfield"] = SpaceTextures.Starfield,
            [Prefix + "chromatic"] = SpaceTextures.Chromatic,
            [Prefix + "lights1"] = SpaceTextures.Lights1,
            [Prefix + "lights2"] = SpaceTextures.Lights2,
            [Prefix + "fire"] = ElementTextures.Fire,
            [Prefix + "clouds"] = ElementTextures.Clouds,
            [Prefix + "water"] = ElementTextures.Water,
            [Prefix + "water2"] = ElementTextures.Water2,
            [Prefix + "ice"] = ElementTextures.Ice,
            [Prefix + "rocks"] = EarthTextures.Rocks,
            [Prefix + "coloredsand"] = EarthTextures.ColoredSand,
            [Prefix + "metalstructure"] = MetalTextures.MetalStructure,
            [Prefix + "rustedmetal"] = MetalTextures.RustedMetal,
            [Prefix + "stripes"] = MetalTextures.Stripes,
            [Prefix + "stripescutout"] = MetalTextures.StripesCutout,
            [Prefix + "track"] = SurfaceTextures.Track,
            [Prefix + "boostarrows"] = SurfaceTextures.BoostArrows,
            [Prefix + "building"] = SurfaceTextures.Building,
            [Prefix + "diamond"] = SurfaceTextures.Diamond,
        };
        for (int i = 0; i < BallSkinCount; i++)
        {
            int skin = i;
            m[BallPath(i)] = () => BallTextures.Make(skin);
        }
        for (int n = 1; n <= MaxLevelNumber; n++)
        {
            int level = n;
            m[LevelPath(n)] = () => LevelNumberTexture.Make(level);
        }
        return m;
    }

    /// <summary>Registers every texture maker with <see cref="Resources"/>; each texture is made on its first load. Call once at start-up.</summary>
    public static void RegisterAll()
    {
        foreach (var (path, make) in Makers) Resources.RegisterTexture(path, make);
    }

    /// <summary>Every registered path.</summary>
    public static IEnumerable<string> AllPaths() => Makers.Keys;

    /// <summary>The maker of a path, or null when there is none; calling it makes a fresh texture.</summary>
    public static Func<Texture2D>? MakerFor(string path) => Makers.TryGetValue(path, out var m) ? m : null;

    /// <summary>
    /// What a run shows first, in the order it needs it: the track's surfaces and the ball in use, the first tunnel
    /// look's <paramref name="firstLayers"/>, then the numbers of the first <paramref name="levels"/> levels (prepared
    /// at launch, off the game's thread; later looks and numbers are made a level ahead of their use).
    /// </summary>
    public static List<string> PlayPaths(int ballSkin, IEnumerable<string> firstLayers, int levels)
    {
        var list = new List<string> { Prefix + "track", Prefix + "boostarrows", Prefix + "diamond", Prefix + "building" };
        if (ballSkin >= 0 && ballSkin < BallSkinCount) list.Add(BallPath(ballSkin));
        foreach (var layer in firstLayers)
            if (!list.Contains(Prefix + layer)) list.Add(Prefix + layer);
        for (int n = 1; n <= Math.Min(levels, MaxLevelNumber); n++) list.Add(LevelPath(n));
        return list;
    }

    public static string LevelPath(int n) => $"{Prefix}level/{n}";
    public static string BallPath(int i) => $"{Prefix}balls/{i}";

    /// <summary>The paths a contact sheet shows: everything but most level numbers (a few stand for the rest).</summary>
    public static List<string> SheetPaths()
    {
        var list = new List<string>();
        foreach (var path in Makers.Keys)
            if (!path.StartsWith(Prefix + "level/", StringComparison.Ordinal)) list.Add(path);
        foreach (int n in new[] { 1, 7, 10, 42, 88, 99 })
            if (Makers.ContainsKey(LevelPath(n))) list.Add(LevelPath(n));
        return list;
    }
}
