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

    static float keyAxis, horizontal;

    public static IInputBackend Backend { get; set; } = new ScriptedInput();

    /// <summary>The device's tilt in units of g; a desktop has none, so it reads 0 unless a test sets it.</summary>
    public static Vector3 Acceleration { get; set; }

    /// <summary>A smoothed axis: "Horizontal" is left/right arrows and A/D plus a gamepad's left stick, in -1..1.</summary>
    public static float GetAxis(string name) => name == "Horizontal" ? horizontal : 0f;

    /// <summary>The axis without smoothing: -1, 0 or 1 from the keys, plus the stick.</summary>
    public static float GetAxisRaw(string name) => name == "Horizontal" ? Math.Clamp(KeyDirection() + Backend.GamepadX, -1f, 1f) : 0f;

    static readonly bool[] usedPress = new bool[Enum.GetValues<Key>().Length];
    static readonly bool[] usedRelease = new bool[Enum.GetValues<Key>().Length];
    static bool anyUsed;

    public static bool GetKey(Key key) => Backend.IsKeyDown(key);

    /// <summary>The key went down this frame (and nothing took the press already, see <see cref="Use"/>).</summary>
    public static bool GetKeyDown(Key key) => Backend.IsKeyPressed(key) && !usedPress[(int)key];

    /// <summary>The key came up this frame, after a press that nothing took.</summary>
    public static bool GetKeyUp(Key key) => Backend.IsKeyReleased(key) && !usedRelease[(int)key];

    /// <summary>
    /// Takes this frame's press of a key: for the rest of the frame it no longer reads as pressed, and its release
    /// (this frame or later) does not read as one either. The screens take the back key this way when it closes what is open.
    /// </summary>
    public static void Use(Key key)
    {
        if (!Backend.IsKeyPressed(key)) return;
        anyUsed = true;
        usedPress[(int)key] = true;
        usedRelease[(int)key] = true;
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

    static float KeyDirection()
    {
        float d = 0f;
        if (Backend.IsKeyDown(Key.Right) || Backend.IsKeyDown(Key.D)) d += 1f;
        if (Backend.IsKeyDown(Key.Left) || Backend.IsKeyDown(Key.A)) d -= 1f;
        return d;
    }

    /// <summary>Polls the backend and advances the smoothing by one frame of real time.</summary>
    internal static void BeginFrame(float unscaledDelta)
    {
        Backend.Poll();
        if (anyUsed) ForgetUsed();
        keyAxis = Smooth(keyAxis, KeyDirection(), unscaledDelta);
        horizontal = Math.Clamp(keyAxis + Backend.GamepadX, -1f, 1f);
    }

    static void ForgetUsed()
    {
        bool still = false;
        for (int i = 0; i < usedPress.Length; i++)
        {
            usedPress[i] = false;
            // A taken press keeps its release from counting, until the key is up again or pressed anew.
            var k = (Key)i;
            if (usedRelease[i] && (Backend.IsKeyPressed(k) || (!Backend.IsKeyDown(k) && !Backend.IsKeyReleased(k)))) usedRelease[i] = false;
            still |= usedRelease[i];
        }
        anyUsed = still;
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

    /// <summary>Forgets the axis state (a new host).</summary>
    public static void Reset()
    {
        keyAxis = horizontal = 0f;
        Array.Clear(usedPress);
        Array.Clear(usedRelease);
        anyUsed = false;
        Acceleration = Vector3.Zero;
    }
}
