namespace Rollway.Engine;

/// <summary>A request for one ad fill; the game only ever sends the default one.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    /// <summary>A new request with no targeting.</summary>
    public static AdRequest Default() => new();
}
