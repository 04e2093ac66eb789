/*
 * Checks that WorldRenderer's draw list comes out the same when it is built on its own thread as
 * when it is built directly. BeginBuildList starts a build and FinishBuild waits for it, so the
 * tests read DrawList and Quads only after that pair. The renderer is never handed the scene: it
 * finds what MakeCamera and Add have put into the world of the HeadlessHost, which each test
 * therefore creates first.
 */
using System;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Raylib.Tests;

public sealed class WorldListThreadTests
{
    [Fact]
    public void BeginBuildList_BuildsOnItsThread_TheListABuildNowWouldMake_AgainEachFrame()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera();
        for (int i = 0; i < 30; i++)
        {
            Add(PrimitiveMesh.Sphere, new Vector3(i - 15f, 0f, i % 5), null);
        }

        using var renderer = new WorldRenderer();
        var reference = new WorldDrawList();
        (int bw, int bh) = WorldRenderer.BufferSize(540, 960);
        for (int frame = 0; frame < 3; frame++)
        {
            // The scene grows by one cube a frame, so a list left over from the frame before would
            // fail the count.
            Add(PrimitiveMesh.Cube, new Vector3(frame, 2f, 0f), null);
            renderer.BeginBuildList(540, 960);
            renderer.FinishBuild();

            // The reference list is built on the test's own thread after FinishBuild, with the
            // same camera and buffer size, so the two should agree item by item.
            int expected = reference.Build(camera, bw, bh);
            Assert.Equal(expected, renderer.DrawList.Count);
            for (int i = 0; i < expected; i++)
            {
                Assert.Equal(reference[i].Kind, renderer.DrawList[i].Kind);
                Assert.Equal(reference[i].Depth, renderer.DrawList[i].Depth);
            }

            // Its quads are written there too, ready for the driver: at least one an item here.
            Assert.InRange(renderer.Quads.Count, expected, 2 * expected);
        }
    }

    [Fact]
    public void BeginBuildList_WhatTheBuildThrows_IsThrownWhereTheListIsWaitedFor_AndTheNextBuildWorks()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        MeshRenderer broken = Add(PrimitiveMesh.Cube, Vector3.Zero, null);
        // A null material makes the build itself fail, on the list's thread.
        broken.SharedMaterial = null!;
        using var renderer = new WorldRenderer();

        renderer.BeginBuildList(540, 960);
        // BeginBuildList stands outside the assertion, so an exception thrown there would fail the
        // test: it must surface here.
        Assert.Throws<NullReferenceException>(renderer.FinishBuild);

        broken.SharedMaterial = new Material();
        renderer.BeginBuildList(540, 960);
        renderer.FinishBuild();
        Assert.True(renderer.DrawList.Count > 0);
    }

    [Fact]
    public void BeginBuildList_WithoutACamera_BuildsNothing()
    {
        using var host = new HeadlessHost();
        // The cube would be listed if there were a camera, so the zero below comes from the
        // missing camera.
        Add(PrimitiveMesh.Cube, Vector3.Zero, null);
        using var renderer = new WorldRenderer();

        renderer.BeginBuildList(540, 960);
        renderer.FinishBuild();

        Assert.Equal(0, renderer.DrawList.Count);
    }

    private static Camera MakeCamera()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 20f, -20f);
        eye.Transform.LookAt(Vector3.Zero);
        return eye.AddComponent<Camera>();
    }

    private static MeshRenderer Add(PrimitiveMesh mesh, Vector3 position, Material? material)
    {
        var item = new SceneObject(mesh.ToString());
        item.Transform.Position = position;
        MeshRenderer renderer = item.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material ?? new Material { Color = Color.White };
        return renderer;
    }
}
