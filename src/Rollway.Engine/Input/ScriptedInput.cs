using System.Numerics;

namespace Rollway.Engine;

/// <summary>Input driven by code: tests and the built-in player press keys and click here; edges are seen at the next poll.</summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly bool[] want = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] prev = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] mouseWant = new bool[3], mouseDown = new bool[3], mousePrev = new bool[3];
    readonly List<int> typedPending = new(), typed = new();
    readonly List<Key> tapped = new();
    readonly List<MouseButton> clicked = new();

    public Vector2 MousePosition { get; set; }
    public float GamepadX { get; set; }
    public IReadOnlyList<int> TypedCharacters => typed;

    public void SetKey(Key key, bool isDown) => want[(int)key] = isDown;

    /// <summary>Presses and releases a key so that one frame sees it pressed.</summary>
    public void Tap(Key key) => tapped.Add(key);

    public void SetMouse(MouseButton button, bool isDown) => mouseWant[(int)button] = isDown;

    /// <summary>Moves the pointer and clicks: the next frame sees the press, the one after the release.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        MousePosition = position;
        clicked.Add(button);
    }

    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes()) typedPending.Add(r.Value);
    }

    public void Poll()
    {
        Array.Copy(down, prev, down.Length);
        Array.Copy(mouseDown, mousePrev, mouseDown.Length);
        Array.Copy(want, down, want.Length);
        Array.Copy(mouseWant, mouseDown, mouseWant.Length);
        // A tap is down for this frame only; a click is down this frame and released the next.
        foreach (var k in tapped) down[(int)k] = true;
        tapped.Clear();
        foreach (var b in clicked) mouseDown[(int)b] = true;
        clicked.Clear();
        typed.Clear();
        typed.AddRange(typedPending);
        typedPending.Clear();
    }

    public bool IsKeyDown(Key key) => down[(int)key];
    public bool IsKeyPressed(Key key) => down[(int)key] && !prev[(int)key];
    public bool IsKeyReleased(Key key) => !down[(int)key] && prev[(int)key];
    public bool IsMouseDown(MouseButton b) => mouseDown[(int)b];
    public bool IsMousePressed(MouseButton b) => mouseDown[(int)b] && !mousePrev[(int)b];
    public bool IsMouseReleased(MouseButton b) => !mouseDown[(int)b] && mousePrev[(int)b];
}
