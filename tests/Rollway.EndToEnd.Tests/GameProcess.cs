using System.Diagnostics;
using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>The game started as its own process in a window, with its log followed and real input sent with xdotool.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly string dataDir;

    public GameProcess(params string[] args) : this(NewDataDir(), args) { }

    GameProcess(string dataDir, string[] args)
    {
        this.dataDir = dataDir;
        var psi = ChildProcess.GameStartInfo();
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        process = Process.Start(psi) ?? throw new InvalidOperationException("the game's process did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The game started on a data folder that <paramref name="prepare"/> has filled first.</summary>
    public static GameProcess OnData(Action<string> prepare, params string[] args)
    {
        string dir = NewDataDir();
        prepare(dir);
        return new GameProcess(dir, args);
    }

    static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-e2e-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public string DataDir => dataDir;
    public string LogPath => Path.Combine(dataDir, "rollway.log");
    public bool HasExited => process.HasExited;
    string? window;

    /// <summary>The game's window, once <see cref="FindWindow"/> has found it.</summary>
    public string Window => window ?? throw new InvalidOperationException("the game's window has not been looked for (FindWindow)");

    public static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    public string Log() => File.Exists(LogPath) ? ReadShared(LogPath) : "";

    static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        return r.ReadToEnd();
    }

    /// <summary>Waits until the log holds a line containing <paramref name="text"/> (after <paramref name="from"/> characters).</summary>
    public int WaitForLog(string text, int from = 0, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var log = Log();
            int at = log.IndexOf(text, Math.Min(from, log.Length), StringComparison.Ordinal);
            if (at >= 0) return at + text.Length;
            Assert.False(process.HasExited, $"the game exited with code {(process.HasExited ? process.ExitCode : 0)} before \"{text}\"");
            Thread.Sleep(50);
        }
        Assert.Fail($"no \"{text}\" in the log within {seconds} s:\n{Log()}");
        return -1;
    }

    /// <summary>Finds the game's window by its title.</summary>
    public void FindWindow()
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var ids = Run("xdotool", "search", "--name", "^Rollway$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) { window = ids[^1].Trim(); return; }
            Thread.Sleep(100);
        }
        Assert.Fail("the game's window never appeared");
    }

    /// <summary>A real click: pointer moved, button pressed, held a moment and released.</summary>
    public void Click(int x, int y)
    {
        Run("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());
        Thread.Sleep(80);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>A click as quick as xdotool makes it: the press and the release go out together.</summary>
    public void QuickClick(int x, int y)
    {
        Run("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());
        Thread.Sleep(40);
        Run("xdotool", "click", "1");
    }

    /// <summary>A key tapped (down and up at once), as xdotool's key command sends it.</summary>
    public void Key(string key) => Run("xdotool", "key", "--window", Window, key);

    public void Type(string text) => Run("xdotool", "type", "--window", Window, "--delay", "60", text);

    public void KeyDown(string key) => Run("xdotool", "keydown", "--window", Window, key);
    public void KeyUp(string key) => Run("xdotool", "keyup", "--window", Window, key);

    /// <summary>Saves the window's pixels with ImageMagick's import.</summary>
    public string Screenshot(string name)
    {
        string path = Path.Combine(dataDir, name + ".png");
        Run("import", "-window", Window, path);
        return path;
    }

    /// <summary>A property of the game's window as xprop prints it, whole (xprop cuts long ones short unless told).</summary>
    public string WindowProperty(string name) => Run("xprop", "-len", "100000000", "-id", Window, name);

    static string Run(string tool, params string[] args)
    {
        return ChildProcess.Run(tool, args, limit: TimeSpan.FromSeconds(30)).Stdout;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(true); process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
