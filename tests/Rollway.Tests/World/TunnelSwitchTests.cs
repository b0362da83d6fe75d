/*
 * Checks the controller that moves the tunnel to its next look at each level, and what it does
 * around a switch: showing the tube, playing the sound, getting the coming look ready for the
 * renderer and listing textures to let go. The constructor builds a host, a sound manager, a
 * tunnel and a controller for each test. Tests that change looks fill newTunnelList before the
 * first step, which hides the tunnel, and then call SwitchTunel. Results are read from the tunnel,
 * from the silent audio record and from a renderer that takes notes.
 */
using Rollway.Engine;
using Rollway.Sound;
using Rollway.Testing;
using Rollway.World;

namespace Rollway.Tests.World;

public class TunnelSwitchTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the scene
    /// objects are made.
    /// </summary>
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly Vortube2 tunnel;
    readonly TunnelController controller;
    readonly AudioClip sound = new("tunnelSwitch", new float[64], 44100);

    public TunnelSwitchTests()
    {
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        tunnel = Vortube2.CreateTunnel(default).Required<Vortube2>();
        controller = new SceneObject("TunnelController").AddComponent<TunnelController>(t => t.switchSound = sound);
    }

    /// <summary>
    /// Counts by clip name over the whole record, so the number is a running total since the host
    /// started and not the sounds of the last switch.
    /// </summary>
    int SwitchSounds()
    {
        int n = 0;
        foreach (var p in host.SilentAudio.Record) if (p.Clip == "tunnelSwitch") n++;
        return n;
    }

    MeshRenderer Renderer => tunnel.Required<MeshRenderer>();

    /// <summary>A renderer that draws nothing and notes what it is asked to get ready.</summary>
    sealed class NotingRenderer : IRenderSystem
    {
        /// <summary>
        /// Nothing empties these lists by itself; a test clears them between looks to see what was
        /// asked for since.
        /// </summary>
        public readonly List<(Material Material, bool Reduced)> Materials = new();
        public readonly List<Texture2D> Textures = new();
        public void RenderFrame(GameEngine engine) { }
        public void Prepare(Texture2D texture) => Textures.Add(texture);
        public void Prepare(Material material, bool reduced) => Materials.Add((material, reduced));
    }

    [Fact]
    public void Each_coming_look_is_handed_to_the_renderer_as_it_will_draw_before_it_shows_even_after_frames_without_a_renderer()
    {
        // A bench plays ahead without drawing: the look after the one shown then must still be got ready once a
        // renderer is there, and not made at its first draw (a third of a second).
        Rollway.World.Textures.GameTextures.RegisterAll();
        controller.newTunnelList = new[] { new NewTunnel(VORTUBE_PRESET.SpaceTravel), new NewTunnel(VORTUBE_PRESET.WaterTunnel), new NewTunnel(VORTUBE_PRESET.MetalStructure) };
        // Set so that the pass flag handed to Prepare has something to show: the coming look must
        // be got ready for the same reduced pass the tube draws in.
        Renderer.ReducedResolution = true;
        host.Step();
        controller.SwitchTunel();
        host.Step();
        var noting = new NotingRenderer();
        host.Engine.Renderer = noting;
        host.Step();
        host.Step();
        foreach (var (look, layers) in new[] { ("water", new[] { "water", "water2", "water", "water2" }), ("metal", new[] { "metalstructure" }) })
        {
            // Single also fails on a second request, so the two steps above must ask for the
            // coming tube material once, not once per frame.
            var tube = Assert.Single(noting.Materials, m => m.Material.Shader == tunnel.tunnelMat.Wired().Shader);
            Assert.Contains(noting.Materials, m => m.Material == tunnel.tunnelCapMat && m.Reduced);
            Assert.True(tube.Reduced, $"the {look} look is got ready outside the tube's pass");
            var asked = noting.Textures.Select(t => t.Name).ToHashSet();
            foreach (var name in layers) Assert.Contains(Vortube2.TexturePath + name, asked);
            // Cleared before the switch, because the step at the end of the loop already notes the
            // look after this one.
            noting.Materials.Clear();
            noting.Textures.Clear();

            controller.SwitchTunel();
            var drawn = tunnel.tunnelMat.Wired();
            // Getting ready helps only if it matches what is drawn: the same shader variant and
            // the same texture objects. The metal look has one layer, so its comparison ends at
            // slot 0.
            Assert.Equal(drawn.VariantKey, tube.Material.VariantKey);
            for (int i = 0; i < layers.Length; i++)
                Assert.Same(drawn.GetTexture(Vortube2.textureNames[i]).Wired(), tube.Material.GetTexture(Vortube2.textureNames[i]));
            host.Step();
        }
        // The last look has none after it: nothing more is asked.
        host.Step();
        Assert.Empty(noting.Materials);
    }

    /// <summary>
    /// Three looks and five switches give the indices 0, 1, 2, 2, 2: the index stops at the last
    /// entry. CutOutRail's own speed is 0.25, so asking for 0.25 changes nothing and the preset
    /// stays, while 3 on Stripes goes through the speed setter and leaves Custom.
    /// </summary>
    [Fact]
    public void More_levels_than_looks_keep_the_last_look_and_still_play_the_sound()
    {
        controller.newTunnelList = new[]
        {
            new NewTunnel(VORTUBE_PRESET.FireTornado),
            new NewTunnel(VORTUBE_PRESET.CutOutRail, 0.25f),
            new NewTunnel(VORTUBE_PRESET.Stripes, 3f),
        };
        host.Step();
        Assert.False(Renderer.Enabled);
        Assert.Equal(0f, tunnel.globalAlpha);
        Assert.Equal(-1, controller.currentTunnel);

        var seen = new List<int>();
        var looks = new List<VORTUBE_PRESET>();
        for (int level = 0; level < 5; level++)
        {
            controller.SwitchTunel();
            seen.Add(controller.currentTunnel);
            looks.Add(tunnel.preset);
            Assert.True(Renderer.Enabled);
            host.Step();
        }
        Assert.Equal(new[] { 0, 1, 2, 2, 2 }, seen);
        // A speed equal to the look's own keeps the preset; another one leaves Custom with the look's values.
        Assert.Equal(new[] { VORTUBE_PRESET.FireTornado, VORTUBE_PRESET.CutOutRail, VORTUBE_PRESET.Custom, VORTUBE_PRESET.Custom, VORTUBE_PRESET.Custom }, looks);
        Assert.Equal(3f, tunnel.layersSpeed);
        Assert.Equal(32, tunnel._sides);
        Assert.Equal(0.3f, tunnel.fallOff);
        Assert.Equal(5, SwitchSounds());
    }

    /// <summary>
    /// Applying a preset takes new arrays, so finding the same _alpha object shows that the second
    /// switch did not apply the look again.
    /// </summary>
    [Fact]
    public void A_repeated_look_at_its_own_speed_changes_nothing_but_the_sound()
    {
        controller.newTunnelList = new[] { new NewTunnel(VORTUBE_PRESET.CavePassage), new NewTunnel(VORTUBE_PRESET.CavePassage) };
        host.Step();
        controller.SwitchTunel();
        var alpha = tunnel._alpha;
        controller.SwitchTunel();
        Assert.Same(alpha, tunnel._alpha);
        Assert.Equal(VORTUBE_PRESET.CavePassage, tunnel.preset);
        Assert.Equal(2, SwitchSounds());
    }

    /// <summary>
    /// The speed of 2 has already turned the preset to Custom, so asking for SpaceTravel again is a
    /// real change and reloads all its values before the speed is set once more. This is why _alpha
    /// is a new array here, unlike for a look repeated at its own speed.
    /// </summary>
    [Fact]
    public void The_same_look_twice_at_another_speed_is_applied_again_each_time()
    {
        controller.newTunnelList = new[] { new NewTunnel(VORTUBE_PRESET.SpaceTravel, 2f), new NewTunnel(VORTUBE_PRESET.SpaceTravel, 2f) };
        host.Step();
        controller.SwitchTunel();
        Assert.Equal(VORTUBE_PRESET.Custom, tunnel.preset);
        Assert.Equal(2f, tunnel.layersSpeed);
        var alpha = tunnel._alpha;
        tunnel._hyperSpeed = 0f; // the look's own value comes back only if it is applied again
        controller.SwitchTunel();
        Assert.NotSame(alpha, tunnel._alpha);
        Assert.Equal(0.634f, tunnel._hyperSpeed);
        Assert.Equal(VORTUBE_PRESET.Custom, tunnel.preset);
        Assert.Equal(2f, tunnel.layersSpeed);
    }

    [Fact]
    public void An_empty_list_only_shows_the_tunnel_and_no_tunnel_means_no_switch()
    {
        host.Step();
        Assert.False(Renderer.Enabled);
        controller.SwitchTunel();
        Assert.True(Renderer.Enabled);
        Assert.Equal(-1, controller.currentTunnel);
        Assert.Equal(0, SwitchSounds());

        // The list is filled now, so the missing tunnel is the one thing left that can stop the
        // switch. The step lets the destruction take effect first.
        controller.newTunnelList = new[] { new NewTunnel(VORTUBE_PRESET.Chromatic) };
        Behaviour.Destroy(tunnel.SceneObject);
        host.Step();
        controller.SwitchTunel();
        Assert.Equal(-1, controller.currentTunnel);
        Assert.Equal(0, SwitchSounds());
    }

    /// <summary>
    /// The controller starts at index -1, so the first gate, which brings the game to level 1,
    /// shows entry 0 of the list.
    /// </summary>
    [Fact]
    public void A_level_gate_switches_through_the_game_manager()
    {
        controller.newTunnelList = Content.TunnelLooks.Make();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        host.Step();
        gm.NextLevel();
        Assert.Equal(1, gm.currentLevel);
        Assert.Equal(controller.newTunnelList[0].preset, tunnel.preset);
        Assert.True(Renderer.Enabled);
    }

    /// <summary>
    /// Comparing sets hides repeats, so the length is checked as well. The loop also guards the
    /// listed speeds: an entry whose speed differed from its preset's own would leave Custom and
    /// fail.
    /// </summary>
    [Fact]
    public void The_look_list_runs_through_every_preset_and_keeps_each_one_active()
    {
        var list = Content.TunnelLooks.Make();
        var all = Enum.GetValues<VORTUBE_PRESET>().Where(p => p != VORTUBE_PRESET.Custom).ToHashSet();
        Assert.Equal(all, list.Select(l => l.preset).ToHashSet());
        Assert.Equal(14, list.Length);

        controller.newTunnelList = list;
        host.Step();
        foreach (var look in list)
        {
            controller.SwitchTunel();
            Assert.Equal(look.preset, tunnel.preset);
        }
    }

    /// <summary>
    /// Works on two list entries alone, with no switch made. WaterTunnel draws four layers from two
    /// textures, and each name comes back once. An empty result means nothing may be let go, as
    /// when Custom is left behind.
    /// </summary>
    [Theory]
    [InlineData(VORTUBE_PRESET.FireTornado, VORTUBE_PRESET.CutOutRail, "fire")]
    [InlineData(VORTUBE_PRESET.WaterTunnel, VORTUBE_PRESET.CloudAscension, "water water2")]
    [InlineData(VORTUBE_PRESET.MagmaTunnel, VORTUBE_PRESET.FireTornado, "chromatic")]
    [InlineData(VORTUBE_PRESET.SpaceTravel, VORTUBE_PRESET.Twightlight, "")]
    [InlineData(VORTUBE_PRESET.Custom, VORTUBE_PRESET.Stripes, "")]
    public void A_switch_lets_go_of_the_layers_only_the_look_left_behind_draws(VORTUBE_PRESET left, VORTUBE_PRESET now, string letGo)
    {
        var names = TunnelController.LeftBehind(new NewTunnel(left), new NewTunnel(now)).ToArray();
        // RemoveEmptyEntries turns the empty string into no names at all; a plain split would give
        // one empty name.
        Assert.Equal(letGo.Split(' ', StringSplitOptions.RemoveEmptyEntries), names);
    }
}
