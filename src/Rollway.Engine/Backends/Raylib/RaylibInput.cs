using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// The window's keyboard, mouse and first gamepad through raylib. Raylib keeps only the latest state of each button, so
/// the host asks for events often (<see cref="Sample"/>: during the wait between frames and between a frame's phases)
/// and each look is latched: a press that is released again before the next frame still reaches that frame.
/// </summary>
public sealed class RaylibInput : LatchedInput, IInputBackend, IDisposable
{
    /// <summary>Stick values below this count as 0, so that a resting stick does not steer.</summary>
    public const float StickDeadZone = 0.15f;

    static readonly Rl.KeyboardKey[] Map = BuildMap();
    static readonly Key[] ByRaylib = BuildReverse();
    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly Rl.GamepadButton[] Pad =
    {
        Rl.GamepadButton.RightFaceDown, Rl.GamepadButton.RightFaceRight, Rl.GamepadButton.RightFaceLeft,
        Rl.GamepadButton.RightFaceUp, Rl.GamepadButton.MiddleRight, Rl.GamepadButton.MiddleLeft,
    };

    /// <summary>How long a press seen by one of the two mouse reports waits for the other to tell of it too.</summary>
    const double MatchSeconds = 0.05;

    static readonly Rl.MouseButton[] Buttons = { Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle };

    readonly List<int> typed = new(16), typedPending = new(16);
    readonly RawClicks? raw = RawClicks.Open();
    readonly Action<int> onRawPress;
    readonly bool[] mouseLevel = new bool[3];
    // A press counted from one report (raylib's button state, the server's raw events) and not yet from the other.
    readonly int[] fromState = new int[3], fromRaw = new int[3];
    readonly double[] waitingSince = new double[3];

    public RaylibInput() => onRawPress = OnRawPress;

    public Vector2 MousePosition { get; private set; }
    public float GamepadX { get; private set; }
    public IReadOnlyList<int> TypedCharacters => typed;

    /// <summary>Asks the window for its events now and latches what they changed.</summary>
    public void Sample()
    {
        Rl.Raylib.PollInputEvents();
        Read();
    }

    /// <summary>Latches what raylib's own poll (at the end of drawing) saw, without asking for events again.</summary>
    public void AfterFrame() => Read();

    public void Poll()
    {
        Sample();
        PublishAll();
        typed.Clear();
        typed.AddRange(typedPending);
        typedPending.Clear();
        MousePosition = Rl.Raylib.GetMousePosition();
        float x = Rl.Raylib.IsGamepadAvailable(0) ? Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX) : 0f;
        GamepadX = MathF.Abs(x) < StickDeadZone ? 0f : Math.Clamp(x, -1f, 1f);
    }

    void Read()
    {
        // Raylib queues key presses (not releases) and typed characters until its next poll: drain both.
        for (int k = Rl.Raylib.GetKeyPressed(); k != 0; k = Rl.Raylib.GetKeyPressed())
            if (k > 0 && k < ByRaylib.Length && ByRaylib[k] != Key.None) keys.PressEvent((int)ByRaylib[k]);
        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed()) typedPending.Add(c);
        for (int i = 1; i < Keys.Length; i++) keys.Sample(i, Rl.Raylib.IsKeyDown(Map[i]));
        double now = Rl.Raylib.GetTime();
        for (int m = 0; m < 3; m++)
        {
            if ((fromState[m] > 0 || fromRaw[m] > 0) && now - waitingSince[m] > MatchSeconds) fromState[m] = fromRaw[m] = 0;
            bool level = Rl.Raylib.IsMouseButtonDown(Buttons[m]);
            bool rising = level && !mouseLevel[m];
            mouseLevel[m] = level;
            if (!rising) { mouse.SetLevel(m, level); continue; }
            if (fromRaw[m] > 0) { fromRaw[m]--; mouse.SetLevel(m, true); continue; }
            fromState[m]++;
            waitingSince[m] = now;
            mouse.Sample(m, true);
        }
        raw?.Drain(onRawPress);
        bool padOn = Rl.Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < Pad.Length; i++) pad.Sample(i, padOn && Rl.Raylib.IsGamepadButtonDown(0, Pad[i]));
    }

    /// <summary>A press the server saw on our window: counted unless raylib's state already told of it.</summary>
    void OnRawPress(int xButton)
    {
        if (!Rl.Raylib.IsWindowFocused() || !Rl.Raylib.IsCursorOnScreen()) return;
        int m = xButton == 0 ? (int)MouseButton.Left : xButton == 1 ? (int)MouseButton.Middle : (int)MouseButton.Right;
        if (fromState[m] > 0) { fromState[m]--; return; }
        fromRaw[m]++;
        waitingSince[m] = Rl.Raylib.GetTime();
        mouse.PressEvent(m);
    }

    /// <summary>Lets go of the raw-event connection.</summary>
    public void Dispose() => raw?.Dispose();


    /// <summary>The engine's keys by raylib's: letters and F-keys by name, Alpha0..9 as the digit row.</summary>
    internal static Rl.KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new Rl.KeyboardKey[keys.Length];
        foreach (var key in keys)
        {
            string name = key.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal) && name.Length == 6)
                map[(int)key] = Rl.KeyboardKey.Zero + (name[5] - '0');
            else if (Enum.TryParse<Rl.KeyboardKey>(name, out var k)) map[(int)key] = k;
        }
        map[(int)Key.None] = Rl.KeyboardKey.Null;
        return map;
    }

    static Key[] BuildReverse()
    {
        var reverse = new Key[400];
        for (int i = 1; i < Map.Length; i++)
            if ((int)Map[i] > 0 && (int)Map[i] < reverse.Length) reverse[(int)Map[i]] = (Key)i;
        return reverse;
    }
}
