using System.Diagnostics;

namespace Rollway.Engine;

/// <summary>What the host machine offers the game: screen size, links, vibration, frame-rate target, quitting.</summary>
public interface IPlatformBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The display's current resolution in pixels.</summary>
    (int Width, int Height) DisplayResolution { get; }

    void SetTargetFrameRate(int fps);

    /// <summary>Hands a checked http(s) address to the desktop.</summary>
    void OpenUrl(string url);

    /// <summary>Whether the game's window has the keyboard focus (a host without windows always has it).</summary>
    bool HasFocus => true;
}

/// <summary>The platform of the headless host: a fixed virtual screen, links recorded instead of opened.</summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public (int Width, int Height) DisplayResolution => (ScreenWidth, ScreenHeight);
    public int TargetFrameRate { get; private set; } = -1;
    public List<string> OpenedUrls { get; } = new();
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <summary>Tests take the focus away as a desktop would when the player switches to another window.</summary>
    public bool HasFocus { get; set; } = true;
}

/// <summary>The platform facade the game calls; the host sets the backend.</summary>
public static class Platform
{
    /// <summary>The sleep-timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The running engine's platform; its host sets it.</summary>
    public static IPlatformBackend Backend { get => Now.Backend; set => Now.Backend = value; }

    /// <summary>Whether the game's window has the keyboard focus.</summary>
    public static bool HasFocus => Backend.HasFocus;

    public static int ScreenWidth => Backend.ScreenWidth;
    public static int ScreenHeight => Backend.ScreenHeight;
    public static (int Width, int Height) DisplayResolution => Backend.DisplayResolution;

    public static int TargetFrameRate
    {
        get => Now.TargetFrameRate;
        set { var s = Now; s.TargetFrameRate = value; s.Backend.SetTargetFrameRate(value); }
    }

    /// <summary>Accepted and kept; a desktop screen does not sleep on the game's account.</summary>
    public static int SleepTimeout { get => Now.SleepTimeout; set => Now.SleepTimeout = value; }

    public static int VibrationCount => Now.VibrationCount;

    /// <summary>A phone would buzz; a desktop notes it in the log.</summary>
    public static void Vibrate()
    {
        Now.VibrationCount++;
        Log.Info("vibrate");
    }

    static PlatformState Now => GameEngine.Running("Platform").PlatformState;

    public static void Quit()
    {
        if (GameEngine.Current != null) GameEngine.Current.QuitRequested = true;
    }

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        Backend.OpenUrl(url);
        return true;
    }

    public static bool IsWebAddress(string url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Runs xdg-open with the address as its one argument (no shell in between).</summary>
    public static void OpenWithDesktop(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open a browser for {url}: {e.Message}");
        }
    }
}

/// <summary>One engine's platform: the backend its host set and what the game asked of it.</summary>
internal sealed class PlatformState
{
    public IPlatformBackend Backend = new HeadlessPlatform();
    public int TargetFrameRate = -1, SleepTimeout, VibrationCount;
}
