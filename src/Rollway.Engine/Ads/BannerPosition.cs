namespace Rollway.Engine;

/// <summary>Where a banner view sits on the screen.</summary>
public enum BannerPosition { Top, Bottom }
