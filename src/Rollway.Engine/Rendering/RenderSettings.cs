namespace Rollway.Engine;

/// <summary>Scene-wide look of the world shaders (the running engine's): linear distance fog and the ambient light.</summary>
public static class RenderSettings
{
    public static bool FogEnabled { get => Now.FogEnabled; set => Now.FogEnabled = value; }
    public static Color FogColor { get => Now.FogColor; set => Now.FogColor = value; }

    /// <summary>Distance from the camera at which fog begins, and at which it hides everything.</summary>
    public static float FogStart { get => Now.FogStart; set => Now.FogStart = value; }
    public static float FogEnd { get => Now.FogEnd; set => Now.FogEnd = value; }

    /// <summary>Light that reaches every surface, whichever way it faces.</summary>
    public static Color AmbientColor { get => Now.AmbientColor; set => Now.AmbientColor = value; }

    /// <summary>Back to the defaults (a new scene or test).</summary>
    public static void Reset() => GameEngine.Running("RenderSettings").Look = new SceneLook();

    static SceneLook Now => GameEngine.Running("RenderSettings").Look;
}

/// <summary>One engine's fog and ambient light, at their defaults when made.</summary>
internal sealed class SceneLook
{
    public bool FogEnabled;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public float FogStart = 50f, FogEnd = 300f;
    public Color AmbientColor = new(0.35f, 0.35f, 0.4f);
}
