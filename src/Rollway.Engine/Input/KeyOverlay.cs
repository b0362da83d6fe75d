namespace Rollway.Engine;

/// <summary>
/// Keys held by code on top of another backend's devices: the game reads them exactly as it reads the keyboard
/// (pressed and released edges included), while the real devices keep working beside them.
/// </summary>
public sealed class KeyOverlay(IInputBackend inner) : ForwardingInput(inner)
{
    readonly bool[] want = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] prev = new bool[Enum.GetValues<Key>().Length];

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

    public override void Poll()
    {
        Inner.Poll();
        Array.Copy(down, prev, down.Length);
        Array.Copy(want, down, want.Length);
    }

    public override bool IsKeyDown(Key key) => Inner.IsKeyDown(key) || down[(int)key];
    public override bool IsKeyPressed(Key key) => Inner.IsKeyPressed(key) || (down[(int)key] && !prev[(int)key]);
    public override bool IsKeyReleased(Key key) => Inner.IsKeyReleased(key) || (!down[(int)key] && prev[(int)key]);
    public override bool AnyPressed => Inner.AnyPressed || Changed();

    bool Changed()
    {
        for (int i = 0; i < down.Length; i++) if (down[i] && !prev[i]) return true;
        return false;
    }
}
