using System.Diagnostics;
using Xunit.Sdk;

namespace Rollway.Testing;

/// <summary>What a child process printed and how it ended.</summary>
public readonly record struct ChildResult(int Code, string Stdout, string Stderr);

/// <summary>
/// Runs a child process to its end, reading its standard output and standard error at the same time (so a child that
/// fills one pipe while the other is read never stalls both), and kills it when it runs past a time limit.
/// </summary>
public static class ChildProcess
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(2);

    /// <summary>The program and its arguments, with what <paramref name="setup"/> changes (the environment).</summary>
    public static ChildResult Run(string program, IEnumerable<string> args, Action<ProcessStartInfo>? setup = null, TimeSpan? limit = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        return Run(psi, limit);
    }

    /// <summary>
    /// Names a built game program the tests run instead of the assembly next to them: the native build
    /// (`dotnet publish src/Rollway -c Release -r linux-x64 -p:RollwayNative=true -o build/native`, then
    /// ROLLWAY_TEST_GAME=build/native/Rollway), so that the release's own program passes the same tests.
    /// </summary>
    public const string GameVariable = "ROLLWAY_TEST_GAME";

    /// <summary>How the game's program is started: the one <see cref="GameVariable"/> names, else the assembly next to the tests through the dotnet host.</summary>
    public static ProcessStartInfo GameStartInfo()
    {
        string? program = Environment.GetEnvironmentVariable(GameVariable);
        if (!string.IsNullOrEmpty(program))
        {
            program = Path.GetFullPath(program);
            if (!File.Exists(program)) throw new InvalidOperationException($"{GameVariable} names {program}, which does not exist");
            return new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollway.dll"));
        return psi;
    }

    /// <summary>The game's own program (next to the tests, or <see cref="GameVariable"/>'s) with the given arguments.</summary>
    public static ChildResult RunGame(IEnumerable<string> args, Action<ProcessStartInfo>? setup = null, TimeSpan? limit = null)
    {
        var psi = GameStartInfo();
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        return Run(psi, limit);
    }

    /// <summary>Starts the game's program and leaves it running; what it prints is read and dropped (so it never stalls on a full pipe).</summary>
    public static Process StartGame(IEnumerable<string> args, Action<ProcessStartInfo>? setup = null)
    {
        var psi = GameStartInfo();
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} could not be started");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static ChildResult Run(ProcessStartInfo psi, TimeSpan? limit = null)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var time = limit ?? DefaultLimit;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} could not be started");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(time))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            throw new XunitException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not end within {time.TotalSeconds:0} s");
        }
        // A process it left behind may still hold the pipes open.
        if (!Task.WaitAll(new Task[] { stdout, stderr }, TimeSpan.FromSeconds(10)))
            throw new XunitException($"{psi.FileName} ended, but its output streams stayed open");
        return new ChildResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}
