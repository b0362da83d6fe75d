/*
 * Checks how a preset fills the tunnel's settings and how the setters treat the preset afterwards.
 * Changing a value that presets write turns the preset to Custom and keeps the other values, while
 * values outside the presets leave it active. An update rewrites the active preset's values and
 * the shader parameters, so the tests plant odd numbers in those fields to see whether an update
 * ran. Vortube2.IsPlaying is static and shared, so the test that clears it must put it back.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.World;

namespace Rollway.Tests.World;

public class TunnelPresetTests
{
    [Fact]
    public void A_preset_writes_its_whole_look_and_the_common_values()
    {
        // The starting values differ from what the preset and the common defaults write, so a
        // field the preset skipped would show: uvScale has to go from 3 to 1 and capped from false
        // to true. The segment count and drawBehindEverything are set to unusual values for the
        // opposite reason, to prove they survive.
        using var f = new TunnelFixture(v =>
        {
            v._preset = VORTUBE_PRESET.Custom;
            v._positionAnimated = true;
            v._fallOffStart = 0.4f;
            v._capped = false;
            v._tintColor = new Color(0.1f, 0.2f, 0.3f, 1f);
            v._uvScale = 3f;
            v._segments = 7;
            v._drawBehindEverything = true;
        });
        var t = f.Tunnel;
        t.preset = VORTUBE_PRESET.CutOutRail;
        Assert.Equal(VORTUBE_PRESET.CutOutRail, t.preset);
        Assert.Equal(2, t.layerCount);
        // The arrays hold four entries whatever the layer count, here 2; the keyword at the end is
        // what tells the shader how many layers to draw.
        Assert.Equal(new[] { 1f, 1f, 0.13332f, 0.06666f }, t._alpha);
        Assert.Equal(new[] { 1f, 9f, 0.35f, 0.2f }, t._travelSpeed);
        Assert.Equal(new[] { 0.1f, 0.1f, -0.5f, 0.5f }, t._rotationSpeed);
        Assert.Equal(new[] { 0f, -1f, 0.2f, -0.2f }, t._twist);
        Assert.Equal(new[] { 0.5f, 0.6f, 0.6f, 0.65f }, t._exposure);
        Assert.Equal(10f, t.fallOff);
        Assert.Equal(new Color(0, 0, 0, 1), t.backgroundColor);
        Assert.Equal(0.075f, t.animationAmplitude);
        Assert.Equal(0f, t.hyperSpeed);
        Assert.Equal(0.25f, t.layersSpeed);
        Assert.Equal(32, t.sides);
        Assert.Equal(1, t.textureScale);
        Assert.True(t.blendInOrder);
        Assert.False(t.positionAnimated);
        Assert.Equal(0f, t.fallOffStart);
        Assert.True(t.capped);
        Assert.Equal(new Color(1, 1, 1, 1), t.tintColor);
        Assert.Equal(1f, t.uvScale);
        // What no preset writes stays.
        Assert.Equal(7, t.segments);
        Assert.True(t.drawBehindEverything);
        Assert.Equal(new[] { "TUNNEL_BLEND_IN_ORDER", "TUNNEL_LAYER_COUNT_2" }, t.shaderKeywords);
    }

    [Fact]
    public void Each_preset_takes_fresh_arrays_and_its_listed_textures_leaving_the_other_slots()
    {
        Rollway.World.Textures.GameTextures.RegisterAll();
        var tex = new Dictionary<string, Texture2D>();
        foreach (var name in new[] { "metalstructure", "rustedmetal", "clouds" }) tex[name] = Resources.LoadTexture("Textures/" + name).Wired();
        // ExhaustPort fills slots 0 and 1, while MetalStructure lists one texture and replaces
        // slot 0 alone. The clouds therefore stay in slot 1, although the keyword then counts a
        // single layer.
        using var f = new TunnelFixture(v => v._preset = VORTUBE_PRESET.ExhaustPort);
        var t = f.Tunnel;
        Assert.Same(tex["rustedmetal"], t.GetTexture(0));
        Assert.Same(tex["clouds"], t.GetTexture(1));
        var alphaBefore = t._alpha;
        var slot2 = t.GetTexture(2);
        t.preset = VORTUBE_PRESET.MetalStructure;
        // A new array per preset matters because a look is edited element by element: a shared
        // array would carry such an edit into the next use of the preset.
        Assert.NotSame(alphaBefore, t._alpha);
        Assert.Same(tex["metalstructure"], t.GetTexture(0));
        Assert.Same(tex["clouds"], t.GetTexture(1));
        Assert.Same(slot2, t.GetTexture(2));
        Assert.Equal(new[] { "TUNNEL_LAYER_COUNT_1" }, t.shaderKeywords);
    }

    /// <summary>
    /// Dropping the preset changes the label, not the look. Had the preset stayed active, the next
    /// update would have written its own layer speed over the 2.
    /// </summary>
    [Fact]
    public void Changing_the_layer_speed_after_a_preset_drops_it_but_keeps_its_values()
    {
        using var f = new TunnelFixture();
        var t = f.Tunnel;
        t.preset = VORTUBE_PRESET.Stripes;
        Assert.Equal(32, t.sides);
        t.layersSpeed = 2f;
        Assert.Equal(VORTUBE_PRESET.Custom, t.preset);
        Assert.Equal(2f, t.layersSpeed);
        Assert.Equal(32, t.sides);
        Assert.Equal(0.3f, t.fallOff);
        Assert.Equal(3, t.textureScale);
        Assert.Equal(new[] { 2f, 0.3f, 0.2f, 0.1f }, t._travelSpeed);
    }

    /// <summary>
    /// The planted 5 outlives the same-preset assignment because that setter returns early. The
    /// globalAlpha change then does run an update, and since Chromatic is still active, the 5 is
    /// overwritten. A direct write to a field that presets own therefore lasts only until the next
    /// update, unless the preset is Custom.
    /// </summary>
    [Fact]
    public void Setting_the_preset_it_has_does_not_even_run_an_update()
    {
        using var f = new TunnelFixture(v => v._preset = VORTUBE_PRESET.Chromatic);
        var t = f.Tunnel;
        t._layersSpeed = 5f; // an update would write the preset's 1 again
        t.preset = VORTUBE_PRESET.Chromatic;
        Assert.Equal(5f, t._layersSpeed);
        t.globalAlpha = 0.5f;
        Assert.Equal(1f, t._layersSpeed);
    }

    /// <summary>
    /// One shared instance, because each row's setter runs twice: a texture made inside the lambda
    /// would be a new object the second time and not a repeat of the same value.
    /// </summary>
    static readonly Texture2D OwnTexture = new(1, 1, "own");

    // renderQueue is left out: with transparency on, every update moves it back to 2999 (see the material tests).
    public static TheoryData<string, Action<Vortube2>, Func<Vortube2, object?>, bool> Setters => new()
    {
        { "layersSpeed", v => v.layersSpeed = 3f, v => v._layersSpeed, true },
        { "layerCount", v => v.layerCount = 2, v => v._layerCount, true },
        { "positionAnimated", v => v.positionAnimated = true, v => v._positionAnimated, true },
        { "animationAmplitude", v => v.animationAmplitude = 0.3f, v => v._animationAmplitude, true },
        { "hyperSpeed", v => v.hyperSpeed = 0.2f, v => v._hyperSpeed, true },
        { "backgroundColor", v => v.backgroundColor = new Color(0.5f, 0, 0, 1), v => v._backgroundColor, true },
        { "tintColor", v => v.tintColor = new Color(0.5f, 0, 0, 1), v => v._tintColor, true },
        { "capped", v => v.capped = false, v => v._capped, true },
        { "fallOff", v => v.fallOff = 0.2f, v => v._fallOff, true },
        { "fallOffStart", v => v.fallOffStart = 0.1f, v => v._fallOffStart, true },
        { "textureScale", v => v.textureScale = 5, v => v._textureScale, true },
        { "blendInOrder", v => v.blendInOrder = true, v => v._blendInOrder, true },
        { "sides", v => v.sides = 8, v => v._sides, true },
        { "curvedTunnel", v => v.curvedTunnel = true, v => v._curvedTunnel, true },
        { "curvedTunnelFrequency", v => v.curvedTunnelFrequency = 0.5f, v => v._curvedTunnelFrequency, true },
        { "uvScale", v => v.uvScale = 2f, v => v._uvScale, true },
        { "curvedTunnelAmplitudeX", v => v.curvedTunnelAmplitudeX = 1f, v => v._curvedTunnelAmplitudeX, true },
        { "curvedTunnelAmplitudeY", v => v.curvedTunnelAmplitudeY = 1f, v => v._curvedTunnelAmplitudeY, true },
        { "SetTravelSpeed", v => v.SetTravelSpeed(2, 7f), v => v._travelSpeed[2], true },
        { "SetRotationSpeed", v => v.SetRotationSpeed(1, 7f), v => v._rotationSpeed[1], true },
        { "SetTwist", v => v.SetTwist(3, 7f), v => v._twist[3], true },
        { "SetExposure", v => v.SetExposure(0, 0.3f), v => v._exposure[0], true },
        { "SetAlpha", v => v.SetAlpha(1, 0.3f), v => v._alpha[1], true },
        { "SetTexture", v => v.SetTexture(1, OwnTexture), v => v._layerTextures[1], true },
        { "globalAlpha", v => v.globalAlpha = 0.5f, v => v._globalAlpha, false },
        { "enableTransparency", v => v.enableTransparency = false, v => v._enableTransparency, false },
        { "drawBehindEverything", v => v.drawBehindEverything = true, v => v._drawBehindEverything, false },
        { "segments", v => v.segments = 50, v => v._segments, false },
    };

    /// <summary>
    /// Runs each row twice, first as a change and then as a repeat. A row's value must differ from
    /// what the tunnel has under IcePassage, or the first call would already count as a repeat and
    /// leave the 99 in place. The last column says whether presets write the value, and so whether
    /// setting it must end in Custom.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_stores_drops_the_preset_only_for_what_presets_write_and_updates(string name, Action<Vortube2> set, Func<Vortube2, object?> read, bool dropsPreset)
    {
        using var f = new TunnelFixture(v => v._preset = VORTUBE_PRESET.IcePassage);
        var t = f.Tunnel;
        t.tunnelParams[0].Z = 99f; // the update rewrites it
        set(t);
        var stored = read(t);
        Assert.Equal(dropsPreset ? VORTUBE_PRESET.Custom : VORTUBE_PRESET.IcePassage, t.preset);
        Assert.NotEqual(99f, t.tunnelParams[0].Z);

        // The same value again changes nothing and runs no update.
        t.tunnelParams[0].Z = 99f;
        // After a row that drops the preset, _preset is already Custom and a second drop could not
        // be seen. Planting MagmaTunnel directly makes it visible, and an update would also load
        // Magma's values over the stored one.
        t._preset = VORTUBE_PRESET.MagmaTunnel;
        set(t);
        Assert.Equal(99f, t.tunnelParams[0].Z);
        Assert.Equal(VORTUBE_PRESET.MagmaTunnel, t._preset);
        Assert.Equal(stored, read(t));
        // The name just labels the case; this line gives the parameter a use.
        Assert.NotNull(name);
    }

    /// <summary>
    /// The limit lies between the two steps tried: 5e-6 per channel counts as equal, 2e-5 as a
    /// change. A colour judged equal is not stored either, so the old value stays exactly as it
    /// was.
    /// </summary>
    [Fact]
    public void Colours_within_a_hair_count_as_the_same()
    {
        using var f = new TunnelFixture(v => v._preset = VORTUBE_PRESET.Custom);
        var t = f.Tunnel;
        var c = t.backgroundColor;
        t.tunnelParams[0].Z = 99f;
        t.backgroundColor = new Color(c.R + 5e-6f, c.G, c.B - 5e-6f, c.A);
        Assert.Equal(99f, t.tunnelParams[0].Z);
        Assert.Equal(c, t.backgroundColor);
        t.backgroundColor = new Color(c.R - 2e-5f, c.G, c.B, c.A);
        Assert.NotEqual(99f, t.tunnelParams[0].Z);
    }

    /// <summary>
    /// fallOff reaches the shader without touching the geometry, while capped and segments shape
    /// the mesh. The step between them clears the flag, so the second request is seen on its own.
    /// The final mesh has 2 * 3 * 17 + 2 = 104 vertices, from 3 segments and 16 sides, and its
    /// empty cap list shows that capped = false was built too.
    /// </summary>
    [Fact]
    public void The_rebuilding_setters_ask_for_a_new_mesh_and_the_others_do_not()
    {
        using var f = new TunnelFixture(v => v._preset = VORTUBE_PRESET.Custom);
        var t = f.Tunnel;
        t.fallOff = 0.4f;
        Assert.False(t.needTunnelGeoRefresh);
        t.capped = false;
        Assert.True(t.needTunnelGeoRefresh);
        f.Host.Step();
        t.segments = 3;
        Assert.True(t.needTunnelGeoRefresh);
        f.Host.Step();
        Assert.Equal(2 * 3 * 17 + 2, f.Mesh.VertexCount);
        Assert.Equal(0, f.Mesh.GetIndexCount(1));
    }

    [Fact]
    public void Outside_play_every_update_asks_for_a_mesh_and_the_layers_stand_still()
    {
        using var f = new TunnelFixture();
        try
        {
            Vortube2.IsPlaying = false;
            var before = f.Tunnel.tunnelParams[0];
            f.Tunnel.globalAlpha = 0.9f;
            Assert.True(f.Tunnel.needTunnelGeoRefresh);
            // Zeroed so the last assertion can tell a fresh write from a leftover: the steps must
            // put the unchanged parameters back into the material.
            f.Tube.SetVector("_Params1", Vector4.Zero);
            f.Host.Step(5);
            Assert.Equal(before, f.Tunnel.tunnelParams[0]);
            Assert.Equal(before, f.Tube.GetVector("_Params1"));
        }
        finally { Vortube2.IsPlaying = true; }
    }
}
