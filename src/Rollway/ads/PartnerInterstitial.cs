using Rollway.Engine;

namespace Rollway;

/// <summary>Load and show operations for the third network's interstitial, for controls in the scene.</summary>
public class PartnerInterstitial : Behaviour
{
    public void LoadInterstital()
    {
        AdNetworks.Partner.Initialize();
        AdNetworks.Partner.LoadAd();
    }

    public void ShowInterstital()
    {
        AdNetworks.Partner.ShowAd();
        AdNetworks.Partner.LoadAd();
    }
}
