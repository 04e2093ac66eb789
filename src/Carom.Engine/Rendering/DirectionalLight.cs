using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

/// <summary>Light from far away along the object's forward axis; the backend shades faces by it.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Light that reaches every face, whatever its direction.</summary>
    public Color Ambient = new(0.35f, 0.38f, 0.48f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The enabled, active light enabled first, or null (from the running world's registry).</summary>
    public static DirectionalLight? Main
    {
        get
        {
            List<DirectionalLight> lights = MeshRenderer.Registry.Lights;
            for (int i = 0; i < lights.Count; i++)
            {
                if (lights[i].IsActiveAndEnabled)
                {
                    return lights[i];
                }
            }

            return null;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(MeshRenderer.Registry.Lights, this);

    protected internal override void OnDisable() => RenderRegistry.RemoveInOrder(MeshRenderer.Registry.Lights, this);
}
