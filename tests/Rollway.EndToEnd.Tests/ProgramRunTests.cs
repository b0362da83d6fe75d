/*
 * Starts the game as a child process and judges it from outside, by exit code, output streams and
 * the files it leaves behind. Each test makes its own temporary data folder, passes it with
 * --data-dir, and deletes it in a finally block, so whatever it checks on disk must be read before
 * that. Starts go through Run, which repeats a start once if the window could not be opened; the
 * display gate test calls ChildProcess.RunGame directly instead.
 */
using System.Diagnostics;
using System.Text.Json;
using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>The game program itself, run as a separate process the way a player or CI runs it.</summary>
public class ProgramRunTests
{
    /// <summary>
    /// The env callback edits the start info of the child only, so the test process keeps its own
    /// variables; it runs again on a retry and must bear being called twice.
    /// </summary>
    static (int code, string stdout, string stderr) Run(Action<ProcessStartInfo>? env, params string[] args)
    {
        // An X server swamped by clients starting at once (the other test projects' windows) may turn the window
        // library away; the game says so and ends. That is the machine's doing, so it is tried once more.
        var first = RunOnce(env, args);
        // Both the exit code and the message must match, so other failures with code 1 reach the
        // test at once. The second result is returned whatever it is.
        if (first.code == 1 && first.stderr.Contains("the window could not be opened")) return RunOnce(env, args);
        return first;
    }

    static (int code, string stdout, string stderr) RunOnce(Action<ProcessStartInfo>? env, params string[] args)
    {
        var (code, stdout, stderr) = ChildProcess.RunGame(args, env);
        return (code, stdout, stderr);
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
    public void Without_a_display_the_windowed_game_says_so_in_one_line_and_exits_with_one(string? display, string said)
    {
        string dir = TempDir();
        try
        {
            var (code, _, stderr) = Run(p =>
            {
                // Removed in both cases, so that DISPLAY alone decides the outcome even on a
                // Wayland desktop.
                p.Environment.Remove("WAYLAND_DISPLAY");
                if (display == null) p.Environment.Remove("DISPLAY");
                else p.Environment["DISPLAY"] = display;
            }, "--scene", "demo", "--frames", "10", "--data-dir", dir);
            Assert.Equal(1, code);
            // Dropping empty entries keeps the final newline from counting as a second line:
            // "text\n" gives one entry.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(said, lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void The_demo_scene_draws_and_saves_its_last_frame()
    {
        string dir = TempDir();
        try
        {
            // The shots folder does not exist yet: TempDir makes only its parent, so loading the
            // picture also shows that the game created the folder.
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
            // 60 frames less the 10 warm-up ones leaves 50; a frame missed or counted twice by the
            // bins would change the sum.
            Assert.Equal(50, bins.Sum());
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void A_start_without_a_sound_device_says_so_once_and_a_screenshot_that_cannot_be_written_says_why()
    {
        string dir = TempDir();
        try
        {
            // With a plain file named taken, no folder can be made at that path, so the write
            // fails whatever the user's permissions.
            File.WriteAllText(Path.Combine(dir, "taken"), "a file where a folder is asked for");
            string png = Path.Combine(dir, "taken", "shot.png");
            var (code, stdout, stderr) = Run(null, "--scene", "demo", "--frames", "20", "--screenshot", png, "--data-dir", dir);
            Assert.Equal(1, code);
            string all = stdout + stderr;
            Assert.DoesNotContain("ALSA", all);
            Assert.DoesNotContain("AUDIO:", all);
            // Zero on a machine that has a sound device, one where there is none; a repeated
            // message fails.
            Assert.InRange(all.Split('\n').Count(l => l.Contains("sound device")), 0, 1);
            var said = Assert.Single(stderr.Split('\n'), l => l.Contains("screenshot"));
            Assert.Matches("could not be written: .+", said);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void A_display_that_turns_the_window_library_away_is_named_in_one_line_not_a_silent_crash()
    {
        using var gate = DisplayGate.Open(out string? whyNot);
        Assert.True(gate != null, whyNot);
        string dir = TempDir();
        try
        {
            // Run would see this expected message and start the game again. The gate has already
            // let its one client through, so that second start would be refused from its first
            // connection and its result would replace the one under test.
            var (code, _, stderr) = Rollway.Testing.ChildProcess.RunGame(new[] { "--scene", "demo", "--frames", "10", "--data-dir", dir }, gate.Point);
            Assert.True(code == 1, $"exit {code}: {stderr}");
            var said = Assert.Single(stderr.Split('\n'), l => l.Contains("window"));
            Assert.Contains("the window could not be opened", said);
            Assert.Contains("the window could not be opened", File.ReadAllText(Path.Combine(dir, "rollway.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
