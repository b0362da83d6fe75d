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

    public static bool GetKey(Key key) => Backend.IsKeyDown(key);
    public static bool GetKeyDown(Key key) => Backend.IsKeyPressed(key);
    public static bool GetKeyUp(Key key) => Backend.IsKeyReleased(key);

    /// <summary>The device back key: Escape on a desktop.</summary>
    public static bool BackPressed => Backend.IsKeyPressed(Key.Escape);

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
        keyAxis = Smooth(keyAxis, KeyDirection(), unscaledDelta);
        horizontal = Math.Clamp(keyAxis + Backend.GamepadX, -1f, 1f);
    }

    /// <summary>One step of the axis smoothing: towards the key direction (snapping through 0 on a reversal), or back to 0.</summary>
    public static float Smooth(float current, float target, float dt)
    {
        float step = AxisSensitivity * dt;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, step);
    }

    internal static void EndFrame() { }

    /// <summary>Forgets the axis state (a new host).</summary>
    public static void Reset()
    {
        keyAxis = horizontal = 0f;
        Acceleration = Vector3.Zero;
    }
}
