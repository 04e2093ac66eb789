using System;
using System.Numerics;
using Carom.Engine.Physics;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Physics;

/// <summary>Builds box colliders for the physics tests, on two named layers as a game would define them.</summary>
internal static class TestBoxes
{
    public const int Wall = 8;
    public const int Obstacle = 9;

    /// <summary>Names the tests' layers "Wall" and "Obstacle", as a game does at start-up; naming them again is harmless.</summary>
    public static void NameLayers()
    {
        Layers.Define(Wall, "Wall");
        Layers.Define(Obstacle, "Obstacle");
    }

    public static BoxCollider Make(string name, Vector3 position, Vector3 size, int layer = Obstacle, Quaternion? rotation = null, Transform? parent = null)
    {
        NameLayers();
        var obj = new SceneObject(name) { Layer = layer };
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
