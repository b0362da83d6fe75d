using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>The desktop as the game sees it: the window's size, the monitor's resolution, the frame-rate target and the browser.</summary>
public sealed class RaylibPlatform : IPlatformBackend
{
    readonly Action<int> setTargetFrameRate;

    /// <summary><paramref name="setTargetFrameRate"/> is the host's pacing (the frame rate is the host's to keep).</summary>
    public RaylibPlatform(Action<int> setTargetFrameRate) => this.setTargetFrameRate = setTargetFrameRate;

    public int ScreenWidth => Rl.Raylib.GetScreenWidth();
    public int ScreenHeight => Rl.Raylib.GetScreenHeight();

    public (int Width, int Height) DisplayResolution
    {
        get
        {
            int m = Rl.Raylib.GetCurrentMonitor();
            int w = Rl.Raylib.GetMonitorWidth(m), h = Rl.Raylib.GetMonitorHeight(m);
            return w > 0 && h > 0 ? (w, h) : (ScreenWidth, ScreenHeight);
        }
    }

    public void SetTargetFrameRate(int fps) => setTargetFrameRate?.Invoke(fps);

    public void OpenUrl(string url) => Platform.OpenWithDesktop(url);

    public bool HasFocus => Rl.Raylib.IsWindowFocused();
}
