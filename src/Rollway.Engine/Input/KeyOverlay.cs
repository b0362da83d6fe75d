using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Keys held by code on top of another backend's devices: the game reads them exactly as it reads the keyboard
/// (pressed and released edges included), while the real devices keep working beside them.
/// </summary>
public sealed class KeyOverlay : IInputBackend
{
    readonly bool[] want = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] prev = new bool[Enum.GetValues<Key>().Length];

    public KeyOverlay(IInputBackend inner) => Inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public IInputBackend Inner { get; }

    /// <summary>The overlay in use, put over the current backend if there is none yet.</summary>
    public static KeyOverlay Installed()
    {
        if (Input.Backend is KeyOverlay o) return o;
        var overlay = new KeyOverlay(Input.Backend);
        Input.Backend = overlay;
        return overlay;
    }

    /// <summary>Holds or lets go of a key; the next poll sees it.</summary>
    public void Hold(Key key, bool isDown) => want[(int)key] = isDown;

    /// <summary>Whether the overlay holds a key (as of the last poll).</summary>
    public bool Holds(Key key) => down[(int)key];

    public void Sample() => Inner.Sample();

    public void AfterFrame() => Inner.AfterFrame();

    public void Poll()
    {
        Inner.Poll();
        Array.Copy(down, prev, down.Length);
        Array.Copy(want, down, want.Length);
    }

    public bool IsKeyDown(Key key) => Inner.IsKeyDown(key) || down[(int)key];
    public bool IsKeyPressed(Key key) => Inner.IsKeyPressed(key) || (down[(int)key] && !prev[(int)key]);
    public bool IsKeyReleased(Key key) => Inner.IsKeyReleased(key) || (!down[(int)key] && prev[(int)key]);
    public Vector2 MousePosition => Inner.MousePosition;
    public bool IsMouseDown(MouseButton button) => Inner.IsMouseDown(button);
    public bool IsMousePressed(MouseButton button) => Inner.IsMousePressed(button);
    public bool IsMouseReleased(MouseButton button) => Inner.IsMouseReleased(button);
    public float GamepadX => Inner.GamepadX;
    public bool IsGamepadDown(GamepadButton button) => Inner.IsGamepadDown(button);
    public bool IsGamepadPressed(GamepadButton button) => Inner.IsGamepadPressed(button);
    public bool AnyPressed => Inner.AnyPressed || Changed();
    public IReadOnlyList<int> TypedCharacters => Inner.TypedCharacters;

    bool Changed()
    {
        for (int i = 0; i < down.Length; i++) if (down[i] && !prev[i]) return true;
        return false;
    }
}
