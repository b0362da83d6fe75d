using System.Diagnostics;
using System.Text.Json;

namespace Rollway.EndToEnd.Tests;

/// <summary>The game program itself, run as a separate process the way a player or CI runs it.</summary>
public class ProgramRunTests
{
    static (int code, string stdout, string stderr) Run(Action<ProcessStartInfo> env, params string[] args)
    {
        // Mesa's software GL under Xvfb now and then dies while a second client opens its context at the same moment
        // (a segfault before the game has printed anything). That start-up crash is the machine's, so it is tried once more.
        var first = RunOnce(env, args);
        if (first.code == 139 && first.stderr.Length == 0) return RunOnce(env, args);
        return first;
    }

    static (int code, string stdout, string stderr) RunOnce(Action<ProcessStartInfo> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollway.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi);
        using var p = Process.Start(psi);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "rollway-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":9999", "cannot be opened")]   // set, but no X server there: raylib would crash
    public void WithoutADisplayTheWindowedGameSaysSoInOneLineAndExitsWithOne(string display, string said)
    {
        string dir = TempDir();
        try
        {
            var (code, _, stderr) = Run(p =>
            {
                p.Environment.Remove("WAYLAND_DISPLAY");
                if (display == null) p.Environment.Remove("DISPLAY");
                else p.Environment["DISPLAY"] = display;
            }, "--scene", "demo", "--frames", "10", "--data-dir", dir);
            Assert.Equal(1, code);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(said, lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void TheDemoSceneDrawsAndSavesItsLastFrame()
    {
        string dir = TempDir();
        try
        {
            string png = Path.Combine(dir, "shots", "demo.png"), report = Path.Combine(dir, "r.json");
            var (code, _, stderr) = Run(null, "--scene", "demo", "--frames", "60", "--window", "360x640", "--fps", "0",
                "--screenshot", png, "--report", report, "--data-dir", dir);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var px = Pixels.Load(png);
            Assert.Equal(360, px.Width);
            Assert.Equal(640, px.Height);
            Assert.True(px.DistinctColors() > 500, "the frame is nearly flat");
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            Assert.Equal(60, root.GetProperty("frames").GetInt32());
            Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
            // The grid, the tube's three sub-meshes, the ball and its trail: drawn, or left out as off screen.
            Assert.True(root.GetProperty("drawCalls").GetInt32() + root.GetProperty("culledRenderers").GetInt32() >= 7 * 24 + 5);
            Assert.True(root.GetProperty("medianFrameMs").GetDouble() > 0);
            Assert.True(root.GetProperty("meanFrameMs").GetDouble() > 0);
            // Every frame after the ten warm-up ones lands in one bin, one more bin than edges.
            var bins = root.GetProperty("frameMsHistogram").EnumerateArray().Select(b => b.GetInt32()).ToArray();
            Assert.Equal(root.GetProperty("frameMsHistogramEdges").GetArrayLength() + 1, bins.Length);
            Assert.Equal(50, bins.Sum());
        }
        finally { Directory.Delete(dir, true); }
    }
}
