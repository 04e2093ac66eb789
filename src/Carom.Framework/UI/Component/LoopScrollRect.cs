using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A vertical scroll view over a long list that keeps only the cells in view plus
/// <see cref="Margin"/> cells above and below, made from a hidden cell template inside its
/// content and reused as they scroll out: the cost per frame follows the cells on screen, not
/// <see cref="TotalCount"/>. Every time a cell starts to show an item, <see cref="ItemShown"/>
/// reports the cell and the item index. The content is sized to the whole list (cells of the
/// template's height, <see cref="Spacing"/> apart) and anchored at the top. Main thread only.
/// </summary>
public class LoopScrollRect : ScrollRect
{
    [SerializeField]
    private SceneObject? cellTemplate;

    [SerializeField]
    private float spacing;

    [SerializeField]
    private int margin = 2;

    // Shown cells by item index, ascending; a short list, so a linear scan per frame is cheap.
    private readonly List<(int Index, RectTransform Cell)> shown = [];
    private readonly Stack<RectTransform> pool = new();
    private readonly List<RectTransform> made = [];
    private int totalCount;

    /// <summary>Reports a cell and the item index it shows now, each time a cell takes an item.</summary>
    public event Action<Transform, int>? ItemShown;

    /// <summary>The hidden cell every cell is cloned from; a child of the content.</summary>
    public SceneObject? CellTemplate
    {
        get => cellTemplate;
        set => cellTemplate = value;
    }

    /// <summary>Canvas units between two cells.</summary>
    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    /// <summary>Cells kept beyond each end of the view, so a fast scroll never shows a gap.</summary>
    public int Margin
    {
        get => margin;
        set => margin = Math.Max(0, value);
    }

    /// <summary>
    /// How many items the list has. Cells past the new end are recycled at once; cells that come
    /// into view show at the end of the frame, or at once with <see cref="RefillCells"/>.
    /// </summary>
    public int TotalCount
    {
        get => totalCount;
        set
        {
            totalCount = Math.Max(0, value);
            SizeContent();
            for (int i = shown.Count - 1; i >= 0 && shown[i].Index >= totalCount; i--)
            {
                Recycle(shown[i].Cell);
                shown.RemoveAt(i);
            }
        }
    }

    /// <summary>How many cells exist (shown or pooled); stays near the number that fits in the view.</summary>
    public int CellCount => made.Count;

    /// <summary>The item indexes shown now, ascending.</summary>
    public IEnumerable<int> ShownIndexes
    {
        get
        {
            foreach ((int index, _) in shown)
            {
                yield return index;
            }
        }
    }

    /// <summary>Scrolls back to the first item and shows every cell in view afresh, so each reports its item again.</summary>
    public void RefillCells()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            Recycle(shown[i].Cell);
        }

        shown.Clear();
        StopMovement();
        if (Content is { } content)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
        }

        SizeContent();
        UpdateCells();
    }

    protected override void Awake()
    {
        base.Awake();
        cellTemplate?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateCells();
    }

    private float CellHeight => cellTemplate?.Transform is RectTransform rt ? MathF.Max(1f, rt.Rect.Height) : 100f;

    private float Stride => CellHeight + spacing;

    private void SizeContent()
    {
        if (Content is not { } content)
        {
            return;
        }

        float height = totalCount == 0 ? 0f : (totalCount * Stride) - spacing;
        content.SetSizeWithCurrentAnchors(1, height);
    }

    private void UpdateCells()
    {
        if (Content is not { } content || cellTemplate is null)
        {
            return;
        }

        // The content is anchored at the top: its y offset is how far the list is scrolled down.
        float top = MathF.Max(0f, content.AnchoredPosition.Y);
        float stride = Stride;
        int first = Math.Max(0, (int)MathF.Floor(top / stride) - margin);
        int last = Math.Min(totalCount - 1, (int)MathF.Floor((top + Viewport.Rect.Height) / stride) + margin);

        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].Index < first || shown[i].Index > last)
            {
                Recycle(shown[i].Cell);
                shown.RemoveAt(i);
            }
        }

        for (int index = first; index <= last; index++)
        {
            int at = Find(index);
            if (at >= 0 && shown[at].Index == index)
            {
                continue;
            }

            RectTransform cell = Take(content);
            cell.AnchoredPosition = new Vector2(cell.AnchoredPosition.X, -index * stride);
            shown.Insert(at >= 0 ? at : ~at, (index, cell));
            ItemShown?.Invoke(cell, index);
        }
    }

    /// <summary>The place of <paramref name="index"/> in <see cref="shown"/>, or the complement of where it would go.</summary>
    private int Find(int index)
    {
        int lo = 0, hi = shown.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int value = shown[mid].Index;
            if (value == index)
            {
                return mid;
            }

            if (value < index)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }

    private RectTransform Take(RectTransform content)
    {
        if (pool.TryPop(out RectTransform? cell))
        {
            cell.SceneObject.SetActive(true);
            return cell;
        }

        SceneObject copy = SceneObject.Instantiate(cellTemplate!, content, worldPositionStays: false);
        copy.Name = cellTemplate!.Name + " " + made.Count;
        copy.SetActive(true);
        var rt = (RectTransform)copy.Transform;

        // Cells hang from the top of the content whatever the template's own anchors.
        rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
        rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
        rt.Pivot = new Vector2(rt.Pivot.X, 1f);
        made.Add(rt);
        return rt;
    }

    private void Recycle(RectTransform cell)
    {
        cell.SceneObject.SetActive(false);
        pool.Push(cell);
    }
}
