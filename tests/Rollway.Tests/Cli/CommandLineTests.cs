/*
 * Tests the command line at two levels. The in-process tests call LaunchOptions.Parse and check
 * the properties it returns or the message it throws. The others start the game as a child process
 * through ChildProcess and judge it from outside: exit code, lines on stderr, the JSON report and
 * what is left in the data folder. Tests that play give the game a data folder of their own,
 * because a running copy holds its folder, and they delete it only once the child has ended.
 */
using System.Diagnostics;
using System.Text.Json;
using Rollway.Cli;
using Rollway.Testing;

namespace Rollway.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Besides malformed values, the rows pin the rules between options: --headless alone is
    /// refused, and --frames together with --seconds is refused under the name of --frames. A value
    /// may also have the right shape and still be out of range, as 10x10 is for --window.
    /// </summary>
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
    [InlineData("--fps -1", "--fps")]
    [InlineData("--fps 60.5", "--fps")]
    [InlineData("--fps 100000", "--fps")]
    [InlineData("--tunnel-scale 0.1", "--tunnel-scale")]
    [InlineData("--tunnel-scale 2", "--tunnel-scale")]
    [InlineData("--tunnel-scale half", "--tunnel-scale")]
    [InlineData("--autoplay grandmaster", "--autoplay")]
    public void A_bad_option_is_named_in_one_line(string args, string named)
    {
        // Splitting on single spaces means no value in a row can contain one. Assert.Throws
        // accepts exactly OptionException, so a stray FormatException from number parsing would
        // fail the row.
        var e = Assert.Throws<OptionException>(() => LaunchOptions.Parse(args.Split(' ')));
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_options_are_read()
    {
        // The order carries two cases: -3 after --seed must be taken as a value although it starts
        // with a dash, and --dev after --autoplay must not be swallowed as the player's name.
        var o = LaunchOptions.Parse("--headless --seconds 2.5 --seed -3 --window 720x1280 --ads off --autoplay --dev --data-dir /tmp/x".Split(' '));
        Assert.True(o.Headless && o.Autoplay && o.Dev);
        // A length has to be given here, since --headless on its own does not parse.
        Assert.False(LaunchOptions.Parse("--headless --frames 1".Split(' ')).Dev);
        Assert.False(o.AdsEnabled);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-3, o.Seed);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("/tmp/x", o.DataDir);
        // Null means the option was not given, which callers can tell apart from --fps 0, an
        // accepted value.
        Assert.Null(o.Fps);
        Assert.Equal(0, LaunchOptions.Parse(["--fps", "0"]).Fps);
        Assert.Equal(144, LaunchOptions.Parse(["--fps", "144"]).Fps);
        Assert.Null(o.TunnelScale);
        // 0.25 and 1 have exact binary forms, so the floats can be compared without a tolerance.
        Assert.Equal(0.25f, LaunchOptions.Parse(["--tunnel-scale", "0.25"]).TunnelScale);
        Assert.Equal(1f, LaunchOptions.Parse(["--tunnel-scale", "1"]).TunnelScale);
    }

    /// <summary>
    /// Naming the expert gives the same null persona as a bare --autoplay, so null stands for the
    /// default player. Whether anyone plays at all is told only by Autoplay, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", null, true)]
    [InlineData("--autoplay --headless --frames 5", null, true)]
    [InlineData("--autoplay expert", null, true)]
    [InlineData("--autoplay novice", "novice", true)]
    [InlineData("--autoplay skilled --seed 4", "skilled", true)]
    [InlineData("--seed 4", null, false)]
    public void The_built_in_player_may_be_named(string args, string? person, bool autoplay)
    {
        var o = LaunchOptions.Parse(args.Split(' '));
        Assert.Equal(autoplay, o.Autoplay);
        Assert.Equal(person, o.AutoplayPersona?.Name);
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code and output. The text is cut at every
    /// space, so no argument, a path included, may contain one; empty pieces are dropped so that a
    /// doubled space does not become an empty argument.
    /// </summary>
    static (int code, string stdout, string stderr) RunGame(string args, bool withDisplay = false)
    {
        var (code, so, se) = ChildProcess.RunGame(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), psi =>
        {
            // The child would inherit these variables from a desktop session, and the row that
            // expects exit code 1 for want of a display would then open a window instead.
            if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        });
        return (code, so, se);
    }

    /// <summary>
    /// Code 2 stands for options that were refused, code 1 for options that parsed but a start that
    /// failed.
    /// </summary>
    [Theory]
    [InlineData("--frames x", 2)]
    [InlineData("--nonsense", 2)]
    [InlineData("--frames 10", 1)] // no display and no --headless
    public void The_process_exits_with_one_line_and_the_right_code(string args, int code)
    {
        var (exit, _, stderr) = RunGame(args);
        Assert.Equal(code, exit);
        // The newline that ends the message would add an empty entry, so empty entries are dropped
        // before counting.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_headless_run_reports_its_frames_and_game_time()
    {
        // The folder is only named here, not created; the game has to create it before it can
        // write its log and report there.
        string dir = Path.Combine(Path.GetTempPath(), "rollway-cli-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "r.json");
        var (exit, _, stderr) = RunGame($"--headless --frames 600 --report {report} --data-dir {dir}");
        Assert.True(exit == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // A headless frame advances the game by a sixtieth of a second, so 600 frames make 600 /
        // 60 = 10 s, compared to three decimals.
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        foreach (var field in new[] { "wallSeconds", "simFramesPerSecond", "errorsLogged", "allocatedBytesPerFrame", "allocatedBytesPerFrameMean", "allocatedBytesPerFrameP99" })
            Assert.True(root.TryGetProperty(field, out _), field);
        // The split by phase adds up to no more than every frame's allocation together (the rest is outside the frame loop).
        double split = 0;
        foreach (var phase in root.GetProperty("phaseAllocatedBytesPerFrame").EnumerateObject()) split += phase.Value.GetDouble();
        Assert.True(split <= root.GetProperty("allocatedBytesPerFrameMean").GetDouble() + 1, $"{split}");
        Assert.True(root.GetProperty("allocatedBytesPerFrameP99").GetInt64() >= root.GetProperty("allocatedBytesPerFrame").GetInt64());
        // The launch (the splash and the gameplay scene's first load, up to the start menu) is counted apart too: with
        // the frames after it, it makes up the whole run's mean.
        int launchFrames = root.GetProperty("launchFrames").GetInt32();
        // The upper bound leaves at least one frame after the launch, so the mean after launch
        // used below has a frame to describe.
        Assert.InRange(launchFrames, 2, 599);
        // Weights the two parts by their frames. With 100 launch frames, 50,000 launch bytes and a
        // later mean of 200, the sum is 50,000 + 200 * 500 = 150,000, and over 600 frames that is
        // 250 bytes a frame.
        double whole = (root.GetProperty("launchAllocatedBytes").GetInt64()
            + root.GetProperty("allocatedBytesPerFrameMeanAfterLaunch").GetDouble() * (600 - launchFrames)) / 600;
        double mean = root.GetProperty("allocatedBytesPerFrameMean").GetDouble();
        Assert.InRange(whole, mean - 1, mean + 1);
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(GameVersion.Text, root.GetProperty("version").GetString());
        // First stops after one line and disposes the reader, so the log is closed again before
        // the folder is deleted.
        Assert.Contains($"Rollway {GameVersion.Text} (", File.ReadLines(Path.Combine(dir, "rollway.log")).First());
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The first row is the largest 32-bit integer. The second is about 6 * 10^12 frames at 60 a
    /// second, far beyond what a 32-bit frame count can hold.
    /// </summary>
    [Theory]
    [InlineData("--frames 2147483647")]
    [InlineData("--seconds 99999999999")]
    public void The_longest_runs_the_options_allow_start_and_play(string length)
    {
        string dir = TempDir();
        using var p = ChildProcess.StartGame($"--headless {length} --data-dir {dir}".Split(' '));
        // Statistics for the whole length were once reserved up front, which ended the run at once.
        bool ended = p.WaitForExit(4000);
        // Still running after 4 s is the passing case. The killed child is waited for, since it
        // may hold files in the folder until it is gone.
        if (!ended) { p.Kill(); p.WaitForExit(10_000); }
        // The message is built even when the check passes, so the exit code is read only for a run
        // that ended by itself.
        Assert.False(ended, $"the run ended at once, with code {(ended ? p.ExitCode : 0)}");
        Directory.Delete(dir, true);
    }

    static string TempDir() => Directory.CreateTempSubdirectory("rollway-cli-").FullName;

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_in_one_line_and_exits_with_one()
    {
        string dir = TempDir();
        // Ten hours of game time keep the first copy alive while the second one tries the folder.
        using var first = ChildProcess.StartGame(new[] { "--headless", "--seconds", "36000", "--data-dir", dir });
        try
        {
            // The folder is taken before the log is opened.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(dir, "rollway.log")) && DateTime.UtcNow < until && !first.HasExited) Thread.Sleep(50);
            // The wait also ends after 60 s or when the first copy exits. A copy that has exited
            // holds nothing, and the second run would then prove nothing.
            Assert.False(first.HasExited);
            var (code, _, stderr) = RunGame($"--headless --frames 10 --data-dir {dir}");
            Assert.Equal(1, code);
            // Assert.Single returns the one line it found, so the count and the wording are
            // checked together.
            Assert.Contains("in use by another copy", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            first.Kill(); // SIGKILL: the system lets go of the folder
            first.WaitForExit(10_000);
        }
        // The same folder must open again after a kill that gave the first copy no chance to clean
        // up, so its hold may not outlive the process.
        var (after, _, err) = RunGame($"--headless --frames 10 --data-dir {dir}");
        Assert.True(after == 0, err);
        Directory.Delete(dir, true);
    }

    /// <summary>The game run with a limit on the size of any file it writes: the disk refuses writes as a full one does.</summary>
    static (int code, string stdout, string stderr) RunOnFullDisk(string args, int kilobytes)
    {
        // Bash takes the argument after the script as $0, which keeps the path of the dll out of
        // the script text. The ignored XFSZ signal stays ignored across exec, so a write past the
        // limit returns an error instead of killing the game. Because exec replaces the shell, the
        // exit code is the game's own.
        var (code, so, se) = ChildProcess.Run("/bin/bash", new[]
        {
            "-c", $"ulimit -f {kilobytes}; trap '' XFSZ; exec dotnet \"$0\" {args}", Path.Combine(AppContext.BaseDirectory, "Rollway.dll"),
        }, psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            // The runtime's double-mapped code pages live in a file that the limit would not let grow.
            psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        });
        return (code, so, se);
    }

    [NeedsFileFact("/bin/bash")]
    public void On_a_disk_that_refuses_writes_a_healthy_store_is_kept_and_read_and_the_game_plays_on()
    {
        string dir = TempDir();
        // The block closes the store before the child starts, so the child finds the values in the
        // file and no other connection open on it.
        using (var s = Engine.SqliteStore.Open(Path.Combine(dir, "store.db")))
        {
            s.SetInt("BestDistance", 6037);
            s.SetInt("Diamond", 10730);
            // Enough values that the file is larger than what the run may write.
            for (int i = 0; i < 400; i++) s.SetInt("UnlockBall" + i, 0);
        }
        // The limit applies to the report as well: it has to fit in 8 * 1024 = 8192 bytes, or the
        // parse below fails.
        string report = Path.Combine(Path.GetTempPath(), $"rollway-full-{Guid.NewGuid():N}.json");
        var (code, _, stderr) = RunOnFullDisk($"--headless --autoplay --seconds 60 --seed 5 --data-dir {dir} --report {report}", 8);
        Assert.True(code == 0, stderr);
        // The game played with the values it found in the file.
        using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
            Assert.InRange(doc.RootElement.GetProperty("storedBestDistance").GetInt32(), 6037, int.MaxValue);
        File.Delete(report);
        // The .NET runtime starts each stack trace line this way, so this rules out a printed
        // exception trace while still allowing plain messages.
        Assert.DoesNotContain("   at ", stderr);
        // A refused write must not be mistaken for a damaged store, which would show as a file
        // under this name.
        Assert.Empty(Directory.GetFiles(dir, "store.db.unreadable-*"));
        // The trouble with the store is told once, not again for each value that could not be
        // written.
        Assert.Single(stderr.Split('\n'), l => l.Contains("store.db"));
        using var after = Engine.SqliteStore.Open(Path.Combine(dir, "store.db"));
        // The report may show a best distance above 6037, but the file must still hold exactly the
        // values it was given.
        Assert.Equal((6037, 10730), (after.GetInt("BestDistance"), after.GetInt("Diamond")));
        Directory.Delete(dir, true);
    }

    [NeedsFileFact("/bin/bash")]
    public void A_first_start_on_a_full_disk_plays_on_from_memory()
    {
        string dir = TempDir();
        // With a limit of 0 no file can receive a single byte, so no report is asked for and the
        // run is judged by its exit code and stderr alone.
        var (code, _, stderr) = RunOnFullDisk($"--headless --autoplay --seconds 30 --seed 5 --data-dir {dir}", 0);
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Single(stderr.Split('\n'), l => l.Contains("store.db"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Version_and_help_print_and_exit_without_a_display()
    {
        // The pattern is anchored only at the start, so a suffix after the three numbers is
        // allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        var (exit, stdout, _) = RunGame("--version");
        Assert.Equal(0, exit);
        Assert.Equal(GameVersion.Line, stdout.Trim());
        (exit, stdout, _) = RunGame("--help");
        Assert.Equal(0, exit);
        // Only line endings are evened out; without a Trim, the text must match to its last
        // newline.
        Assert.Equal(LaunchOptions.HelpText(), stdout.Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_person_at_the_keys_ends_runs_and_each_ended_run_names_what_ended_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-cli-" + Guid.NewGuid().ToString("N"));
        {
            string report = Path.Combine(dir, "r.json");
            // The seed fixes how the novice plays, so whether a run ends within the 150 s does not
            // change from one test run to the next.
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
                // The run that the time limit cut off has nothing to blame: endedBy must be
                // present but null, and the checks for ended runs are skipped.
                if (r.GetProperty("ended").GetString() == "still running") { Assert.Equal(JsonValueKind.Null, by.ValueKind); continue; }
                ended++;
                Assert.False(string.IsNullOrEmpty(by.GetProperty("hazard").GetString()));
                Assert.False(string.IsNullOrEmpty(by.GetProperty("piece").GetString()));
                // Each level passed has one time, so a run that ended after 3 levels lists 3
                // entries.
                Assert.Equal(r.GetProperty("levelsPassed").GetInt32(), r.GetProperty("levelSeconds").GetArrayLength());
            }
            // Without this count, a table holding only a run still in progress would pass with
            // nothing checked.
            Assert.True(ended > 0, "a novice ends a run within 150 s");
        }
        Directory.Delete(dir, true);
    }
}
