/*
 * Opens a window, looks up OpenGL functions by name through GlEntryPoint and calls one through
 * GlFlush, then reads the process's memory map to see which libraries are loaded. The window comes
 * first because the last check depends on how its context was made.
 */
using System;
using System.IO;
using System.Linq;

namespace Carom.Engine.Raylib.Tests;

/// <summary>OpenGL functions Raylib does not expose are found through the window's own GLX library, without mapping another OpenGL library.</summary>
public sealed class GlEntryPointTests
{
    [SkippableFact]
    public void Find_InAWindow_FindsTheFunctionsWithoutLoadingTheWholeOpenGlLibrary()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window tests.");
        using var backend = new RaylibBackend(new RaylibWindowOptions());

        foreach (string name in new[] { "glFlush", "glBindTexture", "glTexParameteri" })
        {
            Assert.NotEqual(0, GlEntryPoint.Find(name));
        }

        Assert.True(GlFlush.Available);
        GlFlush.Flush();

        // Without /proc the list is empty and the test ends as skipped, but only after the lookups
        // above have been checked.
        string[] mapped = File.Exists("/proc/self/maps") ? File.ReadAllLines("/proc/self/maps") : [];
        Skip.IfNot(mapped.Any(line => line.EndsWith("/libGLX.so.0.0.0", StringComparison.Ordinal)), "The window's context is not made through the GLX dispatch library here.");
        Assert.DoesNotContain(mapped, line => line.Contains("/libGL.so.1", StringComparison.Ordinal));
    }
}
