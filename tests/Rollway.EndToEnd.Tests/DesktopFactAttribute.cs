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

    /// <summary>One more program the test runs; the test is skipped when it is not installed.</summary>
    public string? AlsoNeeds
    {
        get => alsoNeeds;
        set
        {
            alsoNeeds = value;
            if (value != null && Skip == null && !GameProcess.HasTool(value)) Skip = $"{value} is not installed";
        }
    }

    string? alsoNeeds;
}
