using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>A test that drives a real window with scripted input events: it needs a display and xdotool, and is skipped without them.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (!Display.Available) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
        else if (!GameProcess.HasTool("xdotool")) Skip = "xdotool is not installed";
    }
}
