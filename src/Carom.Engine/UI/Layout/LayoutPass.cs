/*
 * Walks a canvas tree from the root and writes sizes and positions into its RectTransforms. Visit
 * drives the walk: Fit resizes a node from measured content, Arrange stacks its children inside
 * the resulting rectangle, and only then does the walk descend. Measuring goes the other way,
 * since Preferred and GroupPreferred call each other down through nested groups without writing
 * anything. Arrange shares two working lists held by the current world, which works because
 * measuring never touches them and each Arrange finishes before the next begins.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// Runs the layout of a canvas tree, parents first: a content size fitter sizes its object, then
/// the object's vertical layout group places its children, then the children do the same. Values
/// are written only when they change, so a settled layout costs no rebuilds.
/// </summary>
internal static class LayoutPass
{
    // Working lists of the running engine, emptied at each use.
    private static List<RectTransform> Scratch => Loop.World.Current.Ui.LayoutChildren;

    /// <summary>
    /// Runs parallel to Scratch while Arrange works: entry i is the height of child i, so both must
    /// be filled in the same order.
    /// </summary>
    private static List<float> Heights => Loop.World.Current.Ui.LayoutHeights;

    public static void Run(RectTransform root) => Visit(root);

    /// <summary>The size an element asks for along <paramref name="axis"/> (0 across, 1 down).</summary>
    public static float Preferred(RectTransform rt, int axis)
    {
        // An explicit preferred size wins, even 0; a negative one falls through to the nested
        // group, then the text, then the current size. The minimum is applied last: a label
        // measuring 18 with a minimum height of 30 gives 30.
        LayoutElement? element = Find<LayoutElement>(rt.SceneObject);
        float min = element is null ? 0f : axis == 0 ? element.MinWidth : element.MinHeight;
        float preferred = element is null ? -1f : axis == 0 ? element.PreferredWidth : element.PreferredHeight;
        if (preferred < 0f)
        {
            if (Find<VerticalLayoutGroup>(rt.SceneObject) is { } group)
            {
                preferred = GroupPreferred(rt, group, axis);
            }
            else if (Find<Text>(rt.SceneObject) is { } text)
            {
                preferred = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
            }
            else
            {
                preferred = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
            }
        }

        return MathF.Max(preferred, min);
    }

    /// <summary>
    /// An inactive node ends the walk for its whole subtree, which keeps its old placement. Fitting
    /// precedes arranging because Arrange reads the rectangle that Fit may just have changed.
    /// </summary>
    private static void Visit(RectTransform node)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (Find<ContentSizeFitter>(obj) is { } fitter)
        {
            Fit(node, fitter);
        }

        if (Find<VerticalLayoutGroup>(obj) is { } group)
        {
            Arrange(node, group);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                Visit(child);
            }
        }
    }

    private static void Fit(RectTransform node, ContentSizeFitter fitter)
    {
        if (fitter.HorizontalFit != FitMode.Unconstrained)
        {
            float width = fitter.HorizontalFit == FitMode.MinSize ? Min(node, 0) : Preferred(node, 0);
            SetSize(node, 0, width);
        }

        // Height comes after width so that a wrapping label on this object is measured at its new
        // width.
        if (fitter.VerticalFit != FitMode.Unconstrained)
        {
            float height = fitter.VerticalFit == FitMode.MinSize ? Min(node, 1) : Preferred(node, 1);
            SetSize(node, 1, height);
        }
    }

    private static void SetSize(RectTransform node, int axis, float size)
    {
        float current = axis == 0 ? node.Rect.Width : node.Rect.Height;
        // The tolerance keeps rounding noise from marking the rectangle dirty and raising its
        // revision on every pass.
        if (MathF.Abs(current - size) > 0.0001f)
        {
            node.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    /// <summary>
    /// Reads the layout element alone and never measures content, so a missing element or an unset
    /// minimum yields 0.
    /// </summary>
    private static float Min(RectTransform rt, int axis)
    {
        LayoutElement? element = Find<LayoutElement>(rt.SceneObject);
        float min = element is null ? -1f : axis == 0 ? element.MinWidth : element.MinHeight;
        return MathF.Max(0f, min);
    }

    private static float Flexible(RectTransform rt, int axis)
    {
        LayoutElement? element = Find<LayoutElement>(rt.SceneObject);
        return element is null ? -1f : axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
    }

    /// <summary>
    /// Callers may use the out value only when this returns true; it is null for a child that is
    /// not a RectTransform.
    /// </summary>
    private static bool Participates(Transform child, out RectTransform rt)
    {
        rt = (child as RectTransform)!;
        if (rt is null || !child.SceneObject.ActiveSelf)
        {
            return false;
        }

        return Find<LayoutElement>(child.SceneObject) is not { IgnoreLayout: true };
    }

    /// <summary>
    /// Across, the widest child counts; down, heights add up with spacing between them. Children of
    /// 20 and 30 with spacing 5 and vertical padding 10 give 65.
    /// </summary>
    private static float GroupPreferred(RectTransform rt, VerticalLayoutGroup group, int axis)
    {
        float total = 0f;
        int count = 0;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (!Participates(rt.GetChild(i), out RectTransform child))
            {
                continue;
            }

            bool controls = axis == 0 ? group.ChildControlWidth : group.ChildControlHeight;
            float size = controls ? Preferred(child, axis) : axis == 0 ? child.Rect.Width : child.Rect.Height;
            total = axis == 0 ? MathF.Max(total, size) : total + size;
            count++;
        }

        if (axis == 1 && count > 1)
        {
            total += group.Spacing * (count - 1);
        }

        return total + (axis == 0 ? group.Padding.Horizontal : group.Padding.Vertical);
    }

    private static void Arrange(RectTransform node, VerticalLayoutGroup group)
    {
        Rect rect = node.Rect;
        RectOffset padding = group.Padding;
        // Clamped so that padding larger than the rectangle leaves no room instead of a negative
        // size.
        float innerW = MathF.Max(0f, rect.Width - padding.Horizontal);
        float innerH = MathF.Max(0f, rect.Height - padding.Vertical);
        Scratch.Clear();
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (Participates(node.GetChild(i), out RectTransform child))
            {
                Scratch.Add(child);
            }
        }

        // The alignment value is read as a three-by-three grid, row by row: 5 gives column 2
        // (right) and row 1 (middle).
        int column = (int)group.ChildAlignment % 3;
        int row = (int)group.ChildAlignment / 3;

        // Widths first: a wrapped text's preferred height depends on its width.
        foreach (RectTransform child in Scratch)
        {
            float w = child.Rect.Width;
            if (group.ChildControlWidth)
            {
                // Any positive flexible width means the full inner width, not a weighted share.
                // Otherwise the preferred width is capped: with 200 available, 260 becomes 200 and
                // 120 stays.
                w = group.ChildForceExpandWidth || Flexible(child, 0) > 0f ? innerW : MathF.Min(Preferred(child, 0), innerW);
            }

            Place(child, w, child.Rect.Height, 0f, 0f, keepPosition: true);
        }

        Heights.Clear();
        float total = 0f;
        foreach (RectTransform child in Scratch)
        {
            float h = group.ChildControlHeight ? Preferred(child, 1) : child.Rect.Height;
            Heights.Add(h);
            total += h;
        }

        total += Scratch.Count > 1 ? group.Spacing * (Scratch.Count - 1) : 0f;
        // Negative when the children overflow; they are not shrunk, and the stack runs past the
        // inner area.
        float extra = innerH - total;
        if (group.ChildControlHeight && extra > 0f)
        {
            float weights = 0f;
            foreach (RectTransform child in Scratch)
            {
                weights += Weight(child, group);
            }

            if (weights > 0f)
            {
                for (int i = 0; i < Scratch.Count; i++)
                {
                    // With 100 available, heights 20 and 30 and spacing 10, the spare 40 split by
                    // weights 1 and 3 gives 30 and 60.
                    Heights[i] += extra * Weight(Scratch[i], group) / weights;
                }

                // The stack now fills the inner height, so the row offset below comes out as 0 for
                // every alignment.
                total = innerH;
            }
        }

        float y = row switch
        {
            0 => 0f,
            1 => (innerH - total) / 2f,
            _ => innerH - total,
        };
        for (int i = 0; i < Scratch.Count; i++)
        {
            RectTransform child = Scratch[i];
            float w = child.Rect.Width;
            float h = Heights[i];
            float x = column switch
            {
                0 => 0f,
                1 => (innerW - w) / 2f,
                _ => innerW - w,
            };
            Place(child, w, h, padding.Left + x, padding.Top + y, keepPosition: false);
            y += h + group.Spacing;
        }
    }

    /// <summary>
    /// A positive flexible height overrides the group's expand setting, which otherwise counts as
    /// weight 1.
    /// </summary>
    private static float Weight(RectTransform child, VerticalLayoutGroup group)
    {
        float flexible = Flexible(child, 1);
        return flexible > 0f ? flexible : group.ChildForceExpandHeight ? 1f : 0f;
    }

    /// <summary>Anchors the child to the parent's top-left and gives it its size and its offset from there.</summary>
    private static void Place(RectTransform child, float width, float height, float left, float top, bool keepPosition)
    {
        // With y up, (0, 1) is the top-left corner. Both anchors coincide there, so the size delta
        // equals the size itself.
        var corner = new Vector2(0f, 1f);
        if (keepPosition)
        {
            child.AnchorMin = corner;
            child.AnchorMax = corner;
            child.SizeDelta = new Vector2(width, height);
            return;
        }

        child.AnchorMin = corner;
        child.AnchorMax = corner;
        child.SizeDelta = new Vector2(width, height);
        Vector2 pivot = child.Pivot;
        // Converts a top-left offset into the pivot's position, negating y because offsets count
        // downward. A 40 by 20 child at left 5, top 10 with a centred pivot lands at (25, -20).
        child.AnchoredPosition = new Vector2(left + (width * pivot.X), -(top + (height * (1f - pivot.Y))));
    }

    /// <summary>
    /// Returns the first match in component order; disabled or destroyed components count as
    /// absent, so disabling a group or fitter takes it out of layout.
    /// </summary>
    private static T? Find<T>(SceneObject obj)
        where T : Behaviour
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is T { Enabled: true } found && !c.IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }
}
