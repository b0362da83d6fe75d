/*
 * Puts the static Log, the LoggedErrors check and ChildProcess.Run through hard conditions, such
 * as a full device, an error repeated for 3600 frames and a file that outgrows its cap. The
 * constructor swaps Console.Error for a StringWriter and Dispose puts the real one back, so a test
 * can count what reaches the error stream. Log's console level and open file are static and
 * outlive a test, so a test that changes the level restores it in a finally block, and Dispose
 * closes the file.
 */
using Rollway.Engine;
using Rollway.Testing;
using Xunit.Sdk;

namespace Rollway.Engine.Tests.Core;

/// <summary>The log keeps the game going whatever the disk does, and a line that keeps coming does not drown the rest.</summary>
[Collection(ProcessWide.Name)] // the console's error stream and the log file are the process's
public sealed class LogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("rollway-log-").FullName;
    readonly StringWriter stderr = new();
    readonly TextWriter realStderr = Console.Error;

    public LogTests() => Console.SetError(stderr);

    public void Dispose()
    {
        // The file is closed before its directory is deleted, since Windows can refuse to delete a
        // file that is still open.
        Log.CloseFile();
        Console.SetError(realStderr);
        Directory.Delete(dir, true);
    }

    string[] StderrLines() => stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [NeedsFileFact("/dev/full")]
    public void On_a_full_disk_lines_are_dropped_with_one_word_on_standard_error_and_nothing_throws()
    {
        // At this level the Info and Warning lines stay off the console, so the captured stream
        // holds only the notices about the failed file.
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            Log.OpenFile("/dev/full");
            for (int i = 0; i < 5; i++) Log.Info($"line {i}");
            Log.CloseFile();
            Log.OpenFile("/dev/full");
            Log.Warning("after reopening");
            Log.CloseFile();
        }
        finally { Log.ConsoleLevel = LogLevel.Info; }
        var lines = StderrLines();
        Assert.Equal(2, lines.Length); // once per opening of the file, never per line
        Assert.All(lines, l => Assert.Contains("/dev/full cannot be written", l));
    }

    [Fact]
    public void The_same_error_from_one_place_is_written_a_few_times_then_counted_once_a_minute()
    {
        string path = Path.Combine(dir, "game.log");
        using var host = new HeadlessHost(new MemoryStore());
        Log.ResetCounters();
        Log.OpenFile(path);
        int before = Log.ErrorCount;
        using (LoggedErrors.Expect(3600 + 1))
        {
            Log.Error("the first error, with its context");
            // Every frame for a minute, the text changing as a stack trace's numbers would.
            for (int f = 0; f < 3600; f++)
            {
                // The frame number makes each text different, so these are recognised as repeats
                // only if the exact text is not what they are matched by.
                Log.Error($"Spinner on Wheel failed: at frame {f}", "Spinner.Update");
                host.Step();
            }
        }
        Log.CloseFile();
        // Errors are counted even when their lines are held back: 1 + 3600.
        Assert.Equal(before + 3601, Log.ErrorCount);
        var lines = File.ReadAllLines(path);
        Assert.Contains("the first error", lines[0]);
        // The floor is the first error, the repeats written in full and one counting line; the
        // ceiling leaves room for two lines more.
        Assert.InRange(lines.Length, 1 + Log.RepeatsWritten + 1, 1 + Log.RepeatsWritten + 3);
        Assert.Contains(lines, l => l.Contains("more like it in the last 60 s"));
        // Held-back errors must be accounted for in the "and N more" figures. With RepeatsWritten
        // at 5, say, the sum would be 3600 - 5 - 1 = 3594.
        int counted = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"and (\d+) more like it")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(3600 - Log.RepeatsWritten - 1, counted);
    }

    [Fact]
    public void The_cap_counts_bytes_so_a_log_of_wide_characters_stays_under_it()
    {
        string path = Path.Combine(dir, "wide.log");
        Log.OpenFile(path);
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            string wide = new('é', 1000); // two bytes each in UTF-8
            // 700 lines of a little over 2,000 bytes make about 1.4 MB but only 0.7 million
            // characters, so a cap counted in characters would let the file grow to nearly twice
            // its limit.
            for (int i = 0; i < 700; i++) Log.Info($"{i} {wide}");
        }
        finally { Log.ConsoleLevel = LogLevel.Info; }
        Log.CloseFile();
        Assert.True(File.Exists(path + ".1"), "the full log was not kept as the older copy");
        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes);
        // A line takes a little over 2,000 bytes, so a file rolled over only when the next line
        // does not fit has less than 3,000 bytes to spare.
        Assert.InRange(new FileInfo(path + ".1").Length, Log.MaxFileBytes - 3000, Log.MaxFileBytes);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void An_error_logged_inside_a_step_fails_the_test_unless_the_test_expects_it()
    {
        using var host = new HeadlessHost(new MemoryStore());
        new SceneObject("Broken").AddComponent<Thrower>();
        // Called by hand, so that the exception from EndTest can be caught here instead of failing
        // this test.
        LoggedErrors.BeginTest();
        host.Step(2);
        Assert.Throws<XunitException>(LoggedErrors.EndTest);
        using (LoggedErrors.Expect(2)) host.Step(2);
        // Two steps log two errors where one is expected, so a wrong count fails as an unexpected
        // error does.
        Assert.Throws<XunitException>(() => { using (LoggedErrors.Expect(1)) host.Step(2); });
        // Starts afresh; the error inside the Expect block below must not be held against EndTest.
        LoggedErrors.BeginTest();
        using (LoggedErrors.Expect(1)) host.Step(1);
        LoggedErrors.EndTest();
    }

    [NeedsFileFact("/bin/sh")]
    public void A_child_that_fills_its_error_pipe_before_it_writes_its_output_is_read_to_the_end()
    {
        // The million bytes on standard error are far more than a pipe usually holds. A reader
        // that waited for the end of standard output first would hang, with the child stuck on its
        // full error pipe and never reaching echo; the limit ends such a hang.
        var r = ChildProcess.Run("/bin/sh", new[] { "-c", "head -c 1000000 /dev/zero | tr '\\0' e >&2; echo done" }, limit: TimeSpan.FromSeconds(30));
        Assert.Equal(0, r.Code);
        Assert.Equal("done\n", r.Stdout);
        Assert.Equal(1000000, r.Stderr.Length);
    }
}
