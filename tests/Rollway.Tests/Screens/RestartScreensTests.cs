using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

/// <summary>
/// A restart builds the screens again in an engine that already built them once (shared meshes, the tunnel's scratch
/// lists, widgets made without closures): what it shows must be what a fresh start with the same saved state shows.
/// </summary>
public class RestartScreensTests
{
    /// <summary>Plays a run using the screens, then restarts it and lets the new run settle.</summary>
    static MemoryStore PlayUseAndRestart(PlayingRig rig)
    {
        rig.Play();
        rig.Ball.ActiveShield();
        rig.Step(5);
        PauseUI.Instance.Wired().Pause();
        rig.Step(2);
        rig.Menu.OpenSettings(true);
        var settings = rig.Menu.Settings.Wired().Required<SettingsUI>();
        settings.soundToggle.Wired().IsOn = false;
        settings.musicSlider.Wired().Value = 0.35f;
        rig.Step(2);
        rig.Menu.OpenSettings(false);
        PauseUI.Instance.Wired().Resume();
        rig.Step(3);
        rig.GameOver();
        rig.Step(5);
        // The shop's row of balls and the board: a ball bought and picked, the board opened and closed.
        rig.Menu.OpenShop();
        rig.Step(2);
        var shop = ShopControllerUI.Instance.Wired();
        shop.Next();
        shop.Buy();
        shop.Pick();
        rig.Step(3);
        rig.Menu.CloseShop();
        LeaderboardScreen.Open();
        rig.Step(2);
        LeaderboardScreen.Close();
        rig.Step(2);
        var saved = CopyOf(rig.Store);
        var first = GameManager.Instance;
        rig.Menu.Restart();
        rig.Host.RunUntil(() => GameManager.Instance is { state: GameManager.State.Playing } game && game != first, "the reloaded scene in play", 5);
        rig.Step(Settle);
        return saved;
    }

    const int Settle = 30;

    [Fact]
    public void A_restart_after_using_the_screens_shows_every_screen_object_as_a_fresh_start_with_the_same_save_does()
    {
        string restarted, fresh;
        MemoryStore saved;
        (bool music, bool sound, float musicVol, float soundVol) session;
        using (var rig = new PlayingRig(diamonds: 700, seed: 3))
        {
            saved = PlayUseAndRestart(rig);
            restarted = DescribeScreens(rig.Host.Engine);
            session = (GlobalValue.allowMusic, GlobalValue.allowSound, GlobalValue.musicVol, GlobalValue.soundVol);
        }
        using (var host = new HeadlessHost(saved))
        {
            Rand.Seed(3);
            // The sound settings live for the session (they are not saved): the fresh start is given the same.
            (GlobalValue.allowMusic, GlobalValue.allowSound, GlobalValue.musicVol, GlobalValue.soundVol) = session;
            GlobalValue.restartAndStartGameImmediately = true;
            host.Engine.Scenes.Register(GameApp.PlayingScene, PlayingScene.Build);
            host.Engine.Scenes.Load(GameApp.PlayingScene);
            host.RunUntil(() => GameManager.Instance is { state: GameManager.State.Playing }, "the fresh scene in play", 5);
            host.Step(Settle);
            fresh = DescribeScreens(host.Engine);
        }
        var a = restarted.Split('\n');
        var b = fresh.Split('\n');
        Assert.True(a.Length > 300, $"the screens described in {a.Length} lines");
        var differ = new List<string>();
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) differ.Add($"line {i}:\n  fresh:     {b[i]}\n  restarted: {a[i]}");
        Assert.True(differ.Count == 0, string.Join('\n', differ.Take(12)));
        Assert.Equal(b.Length, a.Length);
    }

    static MemoryStore CopyOf(MemoryStore store)
    {
        var field = typeof(MemoryStore).GetField("values", BindingFlags.Instance | BindingFlags.NonPublic).Wired();
        var copy = new MemoryStore();
        var into = (Dictionary<string, object>)field.GetValue(copy).Wired();
        foreach (var (k, v) in (Dictionary<string, object>)field.GetValue(store).Wired()) into[k] = v;
        return copy;
    }

    /// <summary>The screens' root and the roots built with it (the shop's row of balls, the touch relay), in the scene's order.</summary>
    static string DescribeScreens(GameEngine engine)
    {
        var sb = new StringBuilder();
        foreach (var root in engine.Scenes.Active.Roots)
            if (root.Name is "Screens" or "ShopContainBall" or "TouchController") Describe(root, 0, sb);
        return sb.ToString();
    }

    /// <summary>Every object under a root: name, flags, pose, and each component's readable values (the engine's widgets and the game's fields).</summary>

    static void Describe(SceneObject o, int depth, StringBuilder sb)
    {
        var t = o.Transform;
        sb.Append(' ', depth).Append(o.Name).Append(" active=").Append(o.ActiveSelf).Append(" shown=").Append(o.ActiveInHierarchy)
            .Append(" local=").Append(Text(t.LocalPosition)).Append(Text(t.LocalScale)).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append(' ', depth).Append("· ").Append(c.GetType().Name);
            if (c is Behaviour b) sb.Append(" enabled=").Append(b.Enabled).Append(" live=").Append(b.IsActiveAndEnabled);
            var type = c.GetType();
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.GetIndexParameters().Length > 0 || p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(Behaviour)) continue;
                if (Text(p.GetValue(c)) is { } v) sb.Append(' ').Append(p.Name).Append('=').Append(v);
            }
            if (type.Assembly == typeof(MenuManager).Assembly)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.DeclaringType?.Assembly == type.Assembly && Text(f.GetValue(c)) is { } v) sb.Append(' ').Append(f.Name).Append('=').Append(v);
            sb.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i).SceneObject, depth + 1, sb);
    }

    static string? Text(object? v) => v switch
    {
        float x => x.ToString("R", CultureInfo.InvariantCulture),
        double x => x.ToString("R", CultureInfo.InvariantCulture),
        Vector2 x => FormattableString.Invariant($"({x.X:R},{x.Y:R})"),
        Vector3 x => FormattableString.Invariant($"({x.X:R},{x.Y:R},{x.Z:R})"),
        Color x => FormattableString.Invariant($"#({x.R:R},{x.G:R},{x.B:R},{x.A:R})"),
        Rect x => FormattableString.Invariant($"[{x.X:R},{x.Y:R},{x.Width:R},{x.Height:R}]"),
        bool or int or long or string or Enum => Convert.ToString(v, CultureInfo.InvariantCulture),
        SceneObject so => so.Name,
        Texture2D tex => tex.Name,
        _ => null,
    };

    [Fact]
    public void The_watch_best_button_shows_on_the_start_menu_of_a_reload_once_a_best_run_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("rollway-watch").FullName;
        try
        {
            using var f = new Rollway.Tests.Menu.PlayingSceneFixture();
            new SceneObject("Tape").AddComponent<Rollway.Replay.RunTape>(t => t.KeepFolder = dir);
            Assert.False(Reloaded(f).watchBestButton.Wired().ActiveSelf);
            File.WriteAllBytes(Path.Combine(dir, Rollway.Replay.RunTape.BestFile), [1]);
            // The screens come back as they were built, with the button hidden: the menu shows it when it starts.
            Assert.True(Reloaded(f).watchBestButton.Wired().ActiveSelf);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static MenuManager Reloaded(Rollway.Tests.Menu.PlayingSceneFixture f)
    {
        var game = GameManager.Instance;
        f.Host.Engine.Scenes.Reload();
        f.Host.RunUntil(() => GameManager.Instance is { } g && g != game, "the reloaded scene", 5);
        f.Host.Step(2);
        return f.Menu;
    }
}
