/*
 * Tests the spark pool from emission to expiry, and the shakes that are asked of CameraShake
 * directly. Sparks.Emit is static and feeds Sparks.Current, the pool of the running engine, so
 * every test creates its HeadlessHost before it emits. Time then moves either through the host's
 * frames or by calling Advance on the pool, and the sparks are read back through Live and Count.
 */
using System;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Rendering;

public sealed class SparksTests
{
    [Fact]
    public void Emit_ThenFrames_SparksFlyOutFallFadeAndAreGoneAfterTheirLife()
    {
        using var host = new HeadlessHost();
        var origin = new Vector3(1f, 2f, 3f);

        Sparks.Emit(origin, Color.Red, 5);

        Sparks sparks = Sparks.Current;
        Assert.Equal(5, sparks.Count);
        foreach (Spark s in sparks.Live)
        {
            Assert.Equal(origin, s.Position);
            Assert.Equal(1f, s.Strength);
            Assert.True(s.Velocity.Y > 0f, "a burst starts upwards");
            // Lives are spread over the top 30 percent of Lifetime, so a burst does not have to
            // vanish all in one frame.
            Assert.InRange(s.Life, Sparks.Lifetime * 0.7f, Sparks.Lifetime);
        }

        host.RunFrames(6);
        Assert.Equal(5, sparks.Count);
        foreach (Spark s in sparks.Live)
        {
            Assert.NotEqual(origin, s.Position);
            Assert.InRange(s.Strength, 0.01f, 0.99f);
            // Fading lowers Strength and leaves Color as it was emitted.
            Assert.Equal(Color.Red, s.Color);
        }

        // Six frames have already passed, so a further full Lifetime takes even the longest-lived
        // spark past its end.
        host.Advance(Sparks.Lifetime);
        Assert.Equal(0, sparks.Count);
    }

    [Fact]
    public void Advance_UnderGravity_EverySparkEndsUpFallingAndSlowerSideways()
    {
        using var host = new HeadlessHost();
        Sparks.Emit(Vector3.Zero, Color.White, 20);
        Sparks sparks = Sparks.Current;
        // Holds each spark's horizontal speed before the advance, under the same index as in Live.
        Span<float> sideways = stackalloc float[20];
        for (int i = 0; i < 20; i++)
        {
            Vector3 v = sparks.Live[i].Velocity;
            sideways[i] = new Vector2(v.X, v.Z).Length();
        }

        // Moves the pool by itself in one 0.2 s step, with no host frames in between.
        sparks.Advance(0.2f);

        for (int i = 0; i < sparks.Count; i++)
        {
            Vector3 v = sparks.Live[i].Velocity;
            Assert.True(v.Y < 0f, "by 0.2 s gravity has turned every spark down");
            // Sparks are paired by index, so this relies on Live keeping its order through the
            // advance.
            Assert.True(new Vector2(v.X, v.Z).Length() < sideways[i]);
        }
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void Emit_OffAFace_ThrowsEverySparkOutOfTheFaceAndUpwards(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var normal = new Vector3(x, y, z);

        Sparks.Emit(Vector3.Zero, normal, Color.White, 200);

        Assert.Equal(200, Sparks.Current.Count);
        foreach (Spark s in Sparks.Current.Live)
        {
            // One row passes a normal of length 3. The sign of the dot product does not depend on
            // that length, so the same check serves every row.
            Assert.True(Vector3.Dot(s.Velocity, normal) >= 0f, "no spark flies into the face");
            Assert.True(s.Velocity.Y > 0f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Emit_NoCountOrABadPosition_AddsNothing(int count)
    {
        using var host = new HeadlessHost();

        Sparks.Emit(Vector3.One, Color.White, count);
        // The count is valid in these two calls, so the position alone must be what turns them
        // away.
        Sparks.Emit(new Vector3(float.NaN, 0f, 0f), Color.White, 4);
        Sparks.Emit(new Vector3(0f, float.PositiveInfinity, 0f), Color.White, 4);

        Assert.Equal(0, Sparks.Current.Count);
    }

    [Fact]
    public void Emit_PastTheCapacity_NeverGrowsThePoolAndTheNewestBurstIsShown()
    {
        using var host = new HeadlessHost();
        // Leaves three places free, so the next burst meets the limit partway through and then
        // asks for far more than fits.
        Sparks.Emit(Vector3.Zero, Color.Red, Sparks.Capacity - 3);
        Sparks.Emit(Vector3.Zero, Color.Red, Sparks.Capacity * 4);
        Assert.Equal(Sparks.Capacity, Sparks.Current.Count);

        Sparks.Emit(new Vector3(9f, 0f, 0f), Color.Blue, 6);

        Assert.Equal(Sparks.Capacity, Sparks.Current.Count);
        int blue = 0;
        foreach (Spark s in Sparks.Current.Live)
        {
            blue += s.Color == Color.Blue ? 1 : 0;
        }

        // The pool was full of red, so all six blue sparks can be present only if older ones gave
        // way to them.
        Assert.Equal(6, blue);
    }

    [Fact]
    public void Frames_WithSparksEmittedEveryFrame_AllocateNothingInSteadyState()
    {
        using var host = new HeadlessHost();
        var origin = new Vector3(0f, 1f, 0f);
        // Warms up first, so that one-off allocations happen before the measured loop.
        for (int i = 0; i < 120; i++)
        {
            Sparks.Emit(origin, Color.White, 6);
            host.Step();
        }

        // Counts this thread's allocations alone, so tests running on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Sparks.Emit(origin, Color.White, 6);
            host.Step();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without live sparks a zero below would prove nothing.
        Assert.True(Sparks.Current.Count > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void NewRuntime_StartsWithNoSparks()
    {
        // The first host is disposed while its four sparks are still live, so the second would
        // show them if the pool were carried over.
        using (var first = new HeadlessHost())
        {
            Sparks.Emit(Vector3.Zero, Color.White, 4);
            Assert.Equal(4, Sparks.Current.Count);
        }

        using var second = new HeadlessHost();
        Assert.Equal(0, Sparks.Current.Count);
    }

    [Fact]
    public void CameraShake_Shake_IsScaledAndAWeakerOneDoesNotCutAStrongerShort()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("cam");
        Camera camera = obj.AddComponent<Camera>();
        CameraShake shake = obj.AddComponent<CameraShake>();
        // With an amplitude of 1, a shake of 0.1 may move the view by at most 0.1 on each axis,
        // which the ranges below check.
        shake.Amplitude = 1f;
        Vibration.Init();
        host.Step();

        shake.Shake(0.1f, 0.1f);
        host.Step();
        Assert.True(shake.IsShaking);
        Assert.InRange(MathF.Abs(camera.ViewOffset.X), 0f, 0.1f);
        Assert.InRange(MathF.Abs(camera.ViewOffset.Y), 0f, 0.1f);
        host.Advance(0.2);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);

        Vibration.Vibrate(0.5f);
        host.Step();
        shake.Shake(0.05f, 0.1f);
        // 0.2 s is past the end of the short shake but well within the 0.5 s vibration, so shaking
        // now shows that the later call did not replace the stronger one.
        host.Advance(0.2);
        Assert.True(shake.IsShaking, "the full vibration is still running");
    }
}
