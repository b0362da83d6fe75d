using System.Buffers.Binary;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// One frame's input as bytes: the keys (down, pressed, released), the pointer and its buttons, the gamepad's stick and
/// buttons, whether anything was pressed, the window's focus and size, and what the built-in player did on the screens.
/// A recording names its key and button counts, so a file from a build with other keys is told apart.
/// </summary>
public sealed class InputLayout
{
    public const int MaxKeys = 1024, MaxPadButtons = 64;

    public InputLayout(int keys, int padButtons)
    {
        if (keys is < 1 or > MaxKeys || padButtons is < 1 or > MaxPadButtons)
            throw new ArgumentOutOfRangeException(nameof(keys), "key or button count out of range");
        Keys = keys;
        PadButtons = padButtons;
        keyBytes = (keys + 7) / 8;
        padBytes = (padButtons + 7) / 8;
        mouseAt = 3 * keyBytes;
        padAt = mouseAt + 8 + 2;
        flagsAt = padAt + 4 + 2 * padBytes;
        Length = flagsAt + 1 + 4 + 1;
    }

    /// <summary>This build's keys and buttons.</summary>
    public static InputLayout Current { get; } = new(Enum.GetValues<Key>().Length, Enum.GetValues<GamepadButton>().Length);

    public int Keys { get; }
    public int PadButtons { get; }

    /// <summary>Bytes of one frame.</summary>
    public int Length { get; }

    readonly int keyBytes, padBytes, mouseAt, padAt, flagsAt;

    public bool SameAs(InputLayout other) => other.Keys == Keys && other.PadButtons == PadButtons;

    /// <summary>Which of a key's three bits: down now, went down this frame, came up this frame.</summary>
    public enum Edge { Down = 0, Pressed = 1, Released = 2 }

    public bool Key(ReadOnlySpan<byte> f, int key, Edge e) => Bit(f, (int)e * keyBytes, key);
    public void SetKey(Span<byte> f, int key, Edge e, bool on) => SetBit(f, (int)e * keyBytes, key, on);

    public Vector2 Mouse(ReadOnlySpan<byte> f) =>
        new(BinaryPrimitives.ReadSingleLittleEndian(f[mouseAt..]), BinaryPrimitives.ReadSingleLittleEndian(f[(mouseAt + 4)..]));

    public void SetMouse(Span<byte> f, Vector2 p)
    {
        BinaryPrimitives.WriteSingleLittleEndian(f[mouseAt..], p.X);
        BinaryPrimitives.WriteSingleLittleEndian(f[(mouseAt + 4)..], p.Y);
    }

    /// <summary>A mouse button's edge: three buttons, three bits each.</summary>
    public bool MouseButton(ReadOnlySpan<byte> f, int button, Edge e) => Bit(f, mouseAt + 8, (int)e * 3 + button);
    public void SetMouseButton(Span<byte> f, int button, Edge e, bool on) => SetBit(f, mouseAt + 8, (int)e * 3 + button, on);

    public float PadX(ReadOnlySpan<byte> f) => BinaryPrimitives.ReadSingleLittleEndian(f[padAt..]);
    public void SetPadX(Span<byte> f, float x) => BinaryPrimitives.WriteSingleLittleEndian(f[padAt..], x);

    /// <summary>A gamepad button: down (false) or went down this frame (true).</summary>
    public bool Pad(ReadOnlySpan<byte> f, int button, bool pressed) => Bit(f, padAt + 4 + (pressed ? padBytes : 0), button);
    public void SetPad(Span<byte> f, int button, bool pressed, bool on) => SetBit(f, padAt + 4 + (pressed ? padBytes : 0), button, on);

    public bool AnyPressed(ReadOnlySpan<byte> f) => (f[flagsAt] & 1) != 0;
    public bool Focused(ReadOnlySpan<byte> f) => (f[flagsAt] & 2) != 0;

    public void SetFlags(Span<byte> f, bool anyPressed, bool focused) => f[flagsAt] = (byte)((anyPressed ? 1 : 0) | (focused ? 2 : 0));

    public (int Width, int Height) Screen(ReadOnlySpan<byte> f) =>
        (BinaryPrimitives.ReadUInt16LittleEndian(f[(flagsAt + 1)..]), BinaryPrimitives.ReadUInt16LittleEndian(f[(flagsAt + 3)..]));

    public void SetScreen(Span<byte> f, int width, int height)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(f[(flagsAt + 1)..], (ushort)Math.Clamp(width, 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(f[(flagsAt + 3)..], (ushort)Math.Clamp(height, 0, ushort.MaxValue));
    }

    /// <summary>What the built-in player did on the screens this frame (see <see cref="ScreenCommand"/>).</summary>
    public ScreenCommand Command(ReadOnlySpan<byte> f) => (ScreenCommand)f[flagsAt + 5];
    public void SetCommand(Span<byte> f, ScreenCommand c) => f[flagsAt + 5] = (byte)c;

    static bool Bit(ReadOnlySpan<byte> f, int at, int i) => (f[at + (i >> 3)] & (1 << (i & 7))) != 0;

    static void SetBit(Span<byte> f, int at, int i, bool on)
    {
        if (on) f[at + (i >> 3)] |= (byte)(1 << (i & 7));
        else f[at + (i >> 3)] &= (byte)~(1 << (i & 7));
    }
}

/// <summary>A press the built-in player makes on the screens in code, not through the devices, recorded so that a replay makes it too.</summary>
public enum ScreenCommand : byte
{
    None = 0,
    Play = 1,
    SkipContinue = 2,
    ContinueForDiamonds = 3,
    Restart = 4,
    RateLater = 5,
}
