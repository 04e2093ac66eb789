/*
 * Selects the matrix Camera.ProjectionMatrix builds; anything but Orthographic gives perspective.
 */
namespace Carom.Engine.Rendering;

public enum Projection
{
    Perspective = 0,
    Orthographic = 1,
}
