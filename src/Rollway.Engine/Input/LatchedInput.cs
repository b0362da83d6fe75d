namespace Rollway.Engine;

/// <summary>The buttons of an input backend as latches (see <see cref="EdgeLatch"/>): keys, mouse buttons and the gamepad's buttons, and what a frame reads of them.</summary>
public abstract class LatchedInput
{
    protected static readonly int KeyCount = Enum.GetValues<Key>().Length;
    protected static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;

    protected readonly EdgeLatch keys = new(KeyCount), mouse = new(3), pad = new(PadCount);

    /// <summary>Ends the sampling of a frame: what the frame about to run reads.</summary>
    protected void PublishAll()
    {
        keys.Publish();
        mouse.Publish();
        pad.Publish();
    }

    public bool AnyPressed => keys.AnyPressed || mouse.AnyPressed || pad.AnyPressed;
    public bool IsKeyDown(Key key) => keys.IsDown((int)key);
    public bool IsKeyPressed(Key key) => keys.IsPressed((int)key);
    public bool IsKeyReleased(Key key) => keys.IsReleased((int)key);
    public bool IsMouseDown(MouseButton b) => mouse.IsDown((int)b);
    public bool IsMousePressed(MouseButton b) => mouse.IsPressed((int)b);
    public bool IsMouseReleased(MouseButton b) => mouse.IsReleased((int)b);
    public bool IsGamepadDown(GamepadButton b) => pad.IsDown((int)b);
    public bool IsGamepadPressed(GamepadButton b) => pad.IsPressed((int)b);
}
