using System.Text;

namespace Rollway.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: to standard error and to a size-capped file in the data folder. It never throws: a line that
/// cannot be written is dropped (standard error says so once), and the game plays on. A warning or an error that comes
/// again and again from the same place is written the first few times, then counted and summed up once a minute.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly UTF8Encoding utf8 = new(false);
    static FileStream? file;
    static string? filePath;
    static long fileBytes;
    static bool fileFailureTold, consoleFailed;

    /// <summary>Largest size of the log file in bytes before it is rotated to a single ".1" copy.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Times the same line from the same place is written before it is only counted.</summary>
    public const int RepeatsWritten = 3;

    /// <summary>Seconds between two summaries of a line that keeps coming.</summary>
    public const double RepeatSummarySeconds = 60;

    const int MaxPlacesTracked = 4096;

    internal sealed class Repeat
    {
        public LogLevel Level;
        public required string Message;
        public int Seen;
        public int Unwritten;
        public double SummaryStart;
    }

    /// <summary>Lowest level written to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line (from any thread), written or only counted.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Errors logged by the running engine's code (by code with no engine, the process's count).</summary>
    public static int ErrorCount => Counts.Errors;

    /// <summary>Warnings logged by the running engine's code (by code with no engine, the process's count).</summary>
    public static int WarningCount => Counts.Warnings;

    /// <summary>
    /// What is counted, and which lines keep coming: each engine keeps its own, so that one engine's errors never
    /// show in another's report (nor in a test running beside it). Code that runs with no engine (the leaderboard
    /// service, a tool) counts in the process's own.
    /// </summary>
    internal sealed class Tally
    {
        public int Errors, Warnings;
        public readonly Dictionary<string, Repeat> Repeats = new(StringComparer.Ordinal);
    }

    static readonly Tally processTally = new();

    static Tally Counts => GameEngine.Current?.LogTally ?? processTally;

    /// <summary>The clock repeats are counted by: the frame loop's real-time clock (0 with no engine running).</summary>
    static double Now => GameEngine.Current != null ? GameTime.RealSeconds : 0;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error whose text may differ each time (a stack trace, a value) but comes from one <paramref name="place"/>.</summary>
    public static void Error(string message, string place) => Write(LogLevel.Error, message, place);

    /// <summary>Starts writing to a file (appending); a file that cannot be opened leaves logging to standard error only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder != null) Directory.CreateDirectory(folder);
                // Unbuffered: a write either reaches the system or fails right there, and nothing is left to flush later.
                file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                fileBytes = file.Length;
                filePath = path;
                fileFailureTold = false;
            }
            catch (Exception e)
            {
                file = null;
                ConsoleLine($"warning: log file {path} cannot be written ({e.Message}); logging to standard error only");
            }
        }
    }

    /// <summary>Writes the counts of lines still being repeated, then closes the file.</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            FlushRepeatsLocked();
            CloseFileLocked();
        }
    }

    static void CloseFileLocked()
    {
        try { file?.Dispose(); }
        catch (Exception) { }
        file = null;
    }

    /// <summary>Forgets the counters and the repeated lines (a new run of a test host).</summary>
    public static void ResetCounters()
    {
        var t = Counts;
        lock (gate) { t.Errors = 0; t.Warnings = 0; t.Repeats.Clear(); }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    static void Write(LogLevel level, string message, string? place)
    {
        message ??= "";
        var t = Counts;
        lock (gate)
        {
            if (level == LogLevel.Error) t.Errors++;
            else if (level == LogLevel.Warning) t.Warnings++;
            if (ShouldWrite(t.Repeats, level, message, place ?? message)) Emit(level, message);
        }
        try { Written?.Invoke(level, message); }
        catch (Exception e) { ConsoleLine($"error: a log listener failed: {e.Message}"); }
    }

    /// <summary>Counts a line from its place; true while it has been seen only a few times.</summary>
    static bool ShouldWrite(Dictionary<string, Repeat> repeats, LogLevel level, string message, string place)
    {
        // Information lines are the game's own record of what happened, every one of them kept.
        if (level == LogLevel.Info) return true;
        if (!repeats.TryGetValue(place, out var r))
        {
            if (repeats.Count >= MaxPlacesTracked) repeats.Clear();
            repeats[place] = r = new Repeat { Level = level, Message = message };
        }
        r.Seen++;
        r.Message = message;
        if (r.Seen <= RepeatsWritten) return true;
        double now = Now;
        if (r.Seen == RepeatsWritten + 1 || now < r.SummaryStart)
        {
            r.SummaryStart = now;
            Emit(level, $"{message} (it keeps coming: from here on counted, once a minute)");
            return false;
        }
        r.Unwritten++;
        if (now - r.SummaryStart >= RepeatSummarySeconds)
        {
            Summarise(r, now);
        }
        return false;
    }

    static void Summarise(Repeat r, double now)
    {
        if (r.Unwritten == 0) return;
        Emit(r.Level, $"{r.Message} (and {r.Unwritten} more like it in the last {Math.Max(now - r.SummaryStart, 0):0} s)");
        r.Unwritten = 0;
        r.SummaryStart = now;
    }

    static void FlushRepeatsLocked()
    {
        double now = Now;
        foreach (var r in Counts.Repeats.Values) Summarise(r, now);
    }

    static string Tag(LogLevel level) => level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };

    static void Emit(LogLevel level, string message)
    {
        string tag = Tag(level);
        if (level >= ConsoleLevel) ConsoleLine($"{tag}: {message}");
        if (file == null) return;
        byte[] bytes = utf8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag}: {message}\n");
        try
        {
            if (fileBytes + bytes.Length > MaxFileBytes) Rotate();
            file.Write(bytes);
            fileBytes += bytes.Length;
        }
        catch (Exception e)
        {
            // Whatever the system says (a full disk, a file grown past its limit), the line is dropped; later lines are tried again (the disk may take writes once more).
            if (!fileFailureTold)
            {
                fileFailureTold = true;
                ConsoleLine($"warning: log file {filePath} cannot be written ({e.Message}); lines it cannot take are dropped");
            }
        }
    }

    static void ConsoleLine(string line)
    {
        if (consoleFailed) return;
        try { Console.Error.WriteLine(line); }
        catch (Exception) { consoleFailed = true; }
    }

    /// <summary>Keeps the full file as the one older copy and starts a fresh one; when that fails the file is given up.</summary>
    static void Rotate()
    {
        if (filePath is not { } path) return;
        CloseFileLocked();
        File.Move(path, path + ".1", overwrite: true);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        fileBytes = 0;
    }
}
