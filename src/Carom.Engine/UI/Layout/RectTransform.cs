using System;
using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// The placement of a user-interface element: a rectangle laid out inside its parent's
/// rectangle. The anchors (fractions of the parent's rectangle, min and max) give the reference
/// region; <see cref="SizeDelta"/> is the size beyond the anchors' span and
/// <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point. The pivot (a
/// fraction of the own rectangle) is where the transform's local position sits. Layout is
/// computed on demand, so reading a rectangle always reflects the current values of this
/// element and its parents. Moving the transform's position directly moves the anchored position
/// by the same amount. Canvas space is in reference units with y up.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchoredPosition;

    [SerializeField]
    private Vector2 sizeDelta = new(100f, 100f);

    private Rect rect;
    private Vector2 referencePoint;
    private Vector3 writtenLocalPosition;
    private bool hasWritten;
    private bool dirty = true;
    private RectTransform? seenParent;
    private int seenParentRevision = -1;

    /// <summary>Counts changes of this element's own rectangle (its size or pivot offset).</summary>
    public int RectRevision { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return anchoredPosition;
        }

        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The rectangle in local space: its corners relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>Width and height of the rectangle in local units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle element, or null for a root of the interface.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets the width or height and keeps the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentSize();
        Vector2 delta = sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (anchorMax.X - anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Anchors all four edges to the parent's edges with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(Lerp(left, -right, pivot.X), Lerp(bottom, -top, pivot.Y));
        MarkDirty();
    }

    /// <summary>The four corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        System.Numerics.Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The rectangle in world (canvas) space; with rotation, the box around its corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world (canvas) point lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        EnsureLayout();
        Vector3 local = InverseTransformPoint(new Vector3(worldPoint, 0f));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Converts a world (canvas) point into this element's local space (relative to its pivot).</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint)
    {
        EnsureLayout();
        Vector3 local = InverseTransformPoint(new Vector3(worldPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Brings the local position and rectangle up to date with the parent's rectangle.</summary>
    public void EnsureLayout()
    {
        RectTransform? parentRect = Parent as RectTransform;
        parentRect?.EnsureLayout();
        int parentRevision = parentRect?.RectRevision ?? 0;
        bool moved = hasWritten && LocalPosition != writtenLocalPosition;
        if (!dirty && !moved && ReferenceEquals(parentRect, seenParent) && parentRevision == seenParentRevision)
        {
            return;
        }

        if (moved && ReferenceEquals(parentRect, seenParent))
        {
            // Someone set the position directly: it is the new truth for the anchored position.
            Vector3 p = LocalPosition;
            anchoredPosition = new Vector2(p.X, p.Y) - referencePoint;
        }

        Rect parentLocal = parentRect?.rect ?? default;
        Vector2 anchorLow = parentLocal.Min + (parentLocal.Size * anchorMin);
        Vector2 anchorHigh = parentLocal.Min + (parentLocal.Size * anchorMax);
        Vector2 size = anchorHigh - anchorLow + sizeDelta;
        referencePoint = anchorLow + ((anchorHigh - anchorLow) * pivot);
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (newRect != rect)
        {
            rect = newRect;
            RectRevision++;
        }

        Vector2 position = referencePoint + anchoredPosition;
        Vector3 local = new(position.X, position.Y, LocalPosition.Z);
        if (local != LocalPosition)
        {
            LocalPosition = local;
        }

        writtenLocalPosition = local;
        hasWritten = true;
        seenParent = parentRect;
        seenParentRevision = parentRevision;
        dirty = false;
    }

    protected internal override void AfterContentLoaded() => MarkDirty();

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private Vector2 ParentSize() => (Parent as RectTransform)?.Rect.Size ?? Vector2.Zero;

    private void Set(ref Vector2 field, Vector2 value)
    {
        EnsureLayout();
        if (field == value)
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        dirty = true;

        // Children compare revisions; bump now so that they notice even before this one is read.
        RectRevision++;
    }
}
