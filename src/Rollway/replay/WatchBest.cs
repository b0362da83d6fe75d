using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// The start menu's WATCH BEST: the best run's replay, played as a film. The film is the game itself started on the
/// replay (in a window of the same size); this copy hands the window over to it and ends, and the film starts the game
/// again when it is over.
/// </summary>
public static class WatchBest
{
    /// <summary>The kept best run's replay, or null when there is none.</summary>
    public static string? File
    {
        get
        {
            string? folder = RunTape.Current?.KeepFolder;
            if (folder == null) return null;
            string path = Path.Combine(folder, RunTape.BestFile);
            return System.IO.File.Exists(path) ? path : null;
        }
    }

    public static bool Available => File != null;

    public static void Begin()
    {
        string? path = File, folder = RunTape.Current?.KeepFolder;
        if (path == null || folder == null) return;
        if (StartGame(["--replay", path, "--window", $"{Platform.ScreenWidth}x{Platform.ScreenHeight}", "--then-play", folder]))
            Platform.Quit();
    }

    /// <summary>Starts another copy of the game with <paramref name="args"/>; false, with the reason logged, when it cannot be started.</summary>
    public static bool StartGame(IEnumerable<string> args)
    {
        string? program = Environment.ProcessPath;
        if (program == null) return false;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        // Started through the dotnet host: the game's own assembly comes first.
        string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && !string.IsNullOrEmpty(entry)) psi.ArgumentList.Add(entry);
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"the game cannot be started again: {e.Message}");
            return false;
        }
    }
}
