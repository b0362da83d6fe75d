using System.Reflection;
using System.Runtime.InteropServices;

namespace Rollway;

/// <summary>The game's version, as the build stamped it (set once, in Directory.Build.props), for the log, reports and saved files.</summary>
public static class GameVersion
{
    /// <summary>The version, such as "0.9.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>What <c>--version</c> prints and the log starts with: the version, the system and the runtime.</summary>
    public static string Line => $"Rollway {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
