namespace Rollway.Engine;

/// <summary>The third network: fire-and-forget interstitials and the ad it shows when the player presses back.</summary>
public interface IPartnerAdNetwork
{
    void Initialize();

    void LoadAd();

    /// <summary>Shows the loaded ad; does nothing when none has loaded.</summary>
    void ShowAd();

    /// <summary>
    /// The back key was pressed in the scene object named <paramref name="callerName"/>. True when the network shows its
    /// back-button ad and then closes the game itself (unless the player clicks the ad); false when it shows nothing.
    /// </summary>
    bool OnBackPressed(string callerName);
}
