using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>The window's keyboard, mouse and first gamepad, read through raylib once a frame.</summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>Stick values below this count as 0, so that a resting stick does not steer.</summary>
    public const float StickDeadZone = 0.15f;

    static readonly Rl.KeyboardKey[] Map = BuildMap();
    readonly List<int> typed = new(16);

    public Vector2 MousePosition { get; private set; }
    public float GamepadX { get; private set; }
    public IReadOnlyList<int> TypedCharacters => typed;

    public void Poll()
    {
        MousePosition = Rl.Raylib.GetMousePosition();
        float x = Rl.Raylib.IsGamepadAvailable(0) ? Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX) : 0f;
        GamepadX = MathF.Abs(x) < StickDeadZone ? 0f : Math.Clamp(x, -1f, 1f);
        typed.Clear();
        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed()) typed.Add(c);
    }

    public bool IsKeyDown(Key key) => Mapped(key, out var k) && Rl.Raylib.IsKeyDown(k);
    public bool IsKeyPressed(Key key) => Mapped(key, out var k) && Rl.Raylib.IsKeyPressed(k);
    public bool IsKeyReleased(Key key) => Mapped(key, out var k) && Rl.Raylib.IsKeyReleased(k);
    public bool IsMouseDown(MouseButton button) => Rl.Raylib.IsMouseButtonDown(ToRl(button));
    public bool IsMousePressed(MouseButton button) => Rl.Raylib.IsMouseButtonPressed(ToRl(button));
    public bool IsMouseReleased(MouseButton button) => Rl.Raylib.IsMouseButtonReleased(ToRl(button));

    static bool Mapped(Key key, out Rl.KeyboardKey k)
    {
        k = (uint)key < (uint)Map.Length ? Map[(int)key] : Rl.KeyboardKey.Null;
        return k != Rl.KeyboardKey.Null;
    }

    static Rl.MouseButton ToRl(MouseButton b) => b switch
    {
        MouseButton.Right => Rl.MouseButton.Right,
        MouseButton.Middle => Rl.MouseButton.Middle,
        _ => Rl.MouseButton.Left,
    };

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
}
