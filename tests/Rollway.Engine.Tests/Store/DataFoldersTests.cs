/*
 * Checks which folders the rules in DataFolders give for settings, saved data and the leaderboard
 * service. Most cases pass the system, a variable lookup built by Env and a home path as
 * arguments, so nothing on the machine is read or changed. The last test instead changes the real
 * environment variables of the process and puts them back afterwards.
 */
using Rollway.Testing;
using static Rollway.Common.DataFolders;

namespace Rollway.Engine.Tests.Store;

[Collection(ProcessWide.Name)] // one test changes HOME and XDG_DATA_HOME
public class DataFoldersTests
{
    /// <summary>
    /// Stands in for the process environment. A name that is not listed finds the default tuple,
    /// whose Value is null, just as an unset variable reads.
    /// </summary>
    static Func<string, string> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    // Paths are written Unix-style so that each system's rules are checked on any machine; the separators are the host's.
    public static TheoryData<DesktopSystem, string, string, string, string> Cases() => new()
    {
        // system, variable set (name=value or none), home, data folder, config folder
        { DesktopSystem.Linux, "", "/home/p", "/home/p/.local/share/rollway", "/home/p/.config/rollway" },
        { DesktopSystem.Linux, "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c", "/home/p", "/d/rollway", "/c/rollway" },
        { DesktopSystem.Linux, "XDG_DATA_HOME=rel;XDG_CONFIG_HOME= ", "/home/p", "/home/p/.local/share/rollway", "/home/p/.config/rollway" },
        { DesktopSystem.Windows, "LOCALAPPDATA=/u/AppData/Local;APPDATA=/u/AppData/Roaming", "/u", "/u/AppData/Local/Rollway", "/u/AppData/Roaming/Rollway" },
        { DesktopSystem.Windows, "XDG_DATA_HOME=/d", "/u", "/u/AppData/Local/Rollway", "/u/AppData/Roaming/Rollway" },
        { DesktopSystem.MacOS, "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c", "/Users/p", "/Users/p/Library/Application Support/Rollway", "/Users/p/Library/Application Support/Rollway" },
    };

    /// <summary>
    /// On Linux an XDG path counts only when it is absolute: "rel" and a blank value fall back to
    /// the folders under home. Windows ignores XDG and, without its own variables, builds the
    /// AppData paths from home. macOS ignores XDG too and uses one folder for both kinds.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Each_system_keeps_data_and_settings_where_its_users_look(DesktopSystem system, string vars, string home, string data, string config)
    {
        // Cuts "A=/d;B=/c" into name and value pairs. Values are not trimmed, so "XDG_CONFIG_HOME=
        // " really passes a blank. An entry needs its "=", and text after a second one would be
        // dropped.
        var env = Env(vars.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => (v.Split('=')[0], v.Split('=')[1])).ToArray());
        Assert.Equal(data, Data(system, env, home));
        Assert.Equal(config, Config(system, env, home));
    }

    // The leaderboard service keeps the base-directory layout on every system.
    [Theory]
    [InlineData("", "/home/p/.local/share/rollway-leaderboard")]
    [InlineData("XDG_DATA_HOME=/srv/data", "/srv/data/rollway-leaderboard")]
    [InlineData("XDG_DATA_HOME=rel", "/home/p/.local/share/rollway-leaderboard")]
    public void The_leaderboard_service_keeps_its_table_under_the_data_home(string vars, string folder)
    {
        var env = Env(vars.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => (v.Split('=')[0], v.Split('=')[1])).ToArray());
        // No system is passed, as one layout serves everywhere; a relative data home is ignored
        // here as well.
        Assert.Equal(folder, ServiceData(env, "/home/p"));
    }

    [Fact]
    public void A_home_folder_not_made_yet_still_gives_folders_under_it()
    {
        // The path expected below is the Linux layout, so the test holds only there.
        Assert.Equal(DesktopSystem.Linux, Current);
        // Either may be null when unset. Setting a variable to null removes it, so the finally
        // block brings back an unset variable as unset.
        string? home = Environment.GetEnvironmentVariable("HOME"), xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", "/nonexistent/player");
            // Must be gone, or a value from the machine running the test would win over HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal("/nonexistent/player/.local/share/rollway", DefaultData());
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
