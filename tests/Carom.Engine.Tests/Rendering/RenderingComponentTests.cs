/*
 * Tests cameras, materials, camera shake and the choice of main light through components added to
 * scene objects. Every test creates a HeadlessHost first and adds its objects afterwards.
 * Camera.Main, DirectionalLight.Main and Vibration are static, so they are read without an
 * instance, and a change to a component has to show up there.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Rendering;

public sealed class RenderingComponentTests
{
    [Theory]
    [InlineData(Projection.Perspective)]
    [InlineData(Projection.Orthographic)]
    public void Camera_PointAheadLandsMidScreen_AndScreenRaysGoBackThroughIt(Projection projection)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(0, 40, -35);
        obj.Transform.LookAt(Vector3.Zero);
        Camera camera = obj.AddComponent<Camera>();
        camera.Projection = projection;

        // The camera looks straight at this point, so it must land at half of 540 by 960, which is
        // (270, 480), in either projection.
        Vector3 screen = camera.WorldToScreenPoint(Vector3.Zero, 540, 960);
        Assert.Equal(270f, screen.X, 1);
        Assert.Equal(480f, screen.Y, 1);
        Assert.True(screen.Z > 0f);

        // A point to the camera's right lands right of centre, one above lands higher.
        Assert.True(camera.WorldToScreenPoint(new Vector3(5, 0, 0), 540, 960).X > 270f);
        // Screen Y grows downward, so higher means smaller. The point lies on the ground farther
        // from the camera, which raises it in a view from above.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, 5), 540, 960).Y < 480f);

        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(new Vector2(270, 480), 540, 960);
        // Measured from the ray's own origin and not the camera's position, since an orthographic
        // ray need not start at the camera.
        Vector3 toTarget = Vector3.Normalize(Vector3.Zero - origin);
        // A cosine of 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(direction, toTarget) > 0.9999f);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void Material_NamedColours_AndRendererCopiesItsOwnOnFirstUse()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        MeshRenderer a = new SceneObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material.SetColor(Material.EmissionProperty, Color.Red);
        // This read of Material must return the copy that the line before made; a fresh copy each
        // time would lose the red emission checked below.
        a.Material.SetColor("_Rim", Color.Blue);

        Assert.Equal(Color.Red, a.Material.GetColor("_EmissionColor"));
        Assert.Equal(Color.Black, b.SharedMaterial.GetColor("_EmissionColor"));
        Assert.True(a.Material.HasProperty("_Rim"));
        Assert.False(b.SharedMaterial.HasProperty("_Rim"));
        Assert.True(b.SharedMaterial.HasProperty("_Color"));
        // A name that was never set reads as black and does not throw.
        Assert.Equal(Color.Black, b.SharedMaterial.GetColor("_Missing"));
    }

    [Fact]
    public void CameraShake_FollowsVibrations_OnlyWhileEnabledAndThenSettles()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("cam");
        Camera camera = obj.AddComponent<Camera>();
        CameraShake shake = obj.AddComponent<CameraShake>();
        Vibration.Init();
        host.Step();

        Vibration.Vibrate(0.2f);
        host.Step();
        Assert.True(shake.IsShaking);
        // Half a second outlasts the 0.2 s vibration.
        host.Advance(0.5);
        Assert.False(shake.IsShaking);
        // The offset must return to exactly zero, or the view would stay displaced after the
        // shake.
        Assert.Equal(Vector3.Zero, camera.ViewOffset);

        Vibration.Enabled = false;
        Vibration.Vibrate(0.2f);
        host.Step();
        // The first shake has already settled, so shaking here could come only from the vibration
        // sent while disabled.
        Assert.False(shake.IsShaking);
    }

    // Three cameras at depths 2, 0 and 1 (in that creation order), then one change to them:
    // which one is the main camera after it.
    [Theory]
    [InlineData("none", "b")]
    [InlineData("disable b", "c")]
    [InlineData("deactivate b", "c")]
    [InlineData("destroy b", "c")]
    [InlineData("disable b, re-enable b", "b")]
    [InlineData("a to depth -1", "a")]
    [InlineData("c to depth 0", "b")]
    [InlineData("disable all", null)]
    public void CameraMain_LowestDepthOfTheLiveCameras_EarlierEnabledOnATie(string change, string? expected)
    {
        using var host = new HeadlessHost();
        var cameras = new Dictionary<string, Camera>();
        foreach ((string name, float depth) in new[] { ("a", 2f), ("b", 0f), ("c", 1f) })
        {
            Camera camera = new SceneObject(name).AddComponent<Camera>();
            camera.Depth = depth;
            cameras[name] = camera;
        }

        // A row may hold several changes: "disable b, re-enable b" runs as two steps, in order.
        foreach (string step in change.Split(", "))
        {
            string[] words = step.Split(' ');
            switch (words[0])
            {
                // Must stand before the plain "disable" case, which would look up "all" as a
                // camera name and throw.
                case "disable" when words[1] == "all":
                    foreach (Camera c in cameras.Values)
                    {
                        c.Enabled = false;
                    }

                    break;
                case "disable":
                    cameras[words[1]].Enabled = false;
                    break;
                case "re-enable":
                    cameras[words[1]].Enabled = true;
                    break;
                case "deactivate":
                    cameras[words[1]].SceneObject.SetActive(false);
                    break;
                case "destroy":
                    SceneObject.Destroy(cameras[words[1]].SceneObject);
                    // The main camera is read after a frame has run, so the test does not claim
                    // that Destroy takes effect at once.
                    host.Step();
                    break;
                case "none":
                    break;
                default:
                    // "a to depth -1" splits into four words, with the camera first and the number
                    // last. The invariant culture keeps the parsing the same on every machine.
                    cameras[words[0]].Depth = float.Parse(words[3], System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }

        // A null expectation means that no camera is main. In the row "c to depth 0", b and c tie
        // at 0 and b wins as the one enabled earlier.
        Assert.Same(expected is null ? null : cameras[expected], Camera.Main);
    }

    [Fact]
    public void DirectionalLightMain_LiveLightEnabledFirst_AndNoneOnceTheyAreGone()
    {
        using var host = new HeadlessHost();
        Assert.Null(DirectionalLight.Main);
        DirectionalLight first = new SceneObject("sun").AddComponent<DirectionalLight>();
        DirectionalLight second = new SceneObject("moon").AddComponent<DirectionalLight>();
        Assert.Same(first, DirectionalLight.Main);

        // Switches off the object and leaves the light's own Enabled alone, so the choice has to
        // follow the hierarchy too.
        first.SceneObject.SetActive(false);
        Assert.Same(second, DirectionalLight.Main);

        // Back on, it comes after the light that stayed on.
        first.SceneObject.SetActive(true);
        Assert.Same(second, DirectionalLight.Main);

        SceneObject.Destroy(first.SceneObject);
        SceneObject.Destroy(second.SceneObject);
        host.Step();
        Assert.Null(DirectionalLight.Main);
    }
}
