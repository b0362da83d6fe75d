/*
 * Checks how ad settings are put together from defaults, a JSON file, environment variables and
 * the command line. Most tests call AdSettings.Load on a temporary folder with a dictionary
 * playing the environment, so the real variables are not consulted; the last starts the game
 * itself and has to change a real one. xunit makes a new instance for each test case, so folder,
 * dictionary and host start fresh.
 */
using Rollway.Cli;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>The ad settings: nothing built in, test mode on by default, the file, the environment, and the command line.</summary>
[Collection(ProcessWide.Name)] // one test points the process's config folder elsewhere
public class AdSettingsTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());
    readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-ads-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, string> env = new();

    public AdSettingsTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// A name missing from the dictionary gives null, as an unset variable would. Tests must fill
    /// env and write the file before calling this.
    /// </summary>
    AdSettings Load() => AdSettings.Load(folder, k => env.GetValueOrDefault(k));

    void WriteFile(string json) => File.WriteAllText(Path.Combine(folder, AdSettings.FileName), json);

    [Fact]
    public void Without_a_file_or_variables_ads_are_on_in_test_mode_with_no_ID_and_no_link()
    {
        var s = Load();
        Assert.True(s.Enabled);
        Assert.True(s.TestMode);
        // Joined, the strings are empty only if each one is, so a single assertion covers all
        // five.
        Assert.Equal("", s.BannerAppId + s.BannerUnitId + s.InterstitialUnitId + s.VideoGameId + s.HouseAdLink);
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void The_file_is_read_the_environment_wins_and_unusable_values_are_dropped_with_a_warning()
    {
        // The comment and the trailing comma are part of the test: the values asserted from the
        // file below arrive only if the reader accepts both.
        WriteFile("""
        {
          // ids of the publisher's account
          "enabled": false, "testMode": false, "bannerAppId": "file-app", "bannerUnitId": "file-banner",
          "interstitialUnitId": "file-inter", "videoGameId": "1234567", "houseAdLink": "ftp://example.org",
          "loadSeconds": "soon", "colour": "red",
        }
        """);
        // These three override the file: "on" beats false, the padded id comes back trimmed, and
        // 0.25 replaces the unusable "soon", which still counts as a warning.
        env[AdSettings.EnabledVariable] = "on";
        env[AdSettings.BannerAppIdVariable] = " env-app ";
        env[AdSettings.LoadSecondsVariable] = "0.25";
        var s = Load();
        Assert.True(s.Enabled);
        Assert.False(s.TestMode);
        Assert.Equal("env-app", s.BannerAppId);
        Assert.Equal("file-banner", s.BannerUnitId);
        Assert.Equal("file-inter", s.InterstitialUnitId);
        Assert.Equal("1234567", s.VideoGameId);
        Assert.Equal("", s.HouseAdLink);
        Assert.Equal(0.25, s.LoadSeconds);
        Assert.Equal(3, Log.WarningCount); // the link, the load time, the unknown key
    }

    /// <summary>
    /// No file is written here, so "maybe", which is neither an on nor an off word, leaves the
    /// default of on.
    /// </summary>
    [Theory]
    [InlineData("off", false)]
    [InlineData("no", false)]
    [InlineData("1", true)]
    [InlineData("maybe", true)]
    public void The_switch_takes_on_or_off_words(string value, bool enabled)
    {
        env[AdSettings.EnabledVariable] = value;
        Assert.Equal(enabled, Load().Enabled);
    }

    [Fact]
    public void A_file_that_is_not_JSON_is_ignored_with_a_warning()
    {
        // The whole file is dropped with one warning, and the defaults hold.
        WriteFile("enabled = off");
        Assert.True(Load().Enabled);
        Assert.Equal(1, Log.WarningCount);
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--ads", "off" }, false)]
    [InlineData(new[] { "--ads", "on" }, true)]
    public void The_command_line_turns_ads_off_over_the_settings(string[] args, bool enabled)
    {
        // Points the config lookup at the empty temporary folder, so settings kept by whoever runs
        // the tests do not decide the result. The old value goes back even when an assertion
        // fails; if it was null, setting it removes the variable again.
        string? old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", folder);
        try
        {
            GameApp.Start(host.Engine, LaunchOptions.Parse(args), folder);
            Assert.Equal(enabled, AdSetup.Enabled);
            // The switch must reach the network actually installed, not only the flag.
            Assert.Equal(enabled, AdNetworks.Video is StandInVideoNetwork);
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
