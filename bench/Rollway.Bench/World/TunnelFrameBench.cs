using BenchmarkDotNet.Attributes;
using Rollway.Engine;
using Rollway.World;

// Not Rollway.Bench.World: that would hide the game's Rollway.World from the other benches.
namespace Rollway.Bench.WorldLook;

/// <summary>
/// One drawn frame of the tunnel alone (<c>--scene tunnel</c>) in a hidden 540×960 window, unpaced: the wall
/// covers the whole screen, so this is the tunnel's fragment cost for a look of four, one and two layers.
/// Needs a display: run under xvfb-run (with LP_NUM_THREADS=8 to match the frame budget's machine).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20, invocationCount: 60)]
public class TunnelFrameBench
{
    WindowHost? host;

    [Params(VORTUBE_PRESET.SpaceTravel, VORTUBE_PRESET.MetalStructure, VORTUBE_PRESET.CutOutRail)]
    public VORTUBE_PRESET Preset;

    [GlobalSetup]
    public void Setup()
    {
        if (!Display.Available) throw new InvalidOperationException("this bench opens a window: run it under xvfb-run");
        host = new WindowHost(new WindowSettings { Width = 540, Height = 960, Hidden = true, Audio = false, VSync = false, TargetFrameRate = 0 });
        Rollway.World.Textures.GameTextures.RegisterAll();
        host.Engine.Scenes.Register("tunnel", Scenes.TunnelScene.For(Preset.ToString()));
        host.Engine.Scenes.Load("tunnel");
        // Past the shader compiles and the texture uploads of the first frames.
        for (int i = 0; i < 60; i++) host.RunFrame();
    }

    [Benchmark]
    public void DrawTunnelFrame() => SetUp.Made(host).RunFrame();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
