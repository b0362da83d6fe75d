using Rollway.Engine;

namespace Rollway;

/// <summary>The player's lasting data (read afresh from the store on every access, written at once) and a few values of the running game.</summary>
public static class GlobalValue
{
    // Values of the running game: each engine has its own, and they live as long as it does, across scene reloads.
    public static bool restartAndStartGameImmediately { get => restartAndStartGameImmediatelyHere.Value; set => restartAndStartGameImmediatelyHere.Value = value; }
    static readonly EngineLocal<bool> restartAndStartGameImmediatelyHere = new();
    public static bool allowMusic { get => allowMusicHere.Value; set => allowMusicHere.Value = value; }
    static readonly EngineLocal<bool> allowMusicHere = new(() => true);
    public static bool allowSound { get => allowSoundHere.Value; set => allowSoundHere.Value = value; }
    static readonly EngineLocal<bool> allowSoundHere = new(() => true);
    public static float musicVol { get => musicVolHere.Value; set => musicVolHere.Value = value; }
    static readonly EngineLocal<float> musicVolHere = new(() => 999);
    public static float soundVol { get => soundVolHere.Value; set => soundVolHere.Value = value; }
    static readonly EngineLocal<float> soundVolHere = new(() => 999);
    public static float lastTimeShowOwnerAds { get => lastTimeShowOwnerAdsHere.Value; set => lastTimeShowOwnerAdsHere.Value = value; }
    static readonly EngineLocal<float> lastTimeShowOwnerAdsHere = new();

    public static int StoreShield { get => Store.GetInt("StoreShield", 2); set => Store.SetInt("StoreShield", value); }
    public static int StoreMagnet { get => Store.GetInt("StoreMagnet", 2); set => Store.SetInt("StoreMagnet", value); }
    public static int StoreX2 { get => Store.GetInt("StoreX2", 2); set => Store.SetInt("StoreX2", value); }
    public static int StoreDiamond { get => Store.GetInt("Diamond", 100); set => Store.SetInt("Diamond", value); }
    public static string PlayerName { get => Store.GetString("PlayerName", "xxx"); set => Store.SetString("PlayerName", value); }
    public static int ballPickedID { get => Store.GetInt("ballPickedID", 0); set => Store.SetInt("ballPickedID", value); }
    public static int BestDistance { get => Store.GetInt("BestDistance", 0); set => Store.SetInt("BestDistance", value); }
    public static bool isRatedMe { get => Store.GetInt("isRatedMe", 0) == 1; set => Store.SetInt("isRatedMe", value ? 1 : 0); }
    public static bool isRated { get => Store.GetInt("isRated", 0) == 1; set => Store.SetInt("isRated", value ? 1 : 0); }
    public static bool isPlayed { get => Store.GetInt("isPlayed", 0) == 1; set => Store.SetInt("isPlayed", value ? 1 : 0); }

    /// <summary>Stored for the control panel; nothing reads it back, so the getter answers 0.</summary>
    public static int ControllerType { get => 0; set => Store.SetInt("ControllerType", value); }

    public static void UnlockBall(int id) => Store.SetInt(UnlockKey(id), 1);
    public static bool isBallUnlocked(int id) => Store.GetInt(UnlockKey(id), 0) == 1;

    // The shop asks about every locked ball each frame: each key is made once.
    static readonly Dictionary<int, string> unlockKeys = new();

    static string UnlockKey(int id)
    {
        lock (unlockKeys)
        {
            if (!unlockKeys.TryGetValue(id, out var key))
                unlockKeys[id] = key = "UnlockBall" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return key;
        }
    }
}
