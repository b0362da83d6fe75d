namespace Rollway.Engine;

/// <summary>Whether a desktop display can be reached, checked before any window call (which would crash without one).</summary>
public static class Display
{
    /// <summary>On Windows and macOS a desktop is always there for a program the user starts; elsewhere X11 or Wayland must be named.</summary>
    public static bool Available =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Why no window can be opened (one line), or null when the display answers.</summary>
    public static string? Problem() => Backends.Raylib.DisplayProbe.Problem();
}
