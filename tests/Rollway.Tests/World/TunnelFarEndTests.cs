using Rollway.Engine;
using Rollway.World;
using Rollway.World.Textures;

namespace Rollway.Tests.World;

/// <summary>What each look shows at the end of the tube, and the colours its layers lend it.</summary>
public class TunnelFarEndTests
{
    /// <summary>A tunnel in a look, its layer textures made (as a window makes them ahead of time) and a frame run.</summary>
    static TunnelFixture Look(VORTUBE_PRESET preset)
    {
        GameTextures.RegisterAll();
        var f = new TunnelFixture(v => v.preset = preset);
        foreach (var t in f.Tunnel._layerTextures) t?.Make();
        f.Host.Step();
        return f;
    }

    [Fact]
    public void Until_its_textures_are_made_the_far_end_is_the_background_and_none_is_made_for_it()
    {
        GameTextures.RegisterAll();
        using var f = new TunnelFixture(v => v.preset = VORTUBE_PRESET.MetalStructure);
        // A layer still being made in the background: a texture of light grey, made only when asked.
        var layer = Texture2D.Deferred("probe", () =>
        {
            var t = new Texture2D(8, 8, "probe");
            for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32(200, 200, 200, 255);
            return t;
        });
        f.Tunnel.SetTexture(0, layer);
        f.Host.Step(3);
        Assert.False(layer.IsMade);
        Assert.Equal(f.Cap.GetColor("_BackgroundColor"), f.Cap.GetColor("_FarColor"));
        layer.Make();
        f.Host.Step();
        Assert.True(Luma(f.Cap.GetColor("_FarColor")) > 0.3f, $"{f.Cap.GetColor("_FarColor")}");
    }

    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Theory]
    [InlineData(VORTUBE_PRESET.CavePassage)]
    [InlineData(VORTUBE_PRESET.MetalStructure)]
    [InlineData(VORTUBE_PRESET.ExhaustPort)]
    public void A_dark_look_ends_in_a_light_of_its_own_not_a_black_hole(VORTUBE_PRESET preset)
    {
        using var f = Look(preset);
        var bg = f.Cap.GetColor("_BackgroundColor");
        var far = f.Cap.GetColor("_FarColor");
        Assert.Equal(far, f.Tube.GetColor("_FarColor"));
        Assert.True(Luma(far) > Luma(bg) + 0.2f, $"{preset}: the far end ({far}) is hardly lighter than the background ({bg})");
    }

    [Theory]
    [InlineData(VORTUBE_PRESET.Chromatic)]
    [InlineData(VORTUBE_PRESET.IcePassage)]
    [InlineData(VORTUBE_PRESET.Twightlight)]
    public void A_light_look_ends_in_its_background(VORTUBE_PRESET preset)
    {
        using var f = Look(preset);
        var bg = f.Cap.GetColor("_BackgroundColor");
        var far = f.Cap.GetColor("_FarColor");
        Assert.True(MathF.Abs(far.R - bg.R) + MathF.Abs(far.G - bg.G) + MathF.Abs(far.B - bg.B) < 0.05f, $"{preset}: {far} vs {bg}");
    }

    [Fact]
    public void The_magma_look_glows_red_and_orange()
    {
        using var f = Look(VORTUBE_PRESET.MagmaTunnel);
        var far = f.Tunnel.FarColor(new Color(0, 0, 0, 1));
        Assert.True(far.R > far.G && far.G > far.B && far.R > 2f * far.B, $"the magma's light is not molten: {far}");
        // Its base layer, under the fire, is molten itself rather than a rainbow.
        var baseLayer = Vortube2.Average(f.Tunnel.GetTexture("chromatic"));
        Assert.True(baseLayer.X > 1.6f * baseLayer.Z && baseLayer.X > 1.3f * baseLayer.Y, $"the base layer's average {baseLayer} is not warm");
    }

    [Fact]
    public void The_cloud_and_the_mystic_looks_differ_in_the_light_of_their_walls()
    {
        Color cloud, mystic;
        using (var f = Look(VORTUBE_PRESET.CloudAscension)) cloud = f.Tunnel.FarColor(new Color(0, 0, 0, 1));
        using (var f = Look(VORTUBE_PRESET.MysticTravel)) mystic = f.Tunnel.FarColor(new Color(0, 0, 0, 1));
        float d = MathF.Abs(cloud.R - mystic.R) + MathF.Abs(cloud.G - mystic.G) + MathF.Abs(cloud.B - mystic.B);
        Assert.True(d > 0.12f, $"clouds {cloud} and mystic {mystic} are alike");
        // Open sky against violet haze.
        Assert.True(cloud.G > mystic.G && mystic.R - mystic.G > cloud.R - cloud.G, $"clouds {cloud}, mystic {mystic}");
    }
}
