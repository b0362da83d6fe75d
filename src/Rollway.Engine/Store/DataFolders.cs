namespace Rollway.Engine;

/// <summary>Where the game keeps its files, following the XDG base-directory rules.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/rollway, else ~/.local/share/rollway.</summary>
    public static string DefaultData() => Under("XDG_DATA_HOME", ".local/share");

    /// <summary>$XDG_CONFIG_HOME/rollway, else ~/.config/rollway.</summary>
    public static string DefaultConfig() => Under("XDG_CONFIG_HOME", ".config");

    static string Under(string variable, string fallback)
    {
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(root, "rollway");
    }
}
