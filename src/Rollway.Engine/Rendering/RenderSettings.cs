namespace Rollway.Engine;

/// <summary>Scene-wide look of the world shaders: linear distance fog and the ambient light.</summary>
public static class RenderSettings
{
    public static bool FogEnabled { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Distance from the camera at which fog begins, and at which it hides everything.</summary>
    public static float FogStart { get; set; } = 50f;
    public static float FogEnd { get; set; } = 300f;

    /// <summary>Light that reaches every surface, whichever way it faces.</summary>
    public static Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Back to the defaults (a new scene or test).</summary>
    public static void Reset()
    {
        FogEnabled = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogStart = 50f;
        FogEnd = 300f;
        AmbientColor = new Color(0.35f, 0.35f, 0.4f);
    }
}
