using Rollway;
using Rollway.Cli;
using Rollway.Engine;

LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (OptionException e)
{
    Console.Error.WriteLine($"rollway: {e.Message} (try --help)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (!options.Headless && !Display.Available)
{
    Console.Error.WriteLine("rollway: no display found (DISPLAY and WAYLAND_DISPLAY are unset); start it from a desktop session, or use --headless");
    return 1;
}
return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
