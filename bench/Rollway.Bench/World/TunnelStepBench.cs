using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rollway.Engine;
using Rollway.World;

// Not Rollway.Bench.World: that would hide the game's Rollway.World from the other benches.
namespace Rollway.Bench.WorldLook;

/// <summary>
/// The tunnel's work on the headless host: a frame of its per-frame step (four layer scrolls and vector uploads,
/// with the sway on), a material update with its preset applied, and a rebuild of the game's 150-segment tube.
/// </summary>
[MemoryDiagnoser]
public class TunnelStepBench
{
    HeadlessHost? host;
    Vortube2? tunnel;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new MemoryStore());
        var o = new SceneObject("Tunnel");
        o.Transform.LocalScale = new Vector3(9, 9, 400);
        o.AddComponent<MeshRenderer>();
        tunnel = o.AddComponent<Vortube2>(v => v.segments = 150);
        host.Step(2);
        tunnel.preset = VORTUBE_PRESET.Custom;
        tunnel.positionAnimated = true;
        host.Step(2);
    }

    [Benchmark]
    public void FrameWithTunnel() => SetUp.Made(host).Step();

    [Benchmark]
    public void MaterialUpdateWithPreset()
    {
        var made = SetUp.Made(tunnel);
        made._preset = VORTUBE_PRESET.FireTornado;
        made.UpdateMaterialProperties(false);
    }

    [Benchmark]
    public void RebuildTube() => SetUp.Made(tunnel).UpdateTunnelGeo();
}
