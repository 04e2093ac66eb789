using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading;

namespace Carom.Engine.Raylib;

/// <summary>
/// Finds out, before the native window is asked for, whether there is a display to open it on.
/// The windowing library crashes the process when the display it is told to use cannot be
/// reached; this check opens and closes an X connection itself, so the program can say so in one
/// line instead. The windowing library speaks X11 only: on a Wayland desktop the window needs
/// its X server (XWayland, which sets DISPLAY). Where it cannot tell (no X library, not Linux)
/// it lets the window try.
/// </summary>
public static unsafe class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    // One per process, like the display: the check's connection, kept until the window has its own: an X server with no client left
    // resets itself (a virtual display does), and a connection made during the reset fails.
    private static IntPtr held;
    private static IntPtr heldClose;

    /// <summary>
    /// How long a display that refuses connections is tried again before it counts as unreachable.
    /// A virtual display shared by several programs resets itself whenever its last client leaves,
    /// and refuses connections for that moment: one refusal does not mean it is gone.
    /// </summary>
    public static readonly TimeSpan RetryWindow = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Null when a window can be tried; otherwise one sentence saying why not. Reads DISPLAY and
    /// WAYLAND_DISPLAY from <paramref name="environment"/> (the process's environment when null).
    /// </summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no X display to open a window on (DISPLAY is unset; on Wayland the window needs XWayland)";
        }

        return OpensWithin(display, RetryWindow) == false ? "cannot open the display \"" + display + "\" (is its X server running, and may this user use it?)" : null;
    }

    private static bool? OpensWithin(string display, TimeSpan window)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            bool? opens = CanOpenX(display, keepOpen: true);
            if (opens != false || clock.Elapsed >= window)
            {
                return opens;
            }

#pragma warning disable RS0030 // Runs once before the window and the frame loop exist: there is nothing else to do while the display resets.
            Thread.Sleep(100);
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// Whether an X connection to <paramref name="display"/> opens; null when the X library is
    /// missing. With <paramref name="keepOpen"/> the connection stays open (replacing one kept
    /// before) until <see cref="Release"/>.
    /// </summary>
    public static bool? CanOpenX(string display, bool keepOpen = false)
    {
        ArgumentNullException.ThrowIfNull(display);

        // Never freed: the window loads the same library next, and unloading X libraries is not safe.
        if (!NativeLibrary.TryLoad(X11Library, out IntPtr x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            return null;
        }

        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            IntPtr connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            if (keepOpen)
            {
                Release();
                held = connection;
                heldClose = close;
            }
            else
            {
                _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            }

            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>Closes the connection the check kept, if any; call it once the window is open (or has failed to open).</summary>
    public static void Release()
    {
        if (held != IntPtr.Zero)
        {
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)heldClose)(held);
            held = IntPtr.Zero;
        }
    }
}
