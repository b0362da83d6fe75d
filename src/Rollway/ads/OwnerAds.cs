using Rollway.Engine;

namespace Rollway;

/// <summary>The house cross-promotion panel.</summary>
public class OwnerAds : Behaviour
{
    static OwnerAds instance;

    /// <summary>The live panel, or null when the scene has none.</summary>
    public static OwnerAds Instance => instance.IsAlive() ? instance : null;

    protected override void Awake() => instance = this;

    public bool isAllowedShowAd() => false;

    public void ShowOwnerAds() { }
}
