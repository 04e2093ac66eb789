namespace Carom.Engine.Rendering;

/// <summary>The built-in meshes, each fitting a unit box centred on the origin (the plane is 10 x 10, flat on Y).</summary>
public enum PrimitiveMesh
{
    Cube = 0,
    Sphere = 1,
    Plane = 2,
    Cylinder = 3,
    Quad = 4,
}
