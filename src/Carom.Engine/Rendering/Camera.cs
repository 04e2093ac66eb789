using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

/// <summary>
/// Looks at the world from its transform, along its forward (+Z) axis with +Y up. The backend
/// draws the world through <see cref="Main"/>, clearing to <see cref="ClearColor"/> first.
/// </summary>
public sealed class Camera : Behaviour
{
    public Projection Projection = Projection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    public Color ClearColor = Color.FromBytes(0x14, 0x1A, 0x2E);

    /// <summary>Cameras draw from the lowest depth up; <see cref="Main"/> is the lowest.</summary>
    public float Depth;

    /// <summary>An offset added to the camera's position while drawing (a shake); not part of the transform.</summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>
    /// The enabled, active camera with the lowest depth, or null; of cameras at the same depth,
    /// the one enabled first. Looked up in the running world's registry, not by searching the
    /// scenes: cheap enough to ask on every hit.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            List<Camera> cameras = MeshRenderer.Registry.Cameras;
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera c = cameras[i];
                if (c.IsActiveAndEnabled && (best is null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    public Vector3 ViewPosition => Transform.Position + ViewOffset;

    protected internal override void OnEnable() => RenderRegistry.Add(MeshRenderer.Registry.Cameras, this);

    protected internal override void OnDisable() => RenderRegistry.RemoveInOrder(MeshRenderer.Registry.Cameras, this);

    /// <summary>
    /// World to view space, looking down -Z as the projection expects. The world is left-handed
    /// (+X right, +Y up, +Z forward), so X is mirrored to keep the transform's right on the
    /// screen's right; backends that cull faces must flip their winding to match.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 eye = ViewPosition;
            return Matrix4x4.CreateLookAt(eye, eye + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (Projection == Projection.Orthographic)
        {
            float h = OrthographicSize * 2f;
            return Matrix4x4.CreateOrthographic(h * aspect, h, NearClip, FarClip);
        }

        return Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, NearClip, FarClip);
    }

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="width"/> x <paramref name="height"/>
    /// pixels (origin top left), and its distance in front of the camera (Z; negative behind).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        Matrix4x4 viewProjection = ViewMatrix * ProjectionMatrix(width / height);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float depth = Vector3.Dot(world - ViewPosition, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-8f)
        {
            return new Vector3(float.NaN, float.NaN, depth);
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return new Vector3((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float width, float height)
    {
        Matrix4x4 viewProjection = ViewMatrix * ProjectionMatrix(width / height);
        if (!Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse))
        {
            return (ViewPosition, Transform.Forward);
        }

        float x = (screen.X / width * 2f) - 1f;
        float y = 1f - (screen.Y / height * 2f);
        Vector3 near = Unproject(new Vector4(x, y, 0f, 1f), inverse);
        Vector3 far = Unproject(new Vector4(x, y, 1f, 1f), inverse);
        return (near, Vector3.Normalize(far - near));
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inverse)
    {
        Vector4 v = Vector4.Transform(clip, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
