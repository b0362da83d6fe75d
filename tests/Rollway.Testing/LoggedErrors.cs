#nullable enable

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

public static class LoggedErrors
{
    static readonly object gate = new();
    static readonly List<string> unexpected = new();
    static int scopes;
    static readonly List<string> scoped = new();

    static LoggedErrors() => Log.Written += Seen;

    static void Seen(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (gate)
        {
            if (scopes > 0) scoped.Add(message);
            else unexpected.Add(message);
        }
    }

    internal static void BeginTest()
    {
        lock (gate) { unexpected.Clear(); scopes = 0; scoped.Clear(); }
    }

    internal static void EndTest()
    {
        string[] errors;
        lock (gate) { errors = unexpected.ToArray(); unexpected.Clear(); }
        if (errors.Length > 0)
            throw new XunitException($"{errors.Length} error(s) logged that the test did not expect; the first:\n{errors[0]}");
    }

    /// <summary>A scope in which the test means to log exactly <paramref name="count"/> errors (checked when it ends).</summary>
    public static IDisposable Expect(int count)
    {
        lock (gate)
        {
            if (scopes++ == 0) scoped.Clear();
            return new Scope(count, scoped.Count);
        }
    }

    sealed class Scope(int count, int from) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            string[] seen;
            lock (gate)
            {
                seen = scoped.Skip(from).ToArray();
                --scopes;
            }
            if (seen.Length != count)
                throw new XunitException($"expected {count} error(s) logged, saw {seen.Length}" + (seen.Length > 0 ? $"; the first:\n{seen[0]}" : ""));
        }
    }
}
