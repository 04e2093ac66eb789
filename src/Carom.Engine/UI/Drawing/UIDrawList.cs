using System.Collections.Generic;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// Everything the canvases draw this frame, in order: vertices in canvas units with their final
/// colours (graphic colour, tint and group opacity applied), triangle indices, and the commands
/// that group them by texture and clip rectangle. Reused from frame to frame.
/// </summary>
public sealed class UIDrawList
{
    public List<UIVertex> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public List<UIDrawCommand> Commands { get; } = [];

    /// <summary>The graphics drawn, in drawing order, for tests and diagnostics.</summary>
    public List<Graphic> Graphics { get; } = [];

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Commands.Clear();
        Graphics.Clear();
    }

    /// <summary>
    /// Fills the list from every enabled canvas: canvases and layouts are brought up to date,
    /// then every visible graphic's mesh is added in drawing order.
    /// </summary>
    public void Collect()
    {
        Clear();
        Canvas.ForceUpdateCanvases();
        IReadOnlyList<Canvas> canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            CanvasWalker.Collect(canvases[i], this);
        }
    }
}
