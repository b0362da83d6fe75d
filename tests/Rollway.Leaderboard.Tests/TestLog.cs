/*
 * Gives the tests a log they can read back and a clock that stands still until moved. Loggers made
 * by one provider add to its single list, under a lock because a service may log from several
 * threads.
 */
using Microsoft.Extensions.Logging;

namespace Rollway.Leaderboard.Tests;

/// <summary>Keeps every line any logger of the service writes, with its category, whatever the level.</summary>
sealed class TestLog : ILoggerProvider
{
    readonly List<string> lines = new();

    public List<string> Lines
    {
        // Hands out a copy, so a test can walk through it while logging goes on.
        get { lock (lines) return lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(TestLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The formatter's text usually leaves the exception out, so it is appended.
            string line = $"{category} {logLevel}: {formatter(state, exception)}{(exception != null ? " " + exception : "")}";
            lock (owner.lines) owner.lines.Add(line);
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>
    /// Timers and timestamps are not overridden and still follow real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
}
