using System.Text.Json;
using System.Text.Json.Serialization;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>What a recorded launch started from, and how a replay starts from the same: the saved values and the ad settings.</summary>
public static class Sessions
{
    /// <summary>The saved whole numbers a session reads (besides the balls bought, <see cref="UnlockKeys"/>).</summary>
    static readonly string[] IntKeys =
        ["StoreShield", "StoreMagnet", "StoreX2", "Diamond", "ballPickedID", "BestDistance", "isRatedMe", "isRated", "isPlayed", "ControllerType", DailyRun.BestKey];

    static readonly string[] TextKeys = ["PlayerName", DailyRun.BestDayKey];

    static IEnumerable<string> UnlockKeys()
    {
        for (int i = 0; i < Content.BallSkins.All.Count; i++) yield return "UnlockBall" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A recording's header for a launch: the build, the seed, the window, the switches and the saved values as they stand.</summary>
    public static Recording Header(int seed, int width, int height, string firstScene, AdSettings ads, bool pauseOnFocusLoss, bool devKeys, DateOnly day)
    {
        var r = new Recording
        {
            BuildVersion = GameVersion.Text, Seed = seed, WindowWidth = width, WindowHeight = height, FirstScene = firstScene,
            AdSettings = JsonSerializer.Serialize(ads, AdSettingsJson.Default.AdSettings), PauseOnFocusLoss = pauseOnFocusLoss, DevKeys = devKeys, DailyDate = day,
        };
        foreach (var k in IntKeys.Concat(UnlockKeys()))
            if (Store.HasKey(k)) r.Store.Add(StoredValue.Int(k, Store.GetInt(k)));
        foreach (var k in TextKeys)
            if (Store.HasKey(k)) r.Store.Add(StoredValue.String(k, Store.GetString(k)));
        return r;
    }

    /// <summary>A store holding what the recorded launch read.</summary>
    public static MemoryStore StoreOf(Recording r)
    {
        var s = new MemoryStore();
        foreach (var v in r.Store)
        {
            switch (v.Kind)
            {
                case StoredKind.Int: s.SetInt(v.Key, (int)v.Number); break;
                case StoredKind.Float: s.SetFloat(v.Key, BitConverter.Int32BitsToSingle((int)v.Number)); break;
                case StoredKind.String: s.SetString(v.Key, v.Text ?? ""); break;
            }
        }
        return s;
    }

    /// <summary>The ad settings the recorded launch used; settings the file garbles are a format error.</summary>
    public static AdSettings AdSettingsOf(Recording r)
    {
        if (string.IsNullOrEmpty(r.AdSettings)) return new AdSettings { Enabled = false };
        try { return JsonSerializer.Deserialize(r.AdSettings, AdSettingsJson.Default.AdSettings) ?? throw new ReplayFormatException("the ad settings are empty"); }
        catch (JsonException e) { throw new ReplayFormatException($"the ad settings cannot be read: {e.Message.Split('\n')[0]}"); }
    }
}

/// <summary>The ad settings as a recording's header holds them, read and written from a contract made at build time.</summary>
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdSettingsJson : JsonSerializerContext;
