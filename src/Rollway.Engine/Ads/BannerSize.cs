namespace Rollway.Engine;

/// <summary>The size a banner view asks for.</summary>
public enum BannerSize
{
    /// <summary>A fixed 320×50 strip.</summary>
    Standard,

    /// <summary>The full width of the screen, at the height the network picks for it.</summary>
    FullWidth,
}
