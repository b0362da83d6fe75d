using System.Reflection;
using Rollway.Engine;
using Xunit.Sdk;

namespace Rollway.Testing;

/// <summary>
/// Fails every test that logs an error it did not announce: errors inside a game step are caught and logged by the
/// engine, so without this a broken behaviour would pass. A test that means to log errors says so with
/// <see cref="LoggedErrors.Expect"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.BeginTest();
    public override void After(MethodInfo methodUnderTest) => LoggedErrors.EndTest();
}

/// <summary>
/// The errors each test logs. Tests run side by side, so every test has its own record, found through the flow of
/// work the test runs in (an <see cref="AsyncLocal{T}"/> set before the test method, seen by the method, its awaits
/// and the tasks it starts). An error logged where no test runs (a thread no test started) belongs to none.
/// </summary>
public static class LoggedErrors
{
    static readonly AsyncLocal<Record?> current = new();

    sealed class Record
    {
        public readonly List<string> Unexpected = new();
        public readonly List<string> Scoped = new();
        public int Scopes;
    }

    static LoggedErrors() => Log.Written += Seen;

    static void Seen(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        var r = current.Value;
        if (r == null) return;
        lock (r)
        {
            if (r.Scopes > 0) r.Scoped.Add(message);
            else r.Unexpected.Add(message);
        }
    }

    /// <summary>The running test's record (a test that runs without the attribute gets one on first use).</summary>
    static Record Now => current.Value ??= new Record();

    internal static void BeginTest() => current.Value = new Record();

    internal static void EndTest()
    {
        var r = current.Value;
        current.Value = null;
        if (r == null) return;
        string[] errors;
        lock (r) errors = r.Unexpected.ToArray();
        if (errors.Length > 0)
            throw new XunitException($"{errors.Length} error(s) logged that the test did not expect; the first:\n{errors[0]}");
    }

    /// <summary>A scope in which the test means to log exactly <paramref name="count"/> errors (checked when it ends).</summary>
    public static IDisposable Expect(int count)
    {
        var r = Now;
        lock (r)
        {
            if (r.Scopes++ == 0) r.Scoped.Clear();
            return new Scope(r, count, r.Scoped.Count);
        }
    }

    sealed class Scope(Record r, int count, int from) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            string[] seen;
            lock (r)
            {
                seen = r.Scoped.Skip(from).ToArray();
                --r.Scopes;
            }
            if (seen.Length != count)
                throw new XunitException($"expected {count} error(s) logged, saw {seen.Length}" + (seen.Length > 0 ? $"; the first:\n{seen[0]}" : ""));
        }
    }
}
