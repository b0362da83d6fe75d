using System.Numerics;

namespace Rollway.Engine;

/// <summary>What the game reads of the player's input: keys, the pointer, the "Horizontal" axis and the accelerometer.</summary>
public static class Input
{
    /// <summary>
    /// Units per second at which the axis moves towards the pressed direction, and back to 0 on release: full in
    /// 0.08 s, so that a key answers at once and a tap still makes a small move.
    /// </summary>
    public const float AxisSensitivity = 12.5f;

    /// <summary>The running engine's devices; its host sets them.</summary>
    public static IInputBackend Backend { get => Now.Backend; set => Now.Backend = value; }

    /// <summary>The device's tilt in units of g; a desktop has none, so it reads 0 unless a test sets it.</summary>
    public static Vector3 Acceleration { get => Now.Acceleration; set => Now.Acceleration = value; }

    /// <summary>A smoothed axis: "Horizontal" is left/right arrows and A/D plus a gamepad's left stick, in -1..1.</summary>
    public static float GetAxis(string name) => name == "Horizontal" ? Now.Horizontal : 0f;

    /// <summary>The axis without smoothing: -1, 0 or 1 from the keys, plus the stick.</summary>
    public static float GetAxisRaw(string name) => name == "Horizontal" ? Math.Clamp(KeyDirection() + Backend.GamepadX, -1f, 1f) : 0f;

    public static bool GetKey(Key key) => Backend.IsKeyDown(key);

    /// <summary>The key went down this frame (and nothing took the press already, see <see cref="Use"/>).</summary>
    public static bool GetKeyDown(Key key) { var s = Now; return s.Backend.IsKeyPressed(key) && !s.UsedPress[(int)key]; }

    /// <summary>The key came up this frame, after a press that nothing took.</summary>
    public static bool GetKeyUp(Key key) { var s = Now; return s.Backend.IsKeyReleased(key) && !s.UsedRelease[(int)key]; }

    /// <summary>
    /// Takes this frame's press of a key: for the rest of the frame it no longer reads as pressed, and its release
    /// (this frame or later) does not read as one either. The screens take the back key this way when it closes what is open.
    /// </summary>
    public static void Use(Key key)
    {
        var s = Now;
        if (!s.Backend.IsKeyPressed(key)) return;
        s.AnyUsed = true;
        s.UsedPress[(int)key] = true;
        s.UsedRelease[(int)key] = true;
    }

    /// <summary>The device back key: Escape on a desktop.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>A gamepad button went down this frame.</summary>
    public static bool GetButtonDown(GamepadButton button) => Backend.IsGamepadPressed(button);

    public static bool GetButton(GamepadButton button) => Backend.IsGamepadDown(button);

    /// <summary>Some key, mouse button or gamepad button went down this frame.</summary>
    public static bool AnyPressed => Backend.AnyPressed;

    /// <summary>Looks at the devices between two frames (the window host calls it while it waits), so that no short press is lost.</summary>
    public static void Sample() => Backend.Sample();

    public static Vector2 MousePosition => Backend.MousePosition;
    public static bool GetMouseButton(MouseButton b) => Backend.IsMouseDown(b);
    public static bool GetMouseButtonDown(MouseButton b) => Backend.IsMousePressed(b);
    public static bool GetMouseButtonUp(MouseButton b) => Backend.IsMouseReleased(b);
    public static IReadOnlyList<int> TypedCharacters => Backend.TypedCharacters;

    static float KeyDirection() => KeyDirection(Backend);

    static float KeyDirection(IInputBackend backend)
    {
        float d = 0f;
        if (backend.IsKeyDown(Key.Right) || backend.IsKeyDown(Key.D)) d += 1f;
        if (backend.IsKeyDown(Key.Left) || backend.IsKeyDown(Key.A)) d -= 1f;
        return d;
    }

    /// <summary>Polls the backend and advances the smoothing by one frame of real time.</summary>
    internal static void BeginFrame(float unscaledDelta)
    {
        var s = Now;
        s.Backend.Poll();
        if (s.AnyUsed) ForgetUsed(s);
        s.KeyAxis = Smooth(s.KeyAxis, KeyDirection(s.Backend), unscaledDelta);
        s.Horizontal = Math.Clamp(s.KeyAxis + s.Backend.GamepadX, -1f, 1f);
    }

    static void ForgetUsed(InputState s)
    {
        bool still = false;
        var backend = s.Backend;
        for (int i = 0; i < s.UsedPress.Length; i++)
        {
            s.UsedPress[i] = false;
            // A taken press keeps its release from counting, until the key is up again or pressed anew.
            var k = (Key)i;
            if (s.UsedRelease[i] && (backend.IsKeyPressed(k) || (!backend.IsKeyDown(k) && !backend.IsKeyReleased(k)))) s.UsedRelease[i] = false;
            still |= s.UsedRelease[i];
        }
        s.AnyUsed = still;
    }

    /// <summary>One step of the axis smoothing: towards the key direction (snapping through 0 on a reversal), or back to 0.</summary>
    public static float Smooth(float current, float target, float dt)
    {
        float step = AxisSensitivity * dt;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, step);
    }

    /// <summary>After the frame: a window's input latches what the frame's own event poll (at the end of drawing) saw.</summary>
    internal static void EndFrame() => Backend.AfterFrame();

    /// <summary>The running engine's input state.</summary>
    static InputState Now => GameEngine.Running("Input").InputState;
}

/// <summary>One engine's input: its devices, the smoothed axis and the presses taken this frame.</summary>
internal sealed class InputState
{
    public IInputBackend Backend = new ScriptedInput();
    public Vector3 Acceleration;
    public float KeyAxis, Horizontal;
    public readonly bool[] UsedPress = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] UsedRelease = new bool[Enum.GetValues<Key>().Length];
    public bool AnyUsed;
}
