using Rollway.Engine;

namespace Rollway;

/// <summary>Paces interstitial ads across game overs.</summary>
public class AdvertmentController : Behaviour
{
    static AdvertmentController instance;

    /// <summary>The live controller, or null when the scene has none.</summary>
    public static AdvertmentController Instance => instance.IsAlive() ? instance : null;

    public int counter;

    protected override void Awake() => instance = this;

    public void ShowAd() { }

    public void ResetCounter() => counter = 0;
}
