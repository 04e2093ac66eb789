using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace GamePlay.Game.Ball;

/// <summary>
/// Builds the look of <see cref="BallLook"/> as scene objects, for ball levels that have no skin
/// asset of their own: never an invisible ball.
/// </summary>
public static class BallSkin
{
    /// <summary>The height of the glowing disc under a ball whose centre lies on the play plane.</summary>
    public const float DiscHeight = -0.47f;

    /// <summary>Builds the skin of <paramref name="level"/> under <paramref name="parent"/>, at its origin.</summary>
    public static SceneObject Build(int level, Transform parent)
    {
        var root = new SceneObject("Skin" + level.ToString(CultureInfo.InvariantCulture));
        root.Transform.SetParent(parent, false);

        float diameter = BallLook.DiameterOf(level);
        Part(root, "Body", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(diameter), BallLook.ColorOf(level), BallLook.GlowOf(level), shadows: true);

        float disc = BallLook.DiscDiameterOf(level);
        Part(root, "Glow", PrimitiveMesh.Cylinder, new Vector3(0f, DiscHeight, 0f), new Vector3(disc, 0.01f, disc), BallLook.DiscColorOf(level), BallLook.DiscGlowOf(level), shadows: false);

        IReadOnlyList<Vector3> pips = BallLook.PipPositions(level);
        for (int i = 0; i < pips.Count; i++)
        {
            Part(root, "Pip" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Sphere, pips[i], new Vector3(BallLook.PipDiameter), Color.White, BallLook.PipGlowOf(level), shadows: false);
        }

        return root;
    }

    private static void Part(SceneObject root, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Color emission, bool shadows)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = shadows;
        renderer.SharedMaterial = new Material { Color = color, EmissionColor = emission };
    }
}
