using System.Numerics;

namespace Rollway.Engine;

/// <summary>Where raw input comes from: the window's devices, or a script in tests and the headless host.</summary>
public interface IInputBackend
{
    /// <summary>Reads the devices once at the start of a frame: what the frame reads from here on.</summary>
    void Poll();

    /// <summary>Looks at the devices between two polls, so that a press released again before the next poll still counts.</summary>
    void Sample() { }

    /// <summary>After the frame: latches what the frame's own event poll (a window's, at the end of drawing) saw.</summary>
    void AfterFrame() { }

    bool IsKeyDown(Key key);
    bool IsKeyPressed(Key key);
    bool IsKeyReleased(Key key);

    /// <summary>Pointer position in window pixels.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseDown(MouseButton button);
    bool IsMousePressed(MouseButton button);
    bool IsMouseReleased(MouseButton button);

    /// <summary>Left stick of the first gamepad, -1..1 (0 without one).</summary>
    float GamepadX { get; }

    bool IsGamepadDown(GamepadButton button);
    bool IsGamepadPressed(GamepadButton button);

    /// <summary>Some key, mouse button or gamepad button was pressed this frame.</summary>
    bool AnyPressed { get; }

    /// <summary>Characters typed since the last poll, in order.</summary>
    IReadOnlyList<int> TypedCharacters { get; }
}
