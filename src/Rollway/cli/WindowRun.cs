using Rollway.Engine;

namespace Rollway.Cli;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRun
{
    public static int Run(LaunchOptions options)
    {
        Console.Error.WriteLine("rollway: the window host is not available in this build; use --headless");
        return 1;
    }
}
