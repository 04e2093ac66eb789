using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;

namespace Carom.Framework.UI.Component;

/// <summary>
/// Mirrors the mesh of the graphic beside it about the centre of its rectangle, left-right,
/// top-bottom or both; texture coordinates stay, so the picture is drawn mirrored.
/// </summary>
public sealed class ImageFlip : Behaviour, IMeshModifier
{
    [SerializeField]
    private FlipType _type;

    /// <summary>The mirroring; changing it rebuilds the graphic's mesh.</summary>
    public FlipType FlipType
    {
        get => _type;
        set
        {
            if (_type != value)
            {
                _type = value;
                GetComponent<Graphic>()?.SetVerticesDirty();
            }
        }
    }

    public void ModifyMesh(UIMesh mesh)
    {
        if (_type == FlipType.Nothing || GetComponent<Graphic>() is not { } graphic)
        {
            return;
        }

        Vector2 center = graphic.RectTransform.Rect.Center;
        bool horizontal = _type is FlipType.Horizontally or FlipType.Both;
        bool vertical = _type is FlipType.Vertically or FlipType.Both;
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            UIVertex v = mesh.Vertices[i];
            Vector2 p = v.Position;
            if (horizontal)
            {
                p.X = (2f * center.X) - p.X;
            }

            if (vertical)
            {
                p.Y = (2f * center.Y) - p.Y;
            }

            mesh.Vertices[i] = v with { Position = p };
        }
    }

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();
}
