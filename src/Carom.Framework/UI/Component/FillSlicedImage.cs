using System;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A nine-sliced image that fills horizontally: the sliced layout of its sprite (borders at their
/// pixel size, shrunk in proportion when the rectangle is smaller than two borders) is cut at
/// <see cref="Image.FillAmount"/> of the width from the left edge, so the left border stays whole
/// while the fill grows and the right border appears only at the end. Origins other than the left
/// are not cut. Without a sprite it draws as a plain image.
/// </summary>
public class FillSlicedImage : Image
{
    protected override void OnPopulateMesh(UIMesh target)
    {
        Sprite? sprite = Sprite;
        if (sprite?.Texture is not Texture texture)
        {
            base.OnPopulateMesh(target);
            return;
        }

        Rect r = RectTransform.Rect;
        (Vector2 uvMin, Vector2 uvMax) = sprite.Uv;
        Vector4 border = sprite.Border;
        float scale = BorderScale;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        SliceAxis(r.XMin, r.XMax, border.X * scale, border.Z * scale, xs);
        SliceAxis(r.YMin, r.YMax, border.Y * scale, border.W * scale, ys);

        // u runs left to right; v runs top to bottom, so the bottom row starts at uvMax.Y.
        Span<float> us = [uvMin.X, uvMin.X + (border.X / texture.Width), uvMax.X - (border.Z / texture.Width), uvMax.X];
        Span<float> vs = [uvMax.Y, uvMax.Y - (border.Y / texture.Height), uvMin.Y + (border.W / texture.Height), uvMin.Y];
        (float midU0, float midU1) = MiddleBand(us[1], us[2], xs[2] - xs[1], texture.Width, scale);
        (float midV0, float midV1) = MiddleBand(vs[1], vs[2], ys[2] - ys[1], texture.Height, scale);
        float fillEnd = r.XMin + (r.Width * FillAmount);
        bool cut = FillOrigin == 0;
        for (int col = 0; col < 3; col++)
        {
            float left = xs[col], right = xs[col + 1];
            float u0 = col == 1 ? midU0 : us[col], u1 = col == 1 ? midU1 : us[col + 1];
            if (cut)
            {
                float width = right - left;
                float k = width > 0f ? Math.Clamp((fillEnd - left) / width, 0f, 1f) : 0f;
                right = left + (width * k);
                u1 = u0 + ((u1 - u0) * k);
            }

            for (int row = 0; row < 3; row++)
            {
                if (col == 1 && row == 1 && !FillCenter)
                {
                    continue;
                }

                float v0 = row == 1 ? midV0 : vs[row], v1 = row == 1 ? midV1 : vs[row + 1];
                target.AddQuad(new Vector2(left, ys[row]), new Vector2(right, ys[row + 1]), Color, new Vector2(u0, v1), new Vector2(u1, v0));
            }
        }
    }
}
