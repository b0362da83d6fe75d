namespace Rollway.Engine;

/// <summary>Whether a desktop display can be reached, checked before any window call (which would crash without one).</summary>
public static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
