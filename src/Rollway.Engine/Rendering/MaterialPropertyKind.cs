namespace Rollway.Engine;

/// <summary>The kinds of named material inputs.</summary>
public enum MaterialPropertyKind { Float, Int, Vector, Color, Texture }
