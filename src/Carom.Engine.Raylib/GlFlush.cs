namespace Carom.Engine.Raylib;

/// <summary>
/// OpenGL's glFlush, which Raylib does not expose: hands the commands issued so far to the driver
/// without waiting for them. On a software renderer that is what starts the rasteriser threads on
/// a finished offscreen pass while the main thread goes on with the next frame. Looked up once
/// (see <see cref="GlEntryPoint"/>); where it cannot be found, flushing does nothing and the driver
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

    private static delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)GlEntryPoint.Find("glFlush");
}
