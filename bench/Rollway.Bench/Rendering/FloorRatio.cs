using System.Diagnostics;
using Rollway.Engine;
using Rl = Raylib_cs;

namespace Rollway.Bench.Rendering;

/// <summary>
/// The drawn frame against the floor, in one process and one window: blocks of empty frames (clear and present,
/// nothing else) and blocks of the game mid-run (the gameplay scene with the built-in player, seed 2, played
/// ahead without drawing, then drawn), taken in turn so that the machine's drift falls on both alike. Game frames
/// advance by exactly 1/60 s, so the same seed draws the same frames on every build. Prints the medians, the 99th
/// percentiles and the ratio of the medians.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Rollway.Bench -- floor-ratio [--rounds N] [--block N] [--ahead N] [--flush N] [--cull 0|1] [--clear-after 0|1] [--submit-target 0|1] [--present-late 0|1] [--flush-b N] [--cull-b 0|1] [--clear-after-b 0|1] [--submit-target-b 0|1] [--present-late-b 0|1] [--tunnel-scale F] [--screenshot FILE]</c>
/// under xvfb-run (LP_NUM_THREADS=8 for the frame budget's figures). With --screenshot the first drawn game frame
/// (frame ahead + 61 of the run) is saved, to compare builds picture by picture. --flush, --cull and --clear-after
/// set the renderer's flush interval, off-screen culling and whether the screen is cleared after the background
/// target (<see cref="Rollway.Engine.Backends.Raylib.RaylibRenderer.ClearAfterBackground"/>), --submit-target whether the
/// target's draws, and the target laid in, are flushed to the rasteriser as soon as they are sent
/// (<see cref="Rollway.Engine.Backends.Raylib.RaylibRenderer.SubmitBackgroundEarly"/>), --present-late whether a frame is
/// shown only when the next one is drawn, after its update (<see cref="Rollway.Engine.Backends.Raylib.RaylibRenderer.PresentLate"/>;
/// a frame's time then holds the showing of the one before); --flush-b, --cull-b,
/// --clear-after-b, --submit-target-b or --present-late-b add a third series with those settings, taken in the same rounds, and its ratio to the first, to
/// weigh a setting on its own. --tunnel-scale sets the size the tunnel is drawn at (1: straight onto the screen).
/// The last lines give the time a frame spent sending the background target's draws (the target fills only once they
/// are sent), the drawing thread's time a frame phase by phase (see <see cref="Phases"/>) and the CPU time a frame of the rasteriser's threads together and of the drawing thread, from Linux's
/// per-thread figures (see <see cref="ThreadCpu"/>), and how many game frames took over 12 ms, with the textures uploaded and
/// shader variants compiled at their first draw in the measured frames (none when everything was got ready ahead). The second series plays other frames of the run than the first
/// (the game goes on between blocks), so a small difference between the two can be the frames' and not the setting's.
/// </remarks>
public static class FloorRatio
{
    public static int Run(string[] args)
    {
        int rounds = Arg(args, "--rounds", 20), block = Arg(args, "--block", 30), ahead = Arg(args, "--ahead", 1500);
        string? shot = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--screenshot") shot = args[i + 1];
        if (!Display.Available) { Console.Error.WriteLine("floor-ratio opens a window: run it under xvfb-run"); return 1; }

        using var host = new WindowHost(new WindowSettings { Width = 540, Height = 960, Hidden = true, Audio = false, VSync = false, TargetFrameRate = 0 });
        Log.ConsoleLevel = LogLevel.Error;
        var engine = host.Engine;
        int flushA = Arg(args, "--flush", host.Renderer.FlushEvery, allowZero: true);
        bool cullA = Arg(args, "--cull", host.Renderer.Cull ? 1 : 0, allowZero: true) != 0;
        bool clearA = Arg(args, "--clear-after", host.Renderer.ClearAfterBackground ? 1 : 0, allowZero: true) != 0;
        bool submitA = Arg(args, "--submit-target", host.Renderer.SubmitBackgroundEarly ? 1 : 0, allowZero: true) != 0;
        bool lateA = Arg(args, "--present-late", host.PresentLateUncapped ? 1 : 0, allowZero: true) != 0;
        int flushB = Arg(args, "--flush-b", flushA, allowZero: true);
        bool cullB = Arg(args, "--cull-b", cullA ? 1 : 0, allowZero: true) != 0;
        bool clearB = Arg(args, "--clear-after-b", clearA ? 1 : 0, allowZero: true) != 0;
        bool submitB = Arg(args, "--submit-target-b", submitA ? 1 : 0, allowZero: true) != 0;
        bool lateB = Arg(args, "--present-late-b", lateA ? 1 : 0, allowZero: true) != 0;
        bool second = flushB != flushA || cullB != cullA || clearB != clearA || submitB != submitA || lateB != lateA;
        host.Renderer.FlushEvery = flushA;
        host.Renderer.Cull = cullA;
        host.Renderer.ClearAfterBackground = clearA;
        host.Renderer.SubmitBackgroundEarly = submitA;
        host.Renderer.PresentLate = lateA;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--tunnel-scale" && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out float scale))
                host.Renderer.ReducedScale = scale;
        Store.Backend = new MemoryStore();
        Rand.Seed(2);
        Rollway.World.Textures.GameTextures.RegisterAll();
        engine.Scenes.Register("Playing", Scenes.PlayingScene.Build);
        engine.Scenes.Load("Playing");
        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();

        // Played ahead to the middle of a run without drawing, then a second of drawn frames for the uploads and compiles.
        const double dt = 1.0 / 60.0;
        var renderer = engine.Renderer;
        engine.Renderer = null;
        int frame = 0;
        for (; frame < ahead; frame++) engine.RunFrame(dt, frame * dt);
        engine.Renderer = renderer;
        for (int i = 0; i < 60; i++, frame++) engine.RunFrame(dt, frame * dt);
        if (shot != null) host.CaptureNextFrame(shot);

        var floor = new List<double>(rounds * block);
        var game = new List<double>(rounds * block);
        var gameB = new List<double>(rounds * block);
        double worldMs = 0, uiMs = 0, presentMs = 0, backgroundMs = 0, backgroundMsB = 0;
        var phases = new Phases(rounds * block);
        var phasesB = new Phases(rounds * block);
        var cpuFloor = new ThreadCpu.Sum();
        var cpuGame = new ThreadCpu.Sum();
        var cpuGameB = new ThreadCpu.Sum();
        int uploadsBefore = host.Renderer.TexturesUploadedAtDraw, compilesBefore = host.Renderer.VariantsCompiledAtDraw;
        int slow = 0;
        var phaseTicks = new long[GameEngine.PhaseNames.Length];
        for (int r = 0; r < rounds; r++)
        {
            // A game frame left to be shown goes before the empty ones (and is not counted with them).
            host.Renderer.PresentPending();
            var before = ThreadCpu.Now();
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Rl.Raylib.BeginDrawing();
                Rl.Raylib.ClearBackground(Rl.Color.Black);
                Rl.Raylib.EndDrawing();
                floor.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            cpuFloor.Add(before, ThreadCpu.Now());
            for (int pass = 0; pass < (second ? 2 : 1); pass++)
            {
                // The two settings take turns going first, so neither always follows the empty frames.
                bool b = second && (pass == 1) == (r % 2 == 0);
                host.Renderer.FlushEvery = b ? flushB : flushA;
                host.Renderer.Cull = b ? cullB : cullA;
                host.Renderer.ClearAfterBackground = b ? clearB : clearA;
                host.Renderer.SubmitBackgroundEarly = b ? submitB : submitA;
                host.Renderer.PresentPending();
                host.Renderer.PresentLate = b ? lateB : lateA;
                var into = b ? gameB : game;
                var start = ThreadCpu.Now();
                for (int i = 0; i < block; i++, frame++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    if (!b) for (int k = 0; k < phaseTicks.Length; k++) phaseTicks[k] -= engine.PhaseTicks[k];
                    engine.RunFrame(dt, frame * dt);
                    if (!b) for (int k = 0; k < phaseTicks.Length; k++) phaseTicks[k] += engine.PhaseTicks[k];
                    into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (into[^1] > SlowFrameMs) slow++;
                    if (!b) { worldMs += host.Renderer.WorldMilliseconds; uiMs += host.Renderer.UiMilliseconds; presentMs += host.Renderer.PresentMilliseconds; backgroundMs += host.Renderer.BackgroundMilliseconds; phases.Add(host.Renderer); }
                    else { backgroundMsB += host.Renderer.BackgroundMilliseconds; phasesB.Add(host.Renderer); }
                }
                (b ? cpuGameB : cpuGame).Add(start, ThreadCpu.Now());
            }
        }
        double fm = Percentile(floor, 50), gm = Percentile(game, 50);
        Console.WriteLine($"floor (clear + present): median {fm:0.000} ms, p99 {Percentile(floor, 99):0.000} ms, {floor.Count} frames");
        Console.WriteLine($"game mid-run:            median {gm:0.000} ms, p99 {Percentile(game, 99):0.000} ms, mean {game.Average():0.000} ms, {game.Count} frames");
        Console.WriteLine($"ratio of the medians: {gm / fm:0.00}");
        Console.WriteLine($"game frame, mean: world sent {worldMs / game.Count:0.000} ms, widgets sent {uiMs / game.Count:0.000} ms, present (the rasteriser finishing) {presentMs / game.Count:0.000} ms");
        if (second)
        {
            double bm = Percentile(gameB, 50);
            Console.WriteLine($"game, flush {flushB} cull {(cullB ? 1 : 0)} clear-after {(clearB ? 1 : 0)} submit-target {(submitB ? 1 : 0)} present-late {(lateB ? 1 : 0)}:  median {bm:0.000} ms, p99 {Percentile(gameB, 99):0.000} ms (against flush {flushA} cull {(cullA ? 1 : 0)} clear-after {(clearA ? 1 : 0)} submit-target {(submitA ? 1 : 0)} present-late {(lateA ? 1 : 0)}: {gm / bm:0.000}); CPU a frame, mean: rasteriser threads {cpuGameB.RasterMs / gameB.Count:0.000} ms, drawing thread {cpuGameB.MainMs / gameB.Count:0.000} ms");
        }
        Console.WriteLine("game frame by engine phase, mean: " + string.Join(", ", GameEngine.PhaseNames.Select((n, k) => $"{n} {phaseTicks[k] * 1000.0 / Stopwatch.Frequency / game.Count:0.000}")) + " ms");
        Console.WriteLine($"background target's draws sent, mean: {backgroundMs / game.Count:0.000} ms{(second ? $" (second series {backgroundMsB / gameB.Count:0.000} ms)" : "")}");
        Console.WriteLine($"game frame by phase, median (mean): {phases}");
        if (second) Console.WriteLine($"second series by phase, median (mean): {phasesB}");
        Console.WriteLine($"game frames over {SlowFrameMs} ms: {slow}; made ready at their first draw in those frames: {host.Renderer.TexturesUploadedAtDraw - uploadsBefore} textures uploaded, {host.Renderer.VariantsCompiledAtDraw - compilesBefore} shader variants compiled");
        if (cpuGame.Measured)
            Console.WriteLine($"CPU a frame, mean: rasteriser threads {cpuGame.RasterMs / game.Count:0.000} ms (floor {cpuFloor.RasterMs / floor.Count:0.000} ms), drawing thread {cpuGame.MainMs / game.Count:0.000} ms (floor {cpuFloor.MainMs / floor.Count:0.000} ms)");
        return 0;
    }

    /// <summary>
    /// The drawing thread's time a frame in each phase of the drawn frame, in its order: the background target's
    /// draws sent (the rasteriser idle), the screen's opaque draws sent (the rasteriser filling the target), the draw
    /// that lays the target in (the drawing thread waiting for the rasteriser), the rest of the world sent, the
    /// widgets sent, and the present (the rasteriser finishing the frame and the copy to the window). Medians, with
    /// means in brackets: a rare long frame (a texture made on first draw) pulls a mean far from the median.
    /// </summary>
    sealed class Phases(int capacity)
    {
        static readonly string[] Names = ["target sent", "opaque sent", "target laid in (waiting)", "rest sent", "widgets sent", "present"];
        readonly List<double>[] values = Names.Select(_ => new List<double>(capacity)).ToArray();

        public void Add(Engine.Backends.Raylib.RaylibRenderer r)
        {
            double rest = r.WorldMilliseconds - r.BackgroundMilliseconds - r.OpaqueMilliseconds - r.CompositeMilliseconds;
            double[] v = [r.BackgroundMilliseconds, r.OpaqueMilliseconds, r.CompositeMilliseconds, rest, r.UiMilliseconds, r.PresentMilliseconds];
            for (int i = 0; i < v.Length; i++) values[i].Add(v[i]);
        }

        public override string ToString() =>
            values[0].Count == 0 ? "no frames" : string.Join(", ", Names.Select((n, i) => $"{n} {Percentile(values[i], 50):0.000} ({values[i].Average():0.000})")) + " ms";
    }

    /// <summary>The longest a frame may take and still count as smooth (the 99th percentile's target).</summary>
    const double SlowFrameMs = 12;

    static int Arg(string[] args, string name, int fallback, bool allowZero = false)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int v) && (v > 0 || (allowZero && v == 0))) return v;
        return fallback;
    }

    static double Percentile(List<double> values, double p)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[Math.Clamp((int)(a.Length * p / 100.0), 0, a.Length - 1)];
    }
}
