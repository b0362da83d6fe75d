using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// The start menu's WATCH BEST: the best run's replay, played as a film in the same window. The menu asks for it here;
/// the window's loop sees the request after the frame, plays the film on a fresh engine and then starts the game again
/// on the start menu.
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

    /// <summary>The film this engine's session was asked to show, once WATCH BEST was pressed; null until then.</summary>
    public static string? Requested { get => requestedHere.Value; private set => requestedHere.Value = value; }
    static readonly EngineLocal<string?> requestedHere = new();

    public static void Begin()
    {
        if (File is { } path)
        {
            Log.Info($"watching the best run ({path})");
            Requested = path;
        }
    }

    /// <summary>Forgets the request (the film could not be shown, and the menu stays).</summary>
    public static void Decline() => Requested = null;

    /// <summary>Starts another copy of the game with <paramref name="args"/>; false, with the reason logged, when it cannot be started.</summary>
    public static bool StartGame(IEnumerable<string> args)
    {
        string? program = Environment.ProcessPath;
        if (program == null) return false;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        // Started through the dotnet host: the game's own assembly (the first argument the host was given) comes first.
        string[] own = Environment.GetCommandLineArgs();
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && own.Length > 0 && own[0].EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(own[0]);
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
