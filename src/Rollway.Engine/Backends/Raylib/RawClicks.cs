using System.Runtime.InteropServices;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// Mouse-button presses as the X server saw them, on a connection of our own (XInput2 raw events on the root
/// window). Raylib keeps only each button's latest state, so a press and release that reach it in one batch (a
/// quick click, a scripted one) leave no trace there; the server's raw events still tell of the press. Where there is
/// no X display or no XInput2, it reports nothing and the game relies on raylib's state alone.
/// </summary>
internal sealed unsafe partial class RawClicks : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;
    readonly IntPtr display;
    readonly int opcode;
    readonly byte* eventBuffer = (byte*)NativeMemory.AllocZeroed(256);

    RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener on the X display the window is on, or null when raw events cannot be had.</summary>
    public static RawClicks? Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            // XIEventMask { int deviceid; int mask_len; unsigned char* mask; }, the mask one bit per event type.
            byte* mask = stackalloc byte[4];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var em = stackalloc byte[16];
            *(int*)em = XIAllMasterDevices;
            *(int*)(em + 4) = 4;
            *(byte**)(em + 8) = mask;
            XISelectEvents(d, XDefaultRootWindow(d), em, 1);
            XFlush(d);
            return new RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the presses the server sent since the last call: <paramref name="onPress"/> gets each button (0 left, 1 middle, 2 right, as X numbers them less one).</summary>
    public void Drain(Action<int> onPress)
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (x86-64).
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                var data = *(byte**)(eventBuffer + 48);
                // XIRawEvent: evtype at 36, detail (the button) at 56.
                if (*(int*)(eventBuffer + 36) == XI_RawButtonPress && data != null)
                {
                    int button = *(int*)(data + 56);
                    if (button >= 1 && button <= 3) onPress(button - 1);
                }
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        NativeMemory.Free(eventBuffer);
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, IntPtr window, byte* masks, int count);
}
