using System.Diagnostics;
using System.Text.Json;
using Rollway.Cli;

namespace Rollway.Tests.Cli;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames x", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--window 540", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--ads maybe", "--ads")]
    [InlineData("--nonsense", "--nonsense")]
    [InlineData("--report", "--report")]
    [InlineData("--headless", "--headless")]
    [InlineData("--frames 5 --seconds 5", "--frames")]
    [InlineData("--autoplay grandmaster", "--autoplay")]
    public void A_bad_option_is_named_in_one_line(string args, string named)
    {
        var e = Assert.Throws<OptionException>(() => LaunchOptions.Parse(args.Split(' ')));
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_options_are_read()
    {
        var o = LaunchOptions.Parse("--headless --seconds 2.5 --seed -3 --window 720x1280 --ads off --autoplay --data-dir /tmp/x".Split(' '));
        Assert.True(o.Headless && o.Autoplay);
        Assert.False(o.AdsEnabled);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-3, o.Seed);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("/tmp/x", o.DataDir);
    }

    [Theory]
    [InlineData("--autoplay", null, true)]
    [InlineData("--autoplay --headless --frames 5", null, true)]
    [InlineData("--autoplay expert", null, true)]
    [InlineData("--autoplay novice", "novice", true)]
    [InlineData("--autoplay skilled --seed 4", "skilled", true)]
    [InlineData("--seed 4", null, false)]
    public void The_built_in_player_may_be_named(string args, string person, bool autoplay)
    {
        var o = LaunchOptions.Parse(args.Split(' '));
        Assert.Equal(autoplay, o.Autoplay);
        Assert.Equal(person, o.AutoplayPersona?.Name);
    }

    static (int code, string stdout, string stderr) RunGame(string args, bool withDisplay = false)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollway.dll"));
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi);
        string so = p.StandardOutput.ReadToEnd(), se = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, so, se);
    }

    [Theory]
    [InlineData("--frames x", 2)]
    [InlineData("--nonsense", 2)]
    [InlineData("--frames 10", 1)] // no display and no --headless
    public void The_process_exits_with_one_line_and_the_right_code(string args, int code)
    {
        var (exit, _, stderr) = RunGame(args);
        Assert.Equal(code, exit);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_headless_run_reports_its_frames_and_game_time()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-cli-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "r.json");
        var (exit, _, stderr) = RunGame($"--headless --frames 600 --report {report} --data-dir {dir}");
        Assert.True(exit == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        foreach (var field in new[] { "wallSeconds", "simFramesPerSecond", "errorsLogged", "allocatedBytesPerFrame" })
            Assert.True(root.TryGetProperty(field, out _), field);
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(GameVersion.Text, root.GetProperty("version").GetString());
        Assert.Contains($"Rollway {GameVersion.Text} (", File.ReadLines(Path.Combine(dir, "rollway.log")).First());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Version_and_help_print_and_exit_without_a_display()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        var (exit, stdout, _) = RunGame("--version");
        Assert.Equal(0, exit);
        Assert.Equal(GameVersion.Line, stdout.Trim());
        (exit, stdout, _) = RunGame("--help");
        Assert.Equal(0, exit);
        Assert.Equal(LaunchOptions.HelpText(), stdout.Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_person_at_the_keys_ends_runs_and_each_ended_run_names_what_ended_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-cli-" + Guid.NewGuid().ToString("N"));
        {
            string report = Path.Combine(dir, "r.json");
            var (exit, _, stderr) = RunGame($"--headless --autoplay novice --seed 5 --seconds 150 --report {report} --data-dir {dir}");
            Assert.True(exit == 0, stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var runs = doc.RootElement.GetProperty("runTable");
            int ended = 0;
            foreach (var r in runs.EnumerateArray())
            {
                foreach (var field in new[] { "distance", "levelsPassed", "diamonds", "seconds", "ended", "levelSeconds" })
                    Assert.True(r.TryGetProperty(field, out _), field);
                var by = r.GetProperty("endedBy");
                if (r.GetProperty("ended").GetString() == "still running") { Assert.Equal(JsonValueKind.Null, by.ValueKind); continue; }
                ended++;
                Assert.False(string.IsNullOrEmpty(by.GetProperty("hazard").GetString()));
                Assert.False(string.IsNullOrEmpty(by.GetProperty("piece").GetString()));
                Assert.Equal(r.GetProperty("levelsPassed").GetInt32(), r.GetProperty("levelSeconds").GetArrayLength());
            }
            Assert.True(ended > 0, "a novice ends a run within 150 s");
        }
        Directory.Delete(dir, true);
    }
}
