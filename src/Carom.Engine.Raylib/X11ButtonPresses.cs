using System;
using System.Runtime.InteropServices;

namespace Carom.Engine.Raylib;

/// <summary>
/// Counts mouse button presses on an X11 display through its own connection (XInput2 raw
/// events on the root window, which any number of clients may listen to), for the presses the
/// window's own once-a-frame button state misses: the press and the release both arrived
/// between two frames. Raw events carry no window, so the caller decides whether the press was
/// its window's (the pointer over it). Where there is no X display or no XInput2 (Windows,
/// macOS, Wayland without XWayland) it stays closed and reports nothing. Main thread only.
/// </summary>
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    /// <summary>Bit of the primary button in <see cref="Drain"/>'s result; the secondary is bit 1, the middle bit 2.</summary>
    public const int Primary = 1;

    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    // XEvent is a union of 24 longs; XGenericEventCookie and XIRawEvent offsets on LP64.
    private const int EventSize = 24 * sizeof(long);
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[EventSize];
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;
    private bool disposed;

    private X11ButtonPresses(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Listens on the display named by DISPLAY; null where that cannot be done.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            display = open(IntPtr.Zero);
            if (display == IntPtr.Zero || !Listen(x11, xi, display, out int opcode))
            {
                throw new InvalidOperationException();
            }

            return new X11ButtonPresses(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero)
            {
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            }

            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>The buttons pressed since the last call, as bits (<see cref="Primary"/>, then secondary, then middle); reads every waiting event.</summary>
    public int Drain()
    {
        int pressed = 0;
        if (disposed)
        {
            return pressed;
        }

        fixed (byte* ev = eventBuffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode || getEventData(display, ev) == 0)
                {
                    continue;
                }

                if (*(int*)(ev + CookieEvType) == XIRawButtonPress)
                {
                    byte* data = *(byte**)(ev + CookieData);
                    pressed |= ButtonBit(*(int*)(data + RawDetail));
                }

                freeEventData(display, ev);
            }
        }

        return pressed;
    }

    /// <summary>The <see cref="Drain"/> bit of X11 button number <paramref name="detail"/> (1 left, 2 middle, 3 right; the wheel's 4 to 7 count as none).</summary>
    internal static int ButtonBit(int detail) => detail switch
    {
        1 => Primary,
        3 => 2,
        2 => 4,
        _ => 0,
    };

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }

    private static bool Listen(IntPtr x11, IntPtr xi, IntPtr display, out int opcode)
    {
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged[Cdecl]<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        int op, firstEvent, firstError;
        byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
        opcode = 0;
        if (queryExtension(display, name, &op, &firstEvent, &firstError) == 0)
        {
            return false;
        }

        // Raw events on the root window come with XInput 2.1.
        int major = 2, minor = 1;
        if (queryVersion(display, &major, &minor) != 0)
        {
            return false;
        }

        byte* mask = stackalloc byte[4];
        mask[XIRawButtonPress >> 3] = (byte)(1 << (XIRawButtonPress & 7));
        var eventMask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (selectEvents(display, root(display), &eventMask, 1) != 0)
        {
            return false;
        }

        flush(display);
        opcode = op;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
