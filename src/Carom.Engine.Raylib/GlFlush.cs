using System;
using System.Runtime.InteropServices;

namespace Carom.Engine.Raylib;

/// <summary>
/// OpenGL's glFlush, which Raylib does not expose: hands the commands issued so far to the driver
/// without waiting for them. On a software renderer that is what starts the rasteriser threads on
/// a finished offscreen pass while the main thread goes on with the next frame. Looked up once in
/// the system's OpenGL library; where it cannot be found, flushing does nothing and the driver
/// starts the pass at its next framebuffer change, as it would without this.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Function = Find();

    /// <summary>Whether the function was found.</summary>
    public static bool Available => Function != null;

    public static void Flush()
    {
        if (Function != null)
        {
            Function();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (string name in new[] { "libGL.so.1", "libOpenGL.so.0", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr export))
            {
                return (delegate* unmanaged<void>)export;
            }
        }

        return null;
    }
}
