namespace Rollway.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: to standard error and to a size-capped file in the data folder.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter file;
    static string filePath;
    static long fileBytes;

    /// <summary>Largest size of the log file before it is rotated to a single ".1" copy.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Lowest level written to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line (from any thread), after it is written.</summary>
    public static event Action<LogLevel, string> Written;

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Starts writing to a file (appending); a file that cannot be opened leaves logging to standard error only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
                var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                fileBytes = fs.Length;
                file = new StreamWriter(fs) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"warning: log file {path} cannot be written ({e.Message}); logging to standard error only");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        filePath = null;
    }

    /// <summary>Forgets the counters (a new run of a test host).</summary>
    public static void ResetCounters()
    {
        lock (gate) { ErrorCount = 0; WarningCount = 0; }
    }

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (level >= ConsoleLevel) Console.Error.WriteLine($"{tag}: {message}");
            if (file != null)
            {
                string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag}: {message}";
                try
                {
                    if (fileBytes + line.Length + 1 > MaxFileBytes) Rotate();
                    file.WriteLine(line);
                    fileBytes += line.Length + 1;
                }
                catch (IOException) { CloseFileLocked(); }
            }
        }
        Written?.Invoke(level, message);
    }

    static void Rotate()
    {
        string path = filePath;
        file.Dispose();
        File.Move(path, path + ".1", overwrite: true);
        var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        file = new StreamWriter(fs) { AutoFlush = true };
        filePath = path;
        fileBytes = 0;
    }
}
