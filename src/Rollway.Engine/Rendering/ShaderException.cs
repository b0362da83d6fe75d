namespace Rollway.Engine;

/// <summary>A shader file that cannot be read, parsed or compiled.</summary>
public sealed class ShaderException(string message) : Exception(message);
