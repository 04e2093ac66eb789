using Carom.Engine.Content;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// One run of triangles that share a texture, a clip rectangle and a canvas scaling:
/// <see cref="IndexCount"/> indices from <see cref="IndexStart"/> of the draw list. Positions are
/// canvas units; <see cref="Scaling"/> turns them into window pixels. With
/// <see cref="HasClip"/> only what lies inside <see cref="Clip"/> (canvas units) is drawn.
/// </summary>
public readonly record struct UIDrawCommand(Texture? Texture, int IndexStart, int IndexCount, bool HasClip, Rect Clip, CanvasScaling Scaling);
