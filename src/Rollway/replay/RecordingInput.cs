using System.Numerics;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// Input that passes the devices through and notes, at each poll, everything a frame can read of them (with the
/// window's focus and size) in <see cref="InputLayout"/>'s bytes. A frame equal to any state read before shares that
/// state's array (a player on the keys goes back and forth between a few dozen states in a whole session), so only a
/// state never seen makes an array.
/// </summary>
public sealed class RecordingInput(IInputBackend inner) : ForwardingInput(inner)
{
    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    readonly InputLayout layout = InputLayout.Current;
    byte[]? last, scratch;
    int[]? typed;

    /// <summary>How many distinct states are kept to be shared again; past that the set starts afresh (a mouse that never stops).</summary>
    internal const int Remembered = 1 << 16;

    readonly HashSet<byte[]> seen = new(ByContent.Instance);

    /// <summary>The frame polled last, as bytes (shared with every earlier frame that read the same; never changed afterwards).</summary>
    public byte[] Frame => last ??= Capture();

    /// <summary>What was typed in the frame polled last, or null.</summary>
    public int[]? Typed => typed;

    public override void Poll()
    {
        Inner.Poll();
        last = Capture();
        var t = Inner.TypedCharacters;
        typed = t.Count == 0 ? null : t.ToArray();
    }

    byte[] Capture()
    {
        var f = scratch ??= new byte[layout.Length];
        Array.Clear(f);
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = Keys[i];
            layout.SetKey(f, i, InputLayout.Edge.Down, Inner.IsKeyDown(k));
            layout.SetKey(f, i, InputLayout.Edge.Pressed, Inner.IsKeyPressed(k));
            layout.SetKey(f, i, InputLayout.Edge.Released, Inner.IsKeyReleased(k));
        }
        layout.SetMouse(f, Inner.MousePosition);
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            layout.SetMouseButton(f, b, InputLayout.Edge.Down, Inner.IsMouseDown(mb));
            layout.SetMouseButton(f, b, InputLayout.Edge.Pressed, Inner.IsMousePressed(mb));
            layout.SetMouseButton(f, b, InputLayout.Edge.Released, Inner.IsMouseReleased(mb));
        }
        layout.SetPadX(f, Inner.GamepadX);
        for (int b = 0; b < PadButtons.Length; b++)
        {
            layout.SetPad(f, b, false, Inner.IsGamepadDown(PadButtons[b]));
            layout.SetPad(f, b, true, Inner.IsGamepadPressed(PadButtons[b]));
        }
        layout.SetFlags(f, Inner.AnyPressed, Platform.HasFocus);
        layout.SetScreen(f, Platform.ScreenWidth, Platform.ScreenHeight);
        if (last != null && f.AsSpan().SequenceEqual(last)) return last;
        if (seen.TryGetValue(f, out var before)) return before;
        if (seen.Count >= Remembered) seen.Clear();
        scratch = null;
        seen.Add(f);
        return f;
    }

    /// <summary>Input states compared by their bytes.</summary>
    sealed class ByContent : IEqualityComparer<byte[]>
    {
        public static readonly ByContent Instance = new();

        public bool Equals(byte[]? a, byte[]? b) => a.AsSpan().SequenceEqual(b);

        public int GetHashCode(byte[] bytes)
        {
            var h = new HashCode();
            h.AddBytes(bytes);
            return h.ToHashCode();
        }
    }
}

/// <summary>
/// Input played from a recording: each poll moves to the next frame and gives what that frame read, the window's
/// focus and size included. <see cref="Live"/> still sees the real devices (the film's Escape).
/// </summary>
public sealed class ReplayInput(Recording recording, ReplayPlatform platform, IInputBackend? live = null) : IInputBackend
{
    readonly InputLayout layout = recording.Layout;
    static readonly int[] None = [];
    int frame = -1;
    byte[] f = new byte[recording.Layout.Length];

    /// <summary>The real devices beside the film, or null.</summary>
    public IInputBackend? Live { get; } = live;

    /// <summary>The recorded frame now playing (-1 before the first poll).</summary>
    public int FrameIndex => frame;

    public RecordedFrame? Current => frame >= 0 && frame < recording.Frames.Count ? recording.Frames[frame] : null;

    public void Poll()
    {
        Live?.Poll();
        frame++;
        var cur = Current;
        f = cur?.Input ?? new byte[layout.Length];
        if (platform != null)
        {
            var (w, h) = layout.Screen(f);
            if (w > 0 && h > 0) { platform.ScreenWidth = w; platform.ScreenHeight = h; }
            platform.HasFocus = cur == null || layout.Focused(f);
        }
    }

    public void Sample() => Live?.Sample();
    public void AfterFrame() => Live?.AfterFrame();

    int KeyIndex(Key key) => (int)key < layout.Keys ? (int)key : -1;

    bool KeyBit(Key key, InputLayout.Edge e) => KeyIndex(key) is int i and >= 0 && layout.Key(f, i, e);

    public bool IsKeyDown(Key key) => KeyBit(key, InputLayout.Edge.Down);
    public bool IsKeyPressed(Key key) => KeyBit(key, InputLayout.Edge.Pressed);
    public bool IsKeyReleased(Key key) => KeyBit(key, InputLayout.Edge.Released);
    public Vector2 MousePosition => layout.Mouse(f);
    public bool IsMouseDown(MouseButton button) => layout.MouseButton(f, (int)button, InputLayout.Edge.Down);
    public bool IsMousePressed(MouseButton button) => layout.MouseButton(f, (int)button, InputLayout.Edge.Pressed);
    public bool IsMouseReleased(MouseButton button) => layout.MouseButton(f, (int)button, InputLayout.Edge.Released);
    public float GamepadX => layout.PadX(f);
    public bool IsGamepadDown(GamepadButton button) => (int)button < layout.PadButtons && layout.Pad(f, (int)button, false);
    public bool IsGamepadPressed(GamepadButton button) => (int)button < layout.PadButtons && layout.Pad(f, (int)button, true);
    public bool AnyPressed => layout.AnyPressed(f);
    public IReadOnlyList<int> TypedCharacters => Current?.Typed ?? None;

    /// <summary>The screen press the built-in player made in this frame.</summary>
    public ScreenCommand Command => layout.Command(f);
}

/// <summary>The platform as a replay shows it to the game: the recorded window size and focus over the real platform's links and frame rate.</summary>
public sealed class ReplayPlatform(IPlatformBackend inner, int width, int height) : IPlatformBackend
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool HasFocus { get; set; } = true;
    public (int Width, int Height) DisplayResolution => inner.DisplayResolution;
    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);

    /// <summary>A replay opens no links: they were opened when it was recorded.</summary>
    public void OpenUrl(string url) { }
}
