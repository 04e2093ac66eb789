using System;
using System.Runtime.InteropServices;

namespace Carom.Engine.Raylib;

/// <summary>
/// OpenGL's glBlitFramebuffer with linear filtering, which Raylib exposes only with nearest
/// filtering: scales an offscreen buffer onto the window in one copy, with no shader, vertex
/// colour or blending. On a software renderer that costs about a third less than drawing the
/// buffer as a textured quad. The function is the one Raylib's own OpenGL loader found when the
/// window opened; where Raylib does not export its loader's table, <see cref="Available"/> is
/// false and the caller draws the quad instead.
/// </summary>
internal static unsafe class GlBlit
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const int GlLinear = 0x2601;
    private const int GlNearest = 0x2600;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> function;
    private static bool looked;

    /// <summary>Whether the function was found (looked up the first time this is asked, once the window is open).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                function = Find();
                looked = true;
            }

            return function != null;
        }
    }

    /// <summary>
    /// Copies the whole colour buffer of <paramref name="framebuffer"/> (<paramref name="width"/>
    /// x <paramref name="height"/>) onto the window's, scaled to <paramref name="windowWidth"/> x
    /// <paramref name="windowHeight"/> with linear filtering, and binds the window's framebuffer
    /// again. Both are stored bottom row first, so nothing is flipped. Needs <see cref="Available"/>.
    /// </summary>
    public static void ToWindow(uint framebuffer, int width, int height, int windowWidth, int windowHeight)
    {
        Raylib_cs.Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Raylib_cs.Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        function(0, 0, width, height, 0, 0, windowWidth, windowHeight, GlColorBufferBit, GlLinear);
        Raylib_cs.Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Copies the colour buffer of <paramref name="from"/> into <paramref name="to"/>, both
    /// <paramref name="width"/> x <paramref name="height"/>, pixel for pixel, and leaves
    /// <paramref name="to"/> bound. Needs <see cref="Available"/>.
    /// </summary>
    public static void Copy(uint from, uint to, int width, int height)
    {
        Raylib_cs.Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        function(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        Raylib_cs.Rlgl.BindFramebuffer(GlFramebuffer, to);
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Find()
    {
        // Raylib's loader keeps each OpenGL function in an exported variable named after it.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out IntPtr library)
            && NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out IntPtr slot))
        {
            return (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Marshal.ReadIntPtr(slot);
        }

        return null;
    }
}
