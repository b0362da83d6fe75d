namespace Rollway.Engine.Backends.Raylib;

/// <summary>Compiles shaders the way the renderer does, for checks: needs an open window (a GL context).</summary>
public static class RaylibShaderCheck
{
    /// <summary>The variant keys of <paramref name="shader"/> that do not compile (empty when all do).</summary>
    public static List<string> FailedVariants(Shader shader) => RaylibShaders.CheckAllVariants(shader);
}
