using BenchmarkDotNet.Attributes;
using Rollway.Engine;

namespace Rollway.Bench.Track;

/// <summary>
/// The built-in player's work on a live track: reading the pieces (nothing new to read between spawns) and one plan
/// of the course ahead. Both run in every physics step of an autoplay run and must not allocate.
/// </summary>
[MemoryDiagnoser]
public class TrackPlayerBench
{
    HeadlessHost? host;
    readonly TrackSense sense = new();
    readonly LanePlanner planner = new();
    float u, s, speed;

    [GlobalSetup]
    public void Setup()
    {
        host = Rollway.Bench.Game.PlayedRun.Start(1800); // half a minute into the run: a full track ahead, traps among it
        var ball = SetUp.Made(SetUp.Made(GameManager.Instance).Ball);
        var here = TrackSense.Flatten(ball.Transform.Position);
        u = here.X;
        s = here.Y;
        speed = MathF.Max(TrackSense.AlongSlope(SetUp.Made(ball.Body).Velocity), 4f);
        Refresh();
    }

    [Benchmark]
    public void Refresh() => sense.Refresh(SetUp.Made(HandleSpawnAndSpeed.Instance).Transform);

    [Benchmark]
    public float Plan() => planner.Plan(sense, u, s, speed, Math.Clamp(speed * 1.2f, 12f, 34f));
}
