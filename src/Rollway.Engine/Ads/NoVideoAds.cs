namespace Rollway.Engine;

/// <summary>A video network that never has an ad ready: what the game sees while no ad network is set up.</summary>
public sealed class NoVideoAds : IVideoAdNetwork
{
    public static readonly NoVideoAds Instance = new();
    public bool IsSupported => false;
    public void Initialize(string? gameId, bool testMode) { }
    public bool IsReady(string? placement = null) => false;
    public void Show(string? placement = null, Action<ShowResult>? onResult = null) { }
}
