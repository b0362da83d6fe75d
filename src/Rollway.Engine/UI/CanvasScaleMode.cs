namespace Rollway.Engine;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>By the smaller of the width and height ratios: the whole reference area always fits, extra room shows at the sides or ends.</summary>
    ShrinkToFit,

    /// <summary>A blend of the width and height ratios (taken in log space), set by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>A fixed number of pixels per reference unit (<see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,
}
