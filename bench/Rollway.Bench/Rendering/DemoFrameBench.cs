using BenchmarkDotNet.Attributes;
using Rollway.Engine;

namespace Rollway.Bench.Rendering;

/// <summary>
/// One drawn frame of the demo scene (173 draws: the cube grid, the tube, the ball and its trail, and the widgets)
/// in a hidden 720×1280 window, unpaced. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20, invocationCount: 60)]
public class DemoFrameBench
{
    WindowHost? host;

    [GlobalSetup]
    public void Setup()
    {
        if (!Display.Available) throw new InvalidOperationException("this bench opens a window: run it under xvfb-run");
        host = new WindowHost(new WindowSettings { Width = 720, Height = 1280, Hidden = true, Audio = false, VSync = false, TargetFrameRate = 0 });
        host.Engine.Scenes.Register("demo", Scenes.DemoScene.Build);
        host.Engine.Scenes.Load("demo");
        // Past the shader compiles, the uploads and the font rasterising of the first frames.
        for (int i = 0; i < 60; i++) host.RunFrame();
    }

    [Benchmark]
    public void DrawDemoFrame() => SetUp.Made(host).RunFrame();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
