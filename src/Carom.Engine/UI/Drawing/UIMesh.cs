using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Rendering;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// The vertex list a graphic builds: vertices and triangles (three indices each). Mesh
/// modifiers may change, add or remove vertices and triangles; the backend draws the result as
/// it stands.
/// </summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = [];

    /// <summary>Triangle corners, three indices into <see cref="Vertices"/> per triangle.</summary>
    public List<int> Indices { get; } = [];

    public int VertexCount => Vertices.Count;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddVertex(UIVertex vertex) => Vertices.Add(vertex);

    public void AddVertex(Vector2 position, Color color, Vector2 uv) => Vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>
    /// Adds a quad from its corners in the order bottom-left, top-left, top-right, bottom-right,
    /// as the triangles (0, 1, 2) and (2, 3, 0).
    /// </summary>
    public void AddQuad(Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        // Texture coordinates run top-down, positions bottom-up: the bottom edge takes uvMax.Y.
        int start = Vertices.Count;
        Vertices.Add(new UIVertex(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMax.Y)));
        Vertices.Add(new UIVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMin.Y)));
        Vertices.Add(new UIVertex(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMin.Y)));
        Vertices.Add(new UIVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMax.Y)));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }
}
