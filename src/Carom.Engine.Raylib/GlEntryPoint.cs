using System;
using System.Runtime.InteropServices;
using System.Text;

namespace Carom.Engine.Raylib;

/// <summary>
/// Finds OpenGL functions that Raylib does not expose. First through the GLX library the window's
/// context was made with, which hands out every function by name and loads nothing more; then as
/// an export of the system's OpenGL library, where there is no such GLX library (loading that whole
/// library beside the GLX one for a few entry points would map half a megabyte of its pages).
/// </summary>
internal static unsafe class GlEntryPoint
{
    private static readonly string[] Libraries = ["libGL.so.1", "libOpenGL.so.0", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The function's address, or zero where no library has it.</summary>
    public static nint Find(string name)
    {
        if (NativeLibrary.TryLoad("libGLX.so.0", out IntPtr glx) && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out IntPtr getProcAddress))
        {
            byte[] ascii = Encoding.ASCII.GetBytes(name + "\0");
            IntPtr found;
            fixed (byte* text = ascii)
            {
                found = ((delegate* unmanaged<byte*, IntPtr>)getProcAddress)(text);
            }

            if (found != IntPtr.Zero)
            {
                return found;
            }
        }

        foreach (string library in Libraries)
        {
            if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr export))
            {
                return export;
            }
        }

        return 0;
    }
}
