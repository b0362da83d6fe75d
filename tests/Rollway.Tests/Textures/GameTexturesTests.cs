/*
 * Tests the generated textures: their registration and sizes, how they tile, their transparency,
 * how they differ, and the contact sheet made from them. Most tests run a maker directly through
 * Make and judge the pixels with TextureMeasures; only the loading test goes through Resources,
 * after registering the makers. The limits are shares or ratios rather than exact pixels, so a
 * picture may be restyled as long as it keeps these properties.
 */
using Rollway.Engine;
using Rollway.Testing;
using Rollway.World.Textures;

namespace Rollway.Tests.Textures;

public class GameTexturesTests
{
    public static TheoryData<string> TunnelLayers() => new(GameTextures.TunnelLayers);
    public static TheoryData<string> OverlayLayers() => new(GameTextures.OverlayLayers);
    public static TheoryData<int> BallSkins() => new(Enumerable.Range(0, GameTextures.BallSkinCount));

    /// <summary>
    /// Goes past Resources, which hands back the same object on a second load, so no registration
    /// is needed here.
    /// </summary>
    static Texture2D Make(string path) => GameTextures.MakerFor(path).Wired()();

    /// <summary>
    /// The first matching arm wins; a path that matches neither a name nor a prefix is expected to
    /// be 256 by 256.
    /// </summary>
    static (int W, int H) ExpectedSize(string path) => path switch
    {
        "Textures/building" => (256, 512),
        "Textures/diamond" => (128, 128),
        _ when path.StartsWith("Textures/level/") => (LevelNumberTexture.Width, LevelNumberTexture.Height),
        _ when path.StartsWith("Textures/balls/") => (BallTextures.Width, BallTextures.Height),
        _ => (256, 256),
    };

    [Fact]
    public void Every_path_loads_through_Resources_at_its_size()
    {
        // Must come before the loads below, which find textures by their registered path.
        GameTextures.RegisterAll();
        // Spelled out here rather than taken from AllPaths, so that a path missing there shows up
        // as a different count or a failed load.
        var expected = new List<string> { "Textures/track", "Textures/boostarrows", "Textures/building", "Textures/diamond" };
        foreach (var name in GameTextures.TunnelLayers) expected.Add("Textures/" + name);
        for (int n = 1; n <= 99; n++) expected.Add($"Textures/level/{n}");
        for (int i = 0; i <= 8; i++) expected.Add($"Textures/balls/{i}");
        Assert.Equal(expected.Count, GameTextures.AllPaths().Count());

        foreach (var path in expected)
        {
            var t = Resources.LoadTexture(path);
            Assert.True(t != null, path);
            Assert.Equal(ExpectedSize(path), (t.Width, t.Height));
            Assert.Equal(path, t.Name);
            // A second load must return the same object, not a newly made picture.
            Assert.Same(t, Resources.LoadTexture(path));
        }
        // Level numbers run from 1 to 99, so the neighbours on both sides must be unknown.
        Assert.False(Resources.HasTexture("Textures/level/0"));
        Assert.False(Resources.HasTexture("Textures/level/100"));
    }

    [Theory]
    [MemberData(nameof(TunnelLayers))]
    public void Tunnel_layer_tiles_in_both_directions_without_pixel_noise(string name)
    {
        var t = Make("Textures/" + name);
        Assert.True(TextureMeasures.TilesAcross(t, acrossU: true, out var u), u);
        Assert.True(TextureMeasures.TilesAcross(t, acrossU: false, out var v), v);
        // Smoothness is near 2 when a two-pixel step changes twice as much as a one-pixel step,
        // and near 1 for independent pixels; 1.3 leaves room for fine detail.
        Assert.True(TextureMeasures.Smoothness(t) > 1.3, $"{name}: pixel-sized noise (smoothness {TextureMeasures.Smoothness(t):0.00})");
    }

    [Fact]
    public void Seam_check_catches_pictures_that_do_not_wrap()
    {
        // Noise with one and a half lattice cells over the width: smooth inside, broken where it wraps.
        var broken = new TexCanvas(128, 128);
        // Across u the noise runs over 6.5 units, so the right edge does not meet the left. Across
        // v it runs over exactly 4 and must wrap, which shows that the check tells the two
        // directions apart.
        broken.Fill((u, v) => new System.Numerics.Vector4(0.5f + 0.5f * TileNoise.Gradient(u * 6.5f, v * 4f, 1000, 4, 7), 0.3f, 0.6f, 1f));
        var t = broken.ToTexture("broken");
        Assert.False(TextureMeasures.TilesAcross(t, acrossU: true, out var detail), detail);
        Assert.True(TextureMeasures.TilesAcross(t, acrossU: false, out detail), detail);
    }

    [Theory]
    [InlineData("Textures/track")]
    [InlineData("Textures/boostarrows")]
    [InlineData("Textures/building")]
    [InlineData("Textures/diamond")]
    public void Game_surface_tiles_in_both_directions(string path)
    {
        var t = Make(path);
        Assert.True(TextureMeasures.TilesAcross(t, acrossU: true, out var u), u);
        Assert.True(TextureMeasures.TilesAcross(t, acrossU: false, out var v), v);
    }

    [Theory]
    [MemberData(nameof(OverlayLayers))]
    public void Overlay_layer_is_partly_transparent(string name)
    {
        var t = Make("Textures/" + name);
        // Alpha below 26 is about a tenth of full. The overlay needs over 15% of such pixels, and
        // over 0.5% at half alpha or more, so that it neither hides what lies beneath nor
        // vanishes.
        Assert.True(TextureMeasures.ShareWithAlpha(t, a => a < 26) > 0.15, $"{name}: too little is see-through");
        Assert.True(TextureMeasures.ShareWithAlpha(t, a => a >= 128) > 0.005, $"{name}: too little is solid");
    }

    [Fact]
    public void Stripes_cutout_is_a_cutout()
    {
        var t = Make("Textures/stripescutout");
        Assert.True(TextureMeasures.ShareWithAlpha(t, a => a == 0) > 0.3);
        Assert.True(TextureMeasures.ShareWithAlpha(t, a => a == 255) > 0.2);
        // Only the one-pixel soft borders are in between.
        Assert.True(TextureMeasures.ShareWithAlpha(t, a => a is > 0 and < 255) < 0.1);
    }

    [Fact]
    public void Textures_are_pairwise_distinct()
    {
        // Signatures count colours and alpha but not where they sit, so numbers that differ only
        // in shape could come out close. The level number test compares those by their pixels
        // instead.
        var paths = GameTextures.SheetPaths().Where(p => !p.StartsWith("Textures/level/")).ToList();
        // Made once per texture before the pair loop, which would otherwise draw each picture
        // again for every partner.
        var signatures = paths.Select(p => TextureMeasures.Signature(Make(p))).ToList();
        for (int i = 0; i < paths.Count; i++)
            for (int j = i + 1; j < paths.Count; j++)
            {
                double d = TextureMeasures.Distance(signatures[i], signatures[j]);
                // Moving 10% of the colour weight to another bin changes two bins by 0.1 each;
                // Distance divides that 0.2 by 4 and gives 0.05, so a pair must differ by more
                // than that.
                Assert.True(d > 0.05, $"{paths[i]} and {paths[j]} look alike (signature distance {d:0.000})");
            }
    }

    [Theory]
    [MemberData(nameof(BallSkins))]
    public void Ball_skin_is_seamless_around_the_ball(int skin)
    {
        var t = Make(GameTextures.BallPath(skin));
        // Only u is checked, since it runs round the ball and meets itself; the top and bottom
        // rows do not meet.
        Assert.True(TextureMeasures.TilesAcross(t, acrossU: true, out var detail), detail);
    }

    [Fact]
    public void Makers_are_deterministic()
    {
        // Two separate runs of a maker must agree on each pixel, so a maker may not draw on
        // unseeded randomness or on state left by an earlier run.
        foreach (var path in GameTextures.SheetPaths())
            Assert.True(Make(path).Pixels.AsSpan().SequenceEqual(Make(path).Pixels), path);
    }

    [Fact]
    public void Level_numbers_are_distinct_and_stay_inside_their_picture()
    {
        // Maps each picture's hash to its level, so that a repeat can name both numbers.
        var seen = new Dictionary<ulong, int>();
        for (int n = 1; n <= GameTextures.MaxLevelNumber; n++)
        {
            var t = Make(GameTextures.LevelPath(n));
            Assert.Equal(TextureWrap.Clamp, t.Wrap);
            ulong hash = 14695981039346656037ul;
            // Packs a pixel into 32 bits and mixes it in by xor, then multiply, which makes the
            // order of pixels count. The cast to uint keeps the bits when an alpha of 128 or more
            // makes the int negative.
            foreach (var p in t.Pixels) hash = (hash ^ (uint)(p.R | p.G << 8 | p.B << 16 | p.A << 24)) * 1099511628211ul;
            Assert.False(seen.TryGetValue(hash, out int other), $"level {n} looks like level {other}");
            seen[hash] = n;
            Assert.True(TextureMeasures.ShareWithAlpha(t, a => a == 255) > 0.03, $"level {n}: the digits are too thin");
            // A clamped picture must fade out before its border, or a glow would end in a hard line.
            for (int x = 0; x < t.Width; x++)
                Assert.True(t.GetPixel(x, 0).A < 16 && t.GetPixel(x, t.Height - 1).A < 16, $"level {n}: glow reaches the top or bottom at x {x}");
            // The same limit for the sides: alpha below 16 of 255, about 6%.
            for (int y = 0; y < t.Height; y++)
                Assert.True(t.GetPixel(0, y).A < 16 && t.GetPixel(t.Width - 1, y).A < 16, $"level {n}: glow reaches a side at y {y}");
        }
    }

    [Fact]
    public void Contact_sheet_writes_the_grid_and_one_file_per_texture()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-sheet-" + Guid.NewGuid().ToString("N"));
        try
        {
            TextureContactSheet.Write(Path.Combine(dir, "sheet.png"), Path.Combine(dir, "each"));
            var sheet = File.ReadAllBytes(Path.Combine(dir, "sheet.png"));
            // 0x89 is the first byte of the PNG signature.
            Assert.Equal(0x89, sheet[0]);
            // Two paths that flattened to the same file name would overwrite each other and lower
            // this count.
            Assert.Equal(GameTextures.SheetPaths().Count, Directory.GetFiles(Path.Combine(dir, "each"), "*.png").Length);
            // The file name is the path without its prefix and with "/" turned into "_", so
            // "Textures/balls/3" becomes "balls_3.png".
            Assert.True(File.Exists(Path.Combine(dir, "each", "balls_3.png")));
        }
        finally
        {
            // If Write fails before making the folder, deleting it would throw and hide the first
            // error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
