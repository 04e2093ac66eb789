/*
 * Sends a mouse press and release to a real X display with no frame between them, then checks that
 * the engine still reports the button going down, being held and coming up. The Xlib and XTest
 * functions are looked up at run time, and the test skips itself when the display or a library is
 * missing. The events go out on a connection of the test's own, and the backend's window picks
 * them up as RunFrame polls. The pointer has to be over the window before the click is sent.
 */
using System;
using System.Runtime.InteropServices;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using RL = Raylib_cs.Raylib;

namespace Carom.Engine.Raylib.Tests;

/// <summary>A click whose press and release both reach the window between two frames, as a touchpad tap sends them.</summary>
public sealed unsafe class QuickClickTests
{
    [SkippableFact]
    public void Window_PressAndReleaseBetweenTwoFrames_ReachesTheGameAsOneClick()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display: run the tests under xvfb-run to include the quick click test.");
        // Assigned up front because the second load does not run when the first one fails, and
        // xtst would then count as unassigned below.
        IntPtr xtst = IntPtr.Zero;
        Skip.IfNot(NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && NativeLibrary.TryLoad("libXtst.so.6", out xtst), "No libX11/libXtst to send the click with.");

        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var motion = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeMotionEvent");
        var button = (delegate* unmanaged[Cdecl]<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeButtonEvent");
        IntPtr display = open(IntPtr.Zero);
        Skip.If(display == IntPtr.Zero, "The X display cannot be reached.");
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions());
            var runtime = new EngineRuntime(new SystemClock(), backend);
            System.Numerics.Vector2 at = RL.GetWindowPosition();
            // Screen -1 means the screen the pointer is already on. The target is 100 pixels right
            // of and below the window's corner, so the click lands in the window.
            motion(display, -1, (int)at.X + 100, (int)at.Y + 100, 0);
            // XSync waits until the server has handled the motion; 0 keeps queued events instead
            // of discarding them.
            sync(display, 0);
            for (int i = 0; i < 5; i++)
            {
                Assert.True(runtime.RunFrame());
            }

            Assert.False(UserInput.GetMouseButton(0));

            // Press and release sent together: both are waiting when the next frame polls.
            button(display, 1, 1, 0);
            button(display, 1, 0, 0);
            sync(display, 0);
            bool down = false, held = false, up = false;
            // The three states may show in different frames, so they are gathered with |= until
            // the release is seen, for five frames at most.
            for (int i = 0; i < 5 && !up; i++)
            {
                runtime.RunFrame();
                down |= UserInput.GetMouseButtonDown(0);
                held |= UserInput.GetMouseButton(0);
                up |= UserInput.GetMouseButtonUp(0);
            }

            runtime.Shutdown();
            Assert.True(down && held && up, $"the quick click should go down and up again (down {down}, held {held}, up {up})");
        }
        finally
        {
            close(display);
        }
    }
}
