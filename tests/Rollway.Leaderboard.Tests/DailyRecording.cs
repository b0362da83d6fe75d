using System.Numerics;
using Rollway.Cli;
using Rollway.Engine;
using Rollway.Online;
using Rollway.Replay;

namespace Rollway.Leaderboard.Tests;

/// <summary>
/// A daily run recorded on the headless host, played as a person would: the menu's DAILY clicked, then the arrow keys
/// held this way and that, a third of a second at a time, until the run ends. Made once for the tests of a class; they read their own copy of it.
/// </summary>
public sealed class DailyRecording
{
    public DailyRecording()
    {
        // On a flow of its own, so that the engine made here is nobody else's current one.
        Bytes = Task.Run(Record).GetAwaiter().GetResult();
        var r = Read();
        Day = r.DailyDate ?? throw new InvalidOperationException("the recording names no day");
        Distance = r.Outcome.Distance;
    }

    /// <summary>The replay file as the game kept it.</summary>
    public byte[] Bytes { get; }

    public DateOnly Day { get; }

    /// <summary>The distance the kept run reached.</summary>
    public int Distance { get; }

    /// <summary>A fresh copy of the recording, for a test to change.</summary>
    public Recording Read() => ReplayVerification.Read(Bytes);

    static byte[] Record()
    {
        string folder = Directory.CreateTempSubdirectory("rollway-daily-").FullName;
        try
        {
            // A player who has chosen a name, so that the name entry does not stand over the menu.
            var saved = new MemoryStore();
            saved.SetString("PlayerName", "Ann");
            using var host = new HeadlessHost(saved);
            var tape = GameApp.Start(host.Engine, LaunchOptions.Parse(["--seed", "4"]), folder);
            bool clicked = false;
            int after = 30;
            var steer = new RandomStream(4, 1);
            Key? held = null;
            for (int frame = 0; frame < 60 * 60 * 10 && after > 0; frame++)
            {
                host.Step();
                tape.EndFrame(host.FrameSeconds);
                if (!clicked && SceneObject.Find("Daily") is { ActiveInHierarchy: true } daily && daily.GetComponent<Button>() is { } button
                    && GameManager.Instance is { state: GameManager.State.Menu })
                {
                    Canvas.LayoutAll();
                    var r = button.ScreenRect;
                    host.ScriptedInput.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                    clicked = true;
                }
                if (clicked && frame % 20 == 0)
                {
                    if (held is Key k) host.ScriptedInput.SetKey(k, false);
                    held = steer.Range(0, 3) switch { 0 => Key.Left, 1 => Key.Right, _ => null };
                    if (held is Key now) host.ScriptedInput.SetKey(now, true);
                }
                if (tape.Endings.Count > 0) after--;
            }
            tape.LastSave.Wait();
            Assert.True(clicked, "the start menu's DAILY never showed");
            Assert.True(tape.Endings.Count > 0, $"the daily run never ended (daily {DailyRun.Active}, {GameManager.Instance?.state}, {GameManager.Instance?.ballDistance} m)");
            Assert.True(DailyRun.Active, "DAILY was clicked but the run is no daily run: " + string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName)));
            return File.ReadAllBytes(Path.Combine(folder, DailyRun.ReplayFile));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
