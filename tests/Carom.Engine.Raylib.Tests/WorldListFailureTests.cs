using System;
using System.IO;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Raylib.Tests;

/// <summary>A frame that fails while the world's next list is being built on its own thread.</summary>
public sealed class WorldListFailureTests
{
    [SkippableFact]
    public void Render_ScreenshotThatCannotBeWritten_Throws_WithTheListsThreadStoppedReadingTheScene()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window tests.");

        // A folder cannot be made where a file is: the screenshot's write fails after the build began.
        string file = Path.GetTempFileName();
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions());
            var runtime = new EngineRuntime(new SystemClock(), backend);
            var eye = new SceneObject("Camera");
            eye.AddComponent<Camera>();
            var cube = new SceneObject("Cube");
            MeshRenderer mesh = cube.AddComponent<MeshRenderer>();
            mesh.Mesh = PrimitiveMesh.Cube;
            mesh.SharedMaterial = new Material { Color = Color.White };
            Assert.True(runtime.RunFrame());

            backend.RequestScreenshot(Path.Combine(file, "shot.png"));
            Assert.ThrowsAny<IOException>(() => runtime.RunFrame());

            // What the caller does next (here: destroy the scene and shut down) may change the
            // scene; the list's thread must not be reading it any more.
            Assert.False(backend.World.Building);
            SceneObject.Destroy(cube);
            runtime.Shutdown();
        }
        finally
        {
            File.Delete(file);
        }
    }
}
