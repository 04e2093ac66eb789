/*
 * Turns a canvas's object tree into draw commands, or finds which graphic lies under a point. Both
 * walks go depth first and call the same method at each node to fold that object's groups and
 * masks into the inherited state, which is passed down by value so siblings don't affect one
 * another. The drawing walk appends transformed vertices, indices and commands to the caller's
 * list, merging neighbours that share their state. The hit walk keeps overwriting one result, so
 * the graphic visited last, which is drawn on top, wins.
 */
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// Walks a canvas tree in drawing order (parents before children, siblings in order) carrying
/// what the ancestors impose: group opacity, whether hits are blocked, and the clip rectangle
/// of rectangle masks. Drawing and hit tests share the same rules.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// Appends to the list without clearing it, so several canvases can be collected into one list
    /// in turn; an inactive canvas adds nothing.
    /// </summary>
    public static void Collect(Canvas canvas, UIDrawList list)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }

        CollectNode(canvas.Transform, canvas.Scaling, list, 1f, blocks: true, hasClip: false, default);
    }

    /// <summary>The topmost hit target under <paramref name="point"/> (canvas units) on this canvas, or null.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 point)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return null;
        }

        Graphic? hit = null;
        RaycastNode(canvas.Transform, point, blocks: true, hasClip: false, default, ref hit);
        return hit;
    }

    /// <summary>Combines the groups and masks on one object with what its parents imposed.</summary>
    private static void Apply(SceneObject obj, ref float alpha, ref bool blocks, ref bool hasClip, ref Rect clip)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is CanvasGroup { Enabled: true } group)
            {
                // A group that ignores its parents replaces the inherited values instead of
                // combining with them: under a parent alpha of 0.5, an own alpha of 0.5 gives 0.5
                // here, but 0.25 in the other branch. The clip is left alone, so masks further up
                // still apply.
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    blocks = group.BlocksRaycasts;
                }
                else
                {
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                }
            }
            else if (c is RectMask2D { Enabled: true } mask)
            {
                Rect r = mask.RectTransform.WorldRect;
                // Nested masks can only narrow the clip. The first one must be taken as it is,
                // because without a clip the incoming rectangle is just the default value.
                clip = hasClip ? clip.Intersect(r) : r;
                hasClip = true;
            }
        }
    }

    private static void CollectNode(Transform node, CanvasScaling scaling, UIDrawList list, float alpha, bool blocks, bool hasClip, Rect clip)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // The inherited values are copied before being combined, and the copies are what the
        // children receive.
        float ownAlpha = alpha;
        bool ownHasClip = hasClip;
        Rect ownClip = clip;
        Apply(obj, ref ownAlpha, ref blocks, ref ownHasClip, ref ownClip);
        // An empty clip, such as two nested masks that don't meet, leaves no area to draw in, so
        // this object's graphics are skipped.
        if (ownAlpha > 0f && !(ownHasClip && (ownClip.Width <= 0f || ownClip.Height <= 0f)))
        {
            foreach (Component c in obj.ComponentList)
            {
                if (c is Graphic { Enabled: true } graphic && !c.IsDestroyed)
                {
                    // A mask clips its own object's graphics as well as everything below.
                    bool clipIt = graphic.Maskable && ownHasClip;
                    AddGraphic(graphic, scaling, list, ownAlpha, clipIt, clipIt ? ownClip : default);
                }
            }
        }

        if (ownAlpha <= 0f)
        {
            // Nothing below can show through a fully transparent group.
            return;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectNode(node.GetChild(i), scaling, list, ownAlpha, blocks, ownHasClip, ownClip);
        }
    }

    private static void AddGraphic(Graphic graphic, CanvasScaling scaling, UIDrawList list, float alpha, bool hasClip, Rect clip)
    {
        // The scale is set before the mesh is requested, so that the mesh can depend on it.
        graphic.SetPixelScale(scaling.Scale);
        UIMesh mesh = graphic.GetMesh();
        if (mesh.Indices.Count == 0)
        {
            return;
        }

        // The cheap rectangle test runs first; the vertices are transformed only when the
        // rectangle misses the clip.
        if (hasClip && !clip.Overlaps(graphic.RectTransform.WorldRect) && mesh.Vertices.Count > 0 && !MeshOverlaps(mesh, graphic, clip))
        {
            return;
        }

        Matrix4x4 m = graphic.Transform.LocalToWorldMatrix;
        Color tint = graphic.Tint;
        int baseVertex = list.Vertices.Count;
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            UIVertex v = mesh.Vertices[i];
            Vector3 p = Vector3.Transform(new Vector3(v.Position, 0f), m);
            Color c = v.Color;
            // Group opacity goes into the alpha channel only; the colour channels take just the
            // tint.
            var final = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * alpha);
            list.Vertices.Add(new UIVertex(new Vector2(p.X, p.Y), final, v.Uv));
        }

        int indexStart = list.Indices.Count;
        for (int i = 0; i < mesh.Indices.Count; i++)
        {
            // Mesh indices count from the mesh's own first vertex, so they are shifted to its
            // place in the shared list: with 8 vertices already there, index 2 becomes 10.
            list.Indices.Add(baseVertex + mesh.Indices[i]);
        }

        Texture? texture = graphic.MainTexture;
        int count = mesh.Indices.Count;
        int last = list.Commands.Count - 1;
        if (last >= 0)
        {
            UIDrawCommand previous = list.Commands[last];
            // Only the last command is a candidate, since joining an earlier one would change the
            // drawing order. The new indices directly follow that command's, so raising its count
            // is enough: 6 plus 6 gives one command of 12. Clips are compared only when clipping
            // is on.
            if (ReferenceEquals(previous.Texture, texture) && previous.HasClip == hasClip && (!hasClip || previous.Clip == clip) && previous.Scaling == scaling)
            {
                list.Commands[last] = previous with { IndexCount = previous.IndexCount + count };
                list.Graphics.Add(graphic);
                return;
            }
        }

        list.Commands.Add(new UIDrawCommand(texture, indexStart, count, hasClip, clip, scaling));
        list.Graphics.Add(graphic);
    }

    private static bool MeshOverlaps(UIMesh mesh, Graphic graphic, Rect clip)
    {
        // Mesh modifiers may draw outside the rectangle (outlines, shadows): check the vertices too.
        Matrix4x4 m = graphic.Transform.LocalToWorldMatrix;
        // Starting from inverted extremes lets the first vertex set both corners; the caller makes
        // sure there is at least one.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            Vector3 p = Vector3.Transform(new Vector3(mesh.Vertices[i].Position, 0f), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.FromMinMax(min, max).Overlaps(clip);
    }

    private static void RaycastNode(Transform node, Vector2 point, bool blocks, bool hasClip, Rect clip, ref Graphic? hit)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Alpha is needed only to call the shared method; its result is not read, so opacity has
        // no say in hits.
        float alpha = 1f;
        bool ownBlocks = blocks;
        bool ownHasClip = hasClip;
        Rect ownClip = clip;
        Apply(obj, ref alpha, ref ownBlocks, ref ownHasClip, ref ownClip);
        if (ownHasClip && !ownClip.Contains(point))
        {
            // Whatever lies below a mask that excludes the point is clipped away there.
            return;
        }

        if (ownBlocks)
        {
            foreach (Component c in obj.ComponentList)
            {
                if (c is Graphic { Enabled: true, RaycastTarget: true } graphic && !c.IsDestroyed && graphic.RectTransform.ContainsWorldPoint(point))
                {
                    // No early exit: a later component or a descendant may still replace this hit,
                    // as it is drawn above.
                    hit = graphic;
                }
            }
        }

        // Children are visited even when hits are blocked off here, because a group below that
        // ignores its parents can turn them on again.
        for (int i = 0; i < node.ChildCount; i++)
        {
            RaycastNode(node.GetChild(i), point, ownBlocks, ownHasClip, ownClip, ref hit);
        }
    }
}
