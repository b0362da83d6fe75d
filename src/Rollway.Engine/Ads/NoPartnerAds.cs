namespace Rollway.Engine;

/// <summary>A third network that never has an ad: its back-button request always answers false.</summary>
public sealed class NoPartnerAds : IPartnerAdNetwork
{
    public static readonly NoPartnerAds Instance = new();
    public void Initialize() { }
    public void LoadAd() { }
    public void ShowAd() { }
    public bool OnBackPressed(string callerName) => false;
}
