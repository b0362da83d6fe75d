namespace Rollway.Replay;

/// <summary>
/// A recorded session, from the launch to the end of the run it keeps: what the game started from (the build, the
/// seed, the window, the saved values) and, frame by frame, everything the simulation consumed. Played again on the
/// same build it gives the same run bit for bit; <see cref="Outcome"/> says what that run was.
/// </summary>
public sealed class Recording
{
    /// <summary>The game's version that recorded it; another build may play other frames.</summary>
    public string BuildVersion { get; set; } = "";

    /// <summary>The seed the launch gave the run's generator.</summary>
    public int Seed { get; set; }

    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;

    /// <summary>The UTC day the session started on, whose track its daily runs play (null in a file that names none).</summary>
    public DateOnly? DailyDate { get; set; }

    /// <summary>The ad stand-ins' settings as the launch used them, as JSON (they put screens over the game); empty for none.</summary>
    public string AdSettings { get; set; } = "";

    /// <summary>Whether a run paused when the window lost the focus (not while the built-in player played).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The scene the launch started in.</summary>
    public string FirstScene { get; set; } = "Splash";

    /// <summary>Whether the developer keys were on.</summary>
    public bool DevKeys { get; set; }

    /// <summary>The saved values at the launch, as the game read them.</summary>
    public List<StoredValue> Store { get; } = new();

    /// <summary>The run the recording keeps: where it starts and ends, and how it went.</summary>
    public RecordedOutcome Outcome { get; set; }

    /// <summary>Keys, gamepad buttons and bytes of one frame's input, as laid out when it was recorded.</summary>
    public InputLayout Layout { get; set; } = InputLayout.Current;

    /// <summary>Every frame from the launch on.</summary>
    public RecordedFrames Frames { get; } = new();

    /// <summary>The tilt the ball read in each physics step, in order (a step's count follows from the frame times).</summary>
    public TiltList StepTilts { get; } = new();

    /// <summary>The kept run's ball every <see cref="GhostSample.StepsApart"/> physics steps from its start, for the ghost.</summary>
    public List<GhostSample> Ghost { get; } = new();
}

/// <summary>One frame as the simulation consumed it (the recording keeps it compact, see <see cref="RecordedFrames"/>).</summary>
public struct RecordedFrame
{
    public RecordedFrame() { }

    /// <summary>The frame's time step, as the host gave it (before the engine's clamp).</summary>
    public double Delta;

    /// <summary>The real-time clock at the frame's start.</summary>
    public double Real;

    /// <summary>The devices as the frame read them, in <see cref="InputLayout"/>'s bytes; frames that read the same may share one array, never changed once recorded.</summary>
    public byte[] Input = [];

    /// <summary>Characters typed this frame (null for none).</summary>
    public int[]? Typed;

    /// <summary>The tilt after the frame's steps and updates, as the frame's end read it.</summary>
    public float Tilt;

    /// <summary>The lowest byte of the run's fingerprint after the frame: a replay names the first frame that differs by it.</summary>
    public byte Check;
}

/// <summary>A saved value: an integer, a float or a text.</summary>
public readonly record struct StoredValue(string Key, StoredKind Kind, long Number, string? Text)
{
    public static StoredValue Int(string key, int value) => new(key, StoredKind.Int, value, null);
    public static StoredValue Float(string key, float value) => new(key, StoredKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static StoredValue String(string key, string value) => new(key, StoredKind.String, 0, value);
}

public enum StoredKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>
/// The kept run: its first frame (the one whose play starts it) and the frame count at its end, which run of the
/// session it was (0 for the first), the distance, the levels passed, the diamonds and the fingerprint of every frame
/// up to its end.
/// </summary>
public readonly record struct RecordedOutcome(int StartFrame, int EndFrame, int RunNumber, int Distance, int LevelsPassed, int Diamonds, ulong StateHash);

/// <summary>Where the kept run's ball was, in centimetres, at one sample.</summary>
public readonly record struct GhostSample(int X, int Y, int Z)
{
    /// <summary>Physics steps between two samples: ten a second.</summary>
    public const int StepsApart = 5;

    public System.Numerics.Vector3 Position => new(X / 100f, Y / 100f, Z / 100f);

    public static GhostSample At(System.Numerics.Vector3 p) =>
        new(Centimetres(p.X), Centimetres(p.Y), Centimetres(p.Z));

    static int Centimetres(float metres) => (int)Math.Clamp(MathF.Round(metres * 100f), -1e9f, 1e9f);
}
