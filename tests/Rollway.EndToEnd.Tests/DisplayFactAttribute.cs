using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>A test that needs a display (a real one, or Xvfb); it is skipped, not failed, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
    }
}
