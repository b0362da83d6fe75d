using System.Globalization;
using System.Text.Json;
using Rollway.Common;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// The advertising settings: whether ads run, test mode, the networks' ids and the house-ad link, from ads.json in
/// the config folder and from the environment (which wins). No id or link is built in; test mode is on unless turned off.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";
    public const string EnabledVariable = "ROLLWAY_ADS";
    public const string TestModeVariable = "ROLLWAY_ADS_TEST_MODE";
    public const string BannerAppIdVariable = "ROLLWAY_ADS_BANNER_APP_ID";
    public const string BannerUnitVariable = "ROLLWAY_ADS_BANNER_UNIT_ID";
    public const string InterstitialUnitVariable = "ROLLWAY_ADS_INTERSTITIAL_UNIT_ID";
    public const string VideoGameIdVariable = "ROLLWAY_ADS_VIDEO_GAME_ID";
    public const string HouseLinkVariable = "ROLLWAY_ADS_HOUSE_LINK";
    public const string LoadSecondsVariable = "ROLLWAY_ADS_LOAD_SECONDS";

    /// <summary>False leaves every ad component out of the scenes.</summary>
    public bool Enabled { get; set; } = true;

    public bool TestMode { get; set; } = true;

    /// <summary>The banner-and-interstitial network's application id.</summary>
    public string BannerAppId { get; set; } = "";
    public string BannerUnitId { get; set; } = "";
    public string InterstitialUnitId { get; set; } = "";

    /// <summary>The video network's game id.</summary>
    public string VideoGameId { get; set; } = "";

    /// <summary>The page the house ad and the stand-in ads open: an http or https address, or empty.</summary>
    public string HouseAdLink { get; set; } = "";

    /// <summary>How long the stand-in networks take to fill a request.</summary>
    public double LoadSeconds { get; set; } = 1.5;

    /// <summary>When above 0, the stand-in interstitials close themselves after this long (the built-in player cannot press close).</summary>
    public double AutoCloseSeconds { get; set; }

    /// <summary>Reads the user's config folder and the process environment.</summary>
    public static AdSettings Load() => Load(DataFolders.DefaultConfig(), Environment.GetEnvironmentVariable);

    /// <summary>Reads <see cref="FileName"/> in <paramref name="configFolder"/>, then the variables; a value that cannot be used is dropped with a warning.</summary>
    public static AdSettings Load(string? configFolder, Func<string, string?> environment)
    {
        var s = new AdSettings();
        string? path = configFolder != null ? Path.Combine(configFolder, FileName) : null;
        if (path != null && File.Exists(path)) s.ReadFile(path);
        s.Apply(EnabledVariable, environment(EnabledVariable));
        s.Apply(TestModeVariable, environment(TestModeVariable));
        s.Apply(BannerAppIdVariable, environment(BannerAppIdVariable));
        s.Apply(BannerUnitVariable, environment(BannerUnitVariable));
        s.Apply(InterstitialUnitVariable, environment(InterstitialUnitVariable));
        s.Apply(VideoGameIdVariable, environment(VideoGameIdVariable));
        s.Apply(HouseLinkVariable, environment(HouseLinkVariable));
        s.Apply(LoadSecondsVariable, environment(LoadSecondsVariable));
        return s;
    }

    /// <summary>The timings and test flag the stand-in networks run with.</summary>
    public StandInAdOptions StandInOptions() => new() { LoadSeconds = LoadSeconds, AutoCloseSeconds = AutoCloseSeconds, TestMode = TestMode };

    void ReadFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? key = KeyOf(p.Name);
                if (key == null)
                {
                    Log.Warning($"ad settings {path}: unknown key \"{p.Name}\" ignored");
                    continue;
                }
                string? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => "on",
                    JsonValueKind.False => "off",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => null,
                };
                Apply(key, value, $"\"{p.Name}\" in {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"ad settings {path} cannot be read ({e.GetType().Name}); ignoring the file");
        }
    }

    /// <summary>The variable a key of the file stands for.</summary>
    static string? KeyOf(string name) => name switch
    {
        "enabled" => EnabledVariable,
        "testMode" => TestModeVariable,
        "bannerAppId" => BannerAppIdVariable,
        "bannerUnitId" => BannerUnitVariable,
        "interstitialUnitId" => InterstitialUnitVariable,
        "videoGameId" => VideoGameIdVariable,
        "houseAdLink" => HouseLinkVariable,
        "loadSeconds" => LoadSecondsVariable,
        _ => null,
    };

    void Apply(string key, string? value, string? source = null)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        value = value.Trim();
        source ??= key;
        switch (key)
        {
            case EnabledVariable: Enabled = Switch(value, source, Enabled); break;
            case TestModeVariable: TestMode = Switch(value, source, TestMode); break;
            case BannerAppIdVariable: BannerAppId = value; break;
            case BannerUnitVariable: BannerUnitId = value; break;
            case InterstitialUnitVariable: InterstitialUnitId = value; break;
            case VideoGameIdVariable: VideoGameId = value; break;
            case HouseLinkVariable:
                if (Platform.IsWebAddress(value)) HouseAdLink = value;
                else Log.Warning($"ad settings: {source} is not an http or https address; the house ad opens nothing");
                break;
            case LoadSecondsVariable:
                if (double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double d) && d >= 0 && d <= 600) LoadSeconds = d;
                else Log.Warning($"ad settings: {source} needs a number of seconds from 0 to 600, not \"{value}\"");
                break;
        }
    }

    static bool Switch(string value, string source, bool fallback)
    {
        switch (value.ToLowerInvariant())
        {
            case "on" or "true" or "1" or "yes": return true;
            case "off" or "false" or "0" or "no": return false;
            default:
                Log.Warning($"ad settings: {source} takes on or off, not \"{value}\"");
                return fallback;
        }
    }
}
