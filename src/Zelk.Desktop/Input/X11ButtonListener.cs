using System.Runtime.InteropServices;

namespace Zelk.Desktop.Input;

/// <summary>
/// Counts the mouse-button presses the X server reports, on a connection of its own, through the
/// input extension's raw events (sent to every client that asks, whichever window is under the
/// pointer). Null from <see cref="TryOpen"/> where there is no X server or no such extension: the
/// game then loses the odd 0 ms click, as before.
/// </summary>
internal sealed unsafe class X11ButtonListener : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;

    // Offsets on 64-bit Xlib: the cookie's extension, event type and data; the raw event's button.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int RawEventDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private readonly int[] presses = new int[3];
    private bool disposed;

    private X11ButtonListener(IntPtr x11, IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    public static X11ButtonListener? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8
            || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) || !NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
        {
            return null;
        }

        var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        IntPtr display = openDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }

        int opcode;
        int firstEvent;
        int firstError;
        int major = 2;
        int minor = 2;
        bool ok;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            ok = queryExtension(display, name, &opcode, &firstEvent, &firstError) != 0;
        }

        // 2.1 or later delivers raw events even while another client grabs the pointer.
        ok = ok && queryVersion(display, &major, &minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
        if (!ok)
        {
            close(display);
            return null;
        }

        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress - 8);
        bits[2] = 0;
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
        selectEvents(display, rootWindow(display), &mask, 1);
        flush(display);
        return new X11ButtonListener(x11, display, opcode);
    }

    /// <summary>Presses of the left, right and middle buttons (the game's order) since the last call.</summary>
    public ReadOnlySpan<int> TakePresses()
    {
        Array.Clear(presses);
        if (disposed)
        {
            return presses;
        }

        // An XEvent is 24 longs.
        byte* xevent = stackalloc byte[192];
        while (pending(display) > 0)
        {
            nextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode || getEventData(display, xevent) == 0)
            {
                continue;
            }

            if (*(int*)(xevent + CookieEventType) == RawButtonPress)
            {
                byte* raw = *(byte**)(xevent + 48);
                int index = *(int*)(raw + RawEventDetail) switch
                {
                    1 => 0,
                    3 => 1,
                    2 => 2,
                    _ => -1,
                };

                if (index >= 0)
                {
                    presses[index]++;
                }
            }

            freeEventData(display, xevent);
        }

        return presses;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            closeDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
