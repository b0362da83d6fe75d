using System.Diagnostics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// A real key event sent to the game's window by xdotool while the gameplay scene runs at 60 frames a second: how
/// many frames until the game reads the key, and until the drawn ball moves.
/// </summary>
[Collection("window")]
public class SteeringLatencyTests(WindowFixture window)
{
    [DesktopFact]
    public void A_real_steering_key_is_read_by_the_next_frame_and_moves_the_drawn_ball_a_frame_later_at_most()
    {
        var host = window.Fresh();
        host.TargetFrameRate = 60;
        string? id = null;
        try
        {
            GameApp.RegisterScenes(host.Engine, Cli.LaunchOptions.Parse([]));
            host.Engine.Scenes.Load(GameApp.PlayingScene);
            host.RunFrame();
            GlobalValue.PlayerName = "ROLLER";
            for (int i = 0; i < 3; i++) host.RunFrame();
            id = FindWindow();
            MenuManager.Instance.Wired().Play();
            for (int i = 0; i < 40; i++) host.RunFrame();

            var ball = GameManager.Instance.Wired().Ball.Wired().Transform;
            float x0 = ball.DrawnPosition.X;
            var send = Process.Start(new ProcessStartInfo("xdotool", $"keydown --window {id} Right") { UseShellExecute = false })
                ?? throw new InvalidOperationException("xdotool did not start");
            int sent = -1, read = -1, moved = -1;
            for (int f = 0; f < 60 && (moved < 0 || sent < 0); f++)
            {
                // The first frame that starts after the event has certainly reached the X server (the key may be read
                // sooner: xdotool returns a little after sending).
                if (sent < 0 && send.HasExited) sent = f;
                host.RunFrame();
                if (read < 0 && Input.GetKey(Key.Right)) read = f;
                if (moved < 0 && ball.DrawnPosition.X - x0 >= 0.002f) moved = f;
            }
            send.WaitForExit();
            Console.WriteLine($"key event sent before frame {sent}; read in frame {read}; drawn ball moved in frame {moved}");
            Assert.True(read >= 0, "the key never reached the game");
            Assert.True(read <= sent, $"the key was read in frame {read}, later than the first frame after it was sent ({sent})");
            Assert.InRange(moved - read, 0, 1);
        }
        finally
        {
            if (id != null) Process.Start(new ProcessStartInfo("xdotool", $"keyup --window {id} Right") { UseShellExecute = false })?.WaitForExit();
            host.RunFrame();
            host.TargetFrameRate = 0;
        }
    }

    /// <summary>This process's own window (a game started by another test may still be closing).</summary>
    static string FindWindow()
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", $"search --pid {Environment.ProcessId} --name ^Rollway$") { UseShellExecute = false, RedirectStandardOutput = true })
            ?? throw new InvalidOperationException("xdotool did not start");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        return ids[^1].Trim();
    }
}
