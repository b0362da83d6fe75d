/*
 * Checks how the tunnel's settings turn into material inputs, material choice, keywords, render
 * queue and textures. Settings are written to the underscore fields in the fixture's setup, before
 * the first build, or afterwards through the properties, whose effect on the materials is read at
 * once without running a frame. The fixture's Tube and Cap give whichever materials are in use at
 * that moment, so the tests also see when a setting swaps them. The last test covers the end of
 * these materials together with their tunnel.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.World;

namespace Rollway.Tests.World;

public class TunnelMaterialTests
{
    /// <summary>
    /// Up to 0.5 the factor is twice the exposure. The rows from there on fit 1 / (1.0001 - (2e -
    /// 1)): 0.75 gives 1 / 0.5001 = 1.9996. At 1 the float rounding of 1.0001 - 1 makes it 9998.3
    /// instead of 10000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.49f, 0.98f)]
    [InlineData(0.5f, 0.9999f)]
    [InlineData(0.75f, 1.9996f)]
    [InlineData(0.9f, 4.9975f)]
    [InlineData(1f, 9998.3f)]
    public void Exposure_is_linear_to_one_half_then_steep(float exposure, float factor)
    {
        // The last row is compared to whole units, since a tiny rounding in the divisor shifts so
        // large a result by far more than 0.001.
        Assert.Equal(factor, Vortube2.ExposureFactor(exposure), factor > 100 ? 0 : 3);
    }

    [Fact]
    public void The_layer_parameters_carry_twist_and_exposure_and_the_scroll_is_sent_every_frame()
    {
        using var f = new TunnelFixture(); // SpaceTravel
        var p = f.Tunnel.tunnelParams;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0.001f, p[i].Z, 6);
            // An exposure of 0.85 lies on the steep part and gives about 3.33.
            Assert.Equal(Vortube2.ExposureFactor(0.85f), p[i].W);
            Assert.Equal(p[i], f.Tube.GetVector(Vortube2.paramNames[i]));
        }
        Assert.Equal(p[0], f.Cap.GetVector("_Params1"));
        Assert.Equal(new Vector4(0.533328f, 0.26664f, 0.13332f, 0.06666f), f.Tube.GetVector("_Params5"));
    }

    /// <summary>
    /// The values fit 9.5 × (1 - 0.634 × speed) with the speed capped at 1: a speed of 0.5 gives
    /// 9.5 × 0.683 = 6.4885, while 1 and 2 both give 9.5 × 0.366 = 3.477.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.477f)]
    [InlineData(2f, 3.477f)]
    [InlineData(0.5f, 6.4885f)]
    public void Hyper_speed_stretches_the_textures_along_the_tube(float layersSpeed, float expectedY)
    {
        using var f = new TunnelFixture(v => { v._preset = VORTUBE_PRESET.Custom; v._hyperSpeed = 0.634f; v._layersSpeed = layersSpeed; v._fallOff = 1f; v._textureScale = 3; });
        var mix = f.Tube.GetVector("_MixParams");
        Assert.Equal(950f, mix.X, 3);
        Assert.Equal(expectedY, mix.Y, 1e-3f);
        Assert.Equal(3f, mix.Z);
        Assert.Equal(1f, mix.W);
    }

    [Fact]
    public void A_fade_start_beyond_the_fade_length_sets_the_fade_distance()
    {
        using var f = new TunnelFixture(v => { v._preset = VORTUBE_PRESET.Custom; v._fallOff = 0.1f; v._fallOffStart = 0.3f; v._hyperSpeed = 2f; }, lengthScale: 100f);
        var mix = f.Tube.GetVector("_MixParams");
        // The fade length is 0.1 × 100 = 10 and its start 0.3 × 100 = 30. The larger one is taken,
        // so the fade never ends before it starts.
        Assert.Equal(30f, mix.X, 4);
        Assert.Equal(30f, f.Tube.GetFloat("_FallOffStart"), 4);
        Assert.Equal(0.001f, mix.Y, 5); // the stretch is clamped before it would turn the textures round
    }

    [Fact]
    public void Colours_and_bend_reach_tube_and_cap_with_the_overall_fade()
    {
        using var f = new TunnelFixture(v =>
        {
            v._preset = VORTUBE_PRESET.Custom;
            v._globalAlpha = 0.5f;
            v._tintColor = new Color(0.2f, 0.4f, 0.6f, 1f);
            v._backgroundColor = new Color(1f, 0.5f, 0.25f, 0.8f);
            v._drawBehindEverything = true;
            v._curvedTunnel = true;
            v._curvedTunnelAmplitudeX = 0.3f;
            v._curvedTunnelAmplitudeY = 0.6f;
            v._curvedTunnelFrequency = 0.05f;
        });
        Assert.Same(f.Tunnel.tunnelMatTransCurved, f.Tube);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), f.Tube.GetColor("_Color"));
        // The overall fade is also written back into the stored tint, so an alpha set there does
        // not outlast an update.
        Assert.Equal(0.5f, f.Tunnel._tintColor.A);
        // The background's own alpha is multiplied by the fade: 0.8 × 0.5 = 0.4.
        var bg = new Color(1f, 0.5f, 0.25f, 0.4f);
        Assert.Equal(bg, f.Tube.GetColor("_BackgroundColor"));
        Assert.Equal(bg, f.Cap.GetColor("_BackgroundColor"));
        Assert.Equal(1, f.Tube.GetInt("_Behind"));
        Assert.Equal(1, f.Cap.GetInt("_Behind"));
        // Both amplitudes are sent as a tenth of their setting, followed by the frequency as it is
        // and the tunnel's length.
        var curve = new Vector4(0.03f, 0.06f, 0.05f, 950f);
        Assert.True(Vector4.Distance(curve, f.Tube.GetVector("_CurveParams")) < 1e-5f);
        Assert.Equal(f.Tube.GetVector("_CurveParams"), f.Cap.GetVector("_CurveParams"));

        f.Tunnel.curvedTunnel = false;
        Assert.Same(f.Tunnel.tunnelMatTransNonCurved, f.Tube);
        // A straight tube gets zero amplitudes, so its vector bends nothing although frequency and
        // length are still sent.
        Assert.Equal(new Vector4(0, 0, 0.05f, 950f), f.Tube.GetVector("_CurveParams"));
    }

    /// <summary>
    /// The blend keyword needs more than one layer. A count outside 1 to 4 falls back to the
    /// keyword for one layer, yet 5 still counts as more than one for the blend, which gives the
    /// pair in the last row.
    /// </summary>
    [Theory]
    [InlineData(false, 1, new[] { "TUNNEL_LAYER_COUNT_1" })]
    [InlineData(false, 3, new[] { "TUNNEL_LAYER_COUNT_3" })]
    [InlineData(true, 1, new[] { "TUNNEL_LAYER_COUNT_1" })]
    [InlineData(true, 2, new[] { "TUNNEL_BLEND_IN_ORDER", "TUNNEL_LAYER_COUNT_2" })]
    [InlineData(true, 4, new[] { "TUNNEL_BLEND_IN_ORDER", "TUNNEL_LAYER_COUNT_4" })]
    [InlineData(false, 0, new[] { "TUNNEL_LAYER_COUNT_1" })]
    [InlineData(true, 5, new[] { "TUNNEL_BLEND_IN_ORDER", "TUNNEL_LAYER_COUNT_1" })]
    public void Keywords_name_the_blend_then_exactly_one_layer_count(bool inOrder, int layers, string[] expected)
    {
        using var f = new TunnelFixture(v => { v._preset = VORTUBE_PRESET.Custom; v._blendInOrder = inOrder; v._layerCount = layers; });
        Assert.Equal(expected, f.Tunnel.shaderKeywords);
        // The material reports its keywords in ordinal order, so the expected ones are sorted the
        // same way.
        Assert.Equal(expected.Order(StringComparer.Ordinal), f.Tube.ShaderKeywords);
        Assert.Empty(f.Cap.ShaderKeywords);
    }

    [Fact]
    public void The_keyword_set_is_replaced_whole_on_each_update()
    {
        using var f = new TunnelFixture(v => { v._preset = VORTUBE_PRESET.Custom; v._blendInOrder = true; });
        Assert.Equal(new[] { "TUNNEL_BLEND_IN_ORDER", "TUNNEL_LAYER_COUNT_4" }, f.Tube.ShaderKeywords);
        f.Tunnel.layerCount = 1;
        // Had the new keyword merely been added, the blend and the count of four would still be
        // listed.
        Assert.Equal(new[] { "TUNNEL_LAYER_COUNT_1" }, f.Tube.ShaderKeywords);
    }

    [Fact]
    public void Transparency_forces_the_late_queue_and_opacity_only_lowers_a_transparent_one()
    {
        using var f = new TunnelFixture();
        Assert.Equal(2999, f.Tunnel._renderQueue);
        Assert.Equal(2999, f.Tube.RenderQueue);
        Assert.True(f.Tube.IsTransparent);
        Assert.Same(f.Tunnel.tunnelCapTrans, f.Cap);

        f.Tunnel.enableTransparency = false;
        Assert.Same(f.Tunnel.tunnelMatOpaque, f.Tube);
        Assert.Same(f.Tunnel.tunnelCapOpaque, f.Cap);
        // Switching to opaque leaves a queue of 2999 alone; the queue is lowered to 2080 below
        // only when 3100 is asked for, and 2500 is kept as given.
        Assert.Equal(2999, f.Tube.RenderQueue);

        f.Tunnel.renderQueue = 3100;
        Assert.Equal(2080, f.Tunnel._renderQueue);
        Assert.Equal(2080, f.Tube.RenderQueue);
        f.Tunnel.renderQueue = 2500;
        Assert.Equal(2500, f.Tube.RenderQueue);

        // There is a single opaque tube material, curved or not. The choice between the two
        // transparent ones shows only when transparency comes back.
        f.Tunnel.curvedTunnel = true;
        Assert.Same(f.Tunnel.tunnelMatOpaque, f.Tube);
        f.Tunnel.enableTransparency = true;
        Assert.Equal(2999, f.Tube.RenderQueue);
        Assert.Same(f.Tunnel.tunnelMatTransCurved, f.Tube);
    }

    [Fact]
    public void A_curved_tube_takes_two_hundred_segments_and_stops_swaying_and_a_straight_one_drops_them()
    {
        using var f = new TunnelFixture(v => { v._preset = VORTUBE_PRESET.Custom; v._positionAnimated = true; });
        // The switch sets 200 segments once and does not lock them: 350 is accepted afterwards.
        // Switching back sets 1, and again a later value is kept.
        f.Tunnel.curvedTunnel = true;
        Assert.Equal(200, f.Tunnel._segments);
        Assert.False(f.Tunnel._positionAnimated);
        f.Tunnel.segments = 350;
        Assert.Equal(350, f.Tunnel._segments);
        f.Tunnel.curvedTunnel = false;
        Assert.Equal(1, f.Tunnel._segments);
        f.Tunnel.segments = 150;
        Assert.Equal(150, f.Tunnel._segments);
    }

    [Fact]
    public void A_faded_out_tunnel_hides_its_renderer_but_its_materials_still_get_their_inputs()
    {
        using var f = new TunnelFixture();
        f.Tunnel.globalAlpha = 0f;
        Assert.False(f.Renderer.Enabled);
        Assert.Equal(0f, f.Tube.GetColor("_Color").A);
        Assert.Equal(0f, f.Cap.GetColor("_BackgroundColor").A);
        // A frame run while hidden must still send the scroll, so that the tunnel does not return
        // with stale parameters.
        f.Host.Step();
        Assert.Equal(f.Tunnel.tunnelParams[1], f.Tube.GetVector("_Params2"));
        f.Tunnel.globalAlpha = 0.25f;
        Assert.True(f.Renderer.Enabled);
    }

    [Fact]
    public void Missing_textures_are_looked_up_once_and_empty_layers_fall_back_to_the_starfield()
    {
        // The textures must be registered before the tunnel is built, because its first frame
        // already looks for the starfield.
        Rollway.World.Textures.GameTextures.RegisterAll();
        var star = Resources.LoadTexture("Textures/starfield");
        using var f = new TunnelFixture(v => v._preset = VORTUBE_PRESET.Custom);
        // The warning count is a running total, so only its growth is checked.
        int warnings = Log.WarningCount;
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(star, f.Tunnel._layerTextures[i]);
            Assert.Same(star, f.Tube.GetTexture(Vortube2.textureNames[i]));
        }
        Assert.Null(f.Tunnel.GetTexture("no-such-layer"));
        // The first miss is stored in the dictionary under its name, so this second lookup finds
        // the entry and logs nothing.
        Assert.Null(f.Tunnel.GetTexture("no-such-layer"));
        Assert.Equal(warnings + 1, Log.WarningCount);
        Assert.True(f.Tunnel.dict.Wired().ContainsKey("no-such-layer"));

        // A layer's own empty slot takes what the material already holds before the starfield.
        var own = new Texture2D(2, 2, "own");
        f.Tube.SetTexture("_TunnelTex3", own);
        // Slot 2 belongs to _TunnelTex3, as slots count from 0 and names from 1. Reset fills the
        // emptied slot from the material.
        f.Tunnel._layerTextures[2] = null;
        f.Tunnel.Reset();
        Assert.Same(own, f.Tunnel._layerTextures[2]);
    }

    [Fact]
    public void Destroying_the_tunnel_destroys_its_five_materials_and_drops_the_cache()
    {
        using var f = new TunnelFixture();
        var t = f.Tunnel;
        // Collected before the destruction, since the tunnel's fields are null afterwards and the
        // materials could no longer be reached through them.
        var made = new[] { t.tunnelMatOpaque, t.tunnelMatTransNonCurved, t.tunnelMatTransCurved, t.tunnelCapTrans, t.tunnelCapOpaque };
        Assert.All(made, Assert.NotNull);
        Assert.Equal(5, made.Distinct().Count());
        Behaviour.Destroy(f.Object);
        // The checks come after a frame, which lets the destruction take effect.
        f.Host.Step();
        Assert.All(made, m => Assert.True(m.Wired().IsDestroyed));
        Assert.Null(t.tunnelMatOpaque);
        Assert.Null(t.tunnelCapTrans);
        Assert.Null(t.dict);
        Assert.Null(Vortube2.instance);
    }
}
