namespace Rollway.Common;

/// <summary>
/// Where the game keeps its files, as each desktop system expects: the XDG base-directory rules on Linux (and other
/// Unix systems), the user's local and roaming application data on Windows, and Application Support on macOS.
/// </summary>
public static class DataFolders
{
    public enum DesktopSystem { Linux, Windows, MacOS }

    /// <summary>The system this process runs on.</summary>
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The store, the log and the caches: $XDG_DATA_HOME/rollway or ~/.local/share/rollway; %LOCALAPPDATA%\Rollway; ~/Library/Application Support/Rollway.</summary>
    public static string DefaultData() => Data(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>The settings files: $XDG_CONFIG_HOME/rollway or ~/.config/rollway; %APPDATA%\Rollway; ~/Library/Application Support/Rollway.</summary>
    public static string DefaultConfig() => Config(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>
    /// The leaderboard service's table: $XDG_DATA_HOME/rollway-leaderboard or ~/.local/share/rollway-leaderboard, on
    /// every system (a service keeps the base-directory layout wherever it runs).
    /// </summary>
    public static string DefaultServiceData() => ServiceData(Environment.GetEnvironmentVariable, Home());

    /// <summary>The data folder on a system, given its environment and the user's home folder.</summary>
    public static string Data(DesktopSystem system, Func<string, string?> env, string home) => system switch
    {
        // Local, not roaming: the store is a database written while playing and the cache is large.
        DesktopSystem.Windows => Combine(Rooted(env("LOCALAPPDATA")) ?? Combine(home, "AppData", "Local"), "Rollway"),
        DesktopSystem.MacOS => Combine(home, "Library", "Application Support", "Rollway"),
        _ => Combine(XdgData(env, home), "rollway"),
    };

    /// <summary>The leaderboard service's folder, given the environment and the user's home folder.</summary>
    public static string ServiceData(Func<string, string?> env, string home) => Combine(XdgData(env, home), "rollway-leaderboard");

    /// <summary>$XDG_DATA_HOME when it is set to an absolute folder, else ~/.local/share.</summary>
    static string XdgData(Func<string, string?> env, string home) => Rooted(env("XDG_DATA_HOME")) ?? Combine(home, ".local", "share");

    /// <summary>The config folder on a system, given its environment and the user's home folder.</summary>
    public static string Config(DesktopSystem system, Func<string, string?> env, string home) => system switch
    {
        // Roaming: small settings files that follow the user from machine to machine.
        DesktopSystem.Windows => Combine(Rooted(env("APPDATA")) ?? Combine(home, "AppData", "Roaming"), "Rollway"),
        DesktopSystem.MacOS => Combine(home, "Library", "Application Support", "Rollway"),
        _ => Combine(Rooted(env("XDG_CONFIG_HOME")) ?? Combine(home, ".config"), "rollway"),
    };

    // Not checked for existence: the checked lookup gives "" for a home folder not made yet, and the folders would then
    // be taken relative to the working folder.
    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>A folder named by the environment, or null when it is unset or relative (the base-directory rules ignore relative ones).</summary>
    static string? Rooted(string? path) => string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) ? null : path;

    static string Combine(params string[] parts) => Path.Combine(parts);
}
