namespace Rollway.Engine;

/// <summary>How a material's colour is combined with what is already drawn.</summary>
public enum BlendMode { Opaque, Alpha, Additive, Premultiplied, Multiply }
