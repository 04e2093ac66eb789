using System.Numerics;
using Carom.Engine.Rendering;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// One vertex of a user-interface mesh: position (in the graphic's local space while the mesh
/// is built, in canvas units once collected for drawing), colour, and texture coordinates with
/// (0, 0) at the image's top-left corner and (1, 1) at its bottom-right.
/// </summary>
public record struct UIVertex(Vector2 Position, Color Color, Vector2 Uv);
