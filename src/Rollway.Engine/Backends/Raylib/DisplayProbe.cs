using System.Runtime.InteropServices;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// Connects to the display once before raylib does: raylib crashes when GLFW cannot reach the display that
/// DISPLAY names (a stopped X server, a stale variable), so the window host asks first and can say what is wrong.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>The display variables of the last display that answered (it is not asked again in this process).</summary>
    static string? answered;

    /// <summary>Null when a window can be opened; otherwise a one-line reason. A display that answered once is not asked again.</summary>
    public static string? Problem()
    {
        // Windows and macOS have no display variables and no X library; raylib's own check (the window not ready) serves there.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "no display found (DISPLAY and WAYLAND_DISPLAY are unset)";
        string asked = x + "\n" + wayland;
        if (answered == asked) return null;
        try
        {
            if (!string.IsNullOrEmpty(x))
            {
                // A server swamped by clients starting at once may turn one away: ask a few times before giving up.
                var d = XOpenDisplay(IntPtr.Zero);
                for (int attempt = 1; d == IntPtr.Zero && attempt < 5; attempt++)
                {
                    Thread.Sleep(100 * attempt);
                    d = XOpenDisplay(IntPtr.Zero);
                }
                if (d == IntPtr.Zero) return $"the display {x} cannot be opened (is the X server running, and may this user use it?)";
                XCloseDisplay(d);
                answered = asked;
                return null;
            }
            var w = wl_display_connect(IntPtr.Zero);
            if (w == IntPtr.Zero) return $"the Wayland display {wayland} cannot be reached";
            wl_display_disconnect(w);
            answered = asked;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the display client library is missing ({e.Message.Split('\n')[0]})";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libwayland-client.so.0")]
    private static partial IntPtr wl_display_connect(IntPtr name);

    [LibraryImport("libwayland-client.so.0")]
    private static partial void wl_display_disconnect(IntPtr display);
}
