/*
 * Parses the command line and hands the launch to one of several paths, whose return value becomes
 * the process exit code. Order matters: help, version and icon writing return before the display
 * check, so they also work on a machine without a desktop session.
 */
using Rollway;
using Rollway.Cli;
using Rollway.Engine;
using Rollway.Engine.Backends.Raylib;

WindowsConsole.AttachToParent();
LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (OptionException e)
{
    Console.Error.WriteLine($"rollway: {e.Message} (try --help)");
    return 2;
}
if (options.Help)
{
    Console.Write(LaunchOptions.HelpText());
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(GameVersion.Line);
    return 0;
}
if (options.IconsDir != null) return IconFiles.Write(options.IconsDir);
if (!options.Headless && !Display.Available)
{
    Console.Error.WriteLine("rollway: no display found (DISPLAY and WAYLAND_DISPLAY are unset); start it from a desktop session, or use --headless");
    return 1;
}
// Replay is tested first because such a launch also satisfies the plain headless test below.
if (options.Headless && options.ReplayPath != null) return ReplayRun.Headless(options);
if (options.Headless) return HeadlessRun.Run(options);
// Before the window and its GL driver allocate anything.
NativeHeap.Tune();
return WindowRun.Run(options);
