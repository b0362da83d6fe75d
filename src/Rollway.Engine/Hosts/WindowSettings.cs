namespace Rollway.Engine;

/// <summary>What a window host opens: size, title, frame-rate target, vsync.</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Rollway";

    /// <summary>Frames a second the host paces to; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; } = true;

    /// <summary>Keeps <see cref="TargetFrameRate"/> whatever the game asks for later (a frame rate given on the command line).</summary>
    public bool LockFrameRate { get; set; }

    /// <summary>An unseen window (tests and benches); pixels still read back.</summary>
    public bool Hidden { get; set; }

    /// <summary>Opens the sound device; off, the host is silent.</summary>
    public bool Audio { get; set; } = true;
}
