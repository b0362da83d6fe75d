using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>A table of cases that needs a display; skipped where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
    }
}
