namespace Rollway.Engine;

/// <summary>How a filled image shows its amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right (from the right with <see cref="FilledImage.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge up (from the top down with <see cref="FilledImage.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A pie clockwise from the top.</summary>
    Radial360,
}
