using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

/// <summary>Draws a built-in mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Behaviour, IRegistrySlot
{
    private int registryIndex = -1;

    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>The material as loaded: shared with every other renderer cloned from the same template.</summary>
    public Material SharedMaterial = new();

    /// <summary>Whether the mesh casts a soft shadow on the floor.</summary>
    public bool CastShadows = true;

    private bool ownsMaterial;

    /// <summary>The drawable components of the running engine.</summary>
    public static RenderRegistry Registry => Loop.World.Current.Renderables;

    int IRegistrySlot.RegistryIndex
    {
        get => registryIndex;
        set => registryIndex = value;
    }

    protected internal override void OnEnable() => RenderRegistry.AddSlot(Registry.Meshes, this);

    protected internal override void OnDisable() => RenderRegistry.RemoveSlot(Registry.Meshes, this);

    /// <summary>This renderer's own material: copied from the shared one on first use, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                SharedMaterial = SharedMaterial.Clone();
                ownsMaterial = true;
            }

            return SharedMaterial;
        }
    }
}
