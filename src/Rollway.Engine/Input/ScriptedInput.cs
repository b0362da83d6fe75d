using System.Numerics;

namespace Rollway.Engine;

/// <summary>Input driven by code: tests and the built-in player press keys and click here; edges are seen at the next poll.</summary>
public sealed class ScriptedInput : LatchedInput, IInputBackend
{
    readonly List<int> typedPending = new(), typed = new();

    public Vector2 MousePosition { get; set; }
    public float GamepadX { get; set; }
    public IReadOnlyList<int> TypedCharacters => typed;

    /// <summary>Holds a key down or lets it go; a down and an up before the next frame still count as one press.</summary>
    public void SetKey(Key key, bool isDown) => keys.Sample((int)key, isDown);

    /// <summary>Presses and releases a key so that one frame sees it pressed.</summary>
    public void Tap(Key key) => keys.PressEvent((int)key);

    public void SetMouse(MouseButton button, bool isDown) => mouse.Sample((int)button, isDown);

    /// <summary>Moves the pointer and clicks: the next frame sees the press, the one after the release.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        MousePosition = position;
        mouse.PressEvent((int)button);
    }

    public void SetGamepad(GamepadButton button, bool isDown) => pad.Sample((int)button, isDown);

    /// <summary>Presses and releases a gamepad button so that one frame sees it pressed.</summary>
    public void TapGamepad(GamepadButton button) => pad.PressEvent((int)button);

    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes()) typedPending.Add(r.Value);
    }

    public void Poll()
    {
        PublishAll();
        typed.Clear();
        typed.AddRange(typedPending);
        typedPending.Clear();
    }
}
