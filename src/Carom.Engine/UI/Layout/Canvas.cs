using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// A screen canvas: the root of a user-interface tree, scaled from a portrait reference
/// resolution (1080 x 1920 by default) to the window so that the whole reference fits
/// (see <see cref="CanvasScaling"/>). Its own rectangle covers the canvas in reference units,
/// origin at the bottom-left, y up. Canvases are drawn in <see cref="SortingOrder"/> order,
/// later ones on top; inside a canvas, children draw over their parents and later siblings over
/// earlier ones. It belongs on a root object with a <see cref="RectTransform"/>.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static List<Canvas> EnabledCanvases => Loop.World.Current.Ui.Canvases;

    [SerializeField]
    private Vector2 referenceResolution = new(1080f, 1920f);

    [SerializeField]
    private int sortingOrder;

    /// <summary>The enabled root canvases, in drawing order.</summary>
    public static IReadOnlyList<Canvas> All => EnabledCanvases;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            Sort();
        }
    }

    /// <summary>How the canvas maps to the window right now.</summary>
    public CanvasScaling Scaling { get; private set; } = CanvasScaling.Compute(Screen.Width, Screen.Height, new Vector2(1080f, 1920f));

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Scaling.Scale;

    /// <summary>
    /// Brings every enabled canvas up to date: its size for the current window, then the layout
    /// of its layout groups and size fitters. The event system does it before hit tests and the
    /// backend before drawing.
    /// </summary>
    public static void ForceUpdateCanvases()
    {
        for (int i = 0; i < EnabledCanvases.Count; i++)
        {
            Canvas canvas = EnabledCanvases[i];
            canvas.UpdateSize();
            LayoutPass.Run(canvas.RectTransform);
        }
    }

    /// <summary>The canvas at the root of <paramref name="element"/>'s tree, or null.</summary>
    public static Canvas? RootCanvasOf(Transform element)
    {
        Transform root = element.Root;
        foreach (Component c in root.SceneObject.ComponentList)
        {
            if (c is Canvas canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>Sizes the canvas's rectangle for the current window.</summary>
    public void UpdateSize()
    {
        Scaling = CanvasScaling.Compute(Screen.Width, Screen.Height, referenceResolution);
        RectTransform rt = RectTransform;
        if (rt.Parent is not null)
        {
            return;
        }

        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Scaling.CanvasSize;
        if (rt.LocalScale != Vector3.One)
        {
            rt.LocalScale = Vector3.One;
        }

        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }
    }

    protected internal override void OnEnable()
    {
        if (!EnabledCanvases.Contains(this))
        {
            EnabledCanvases.Add(this);
            Sort();
        }

        UpdateSize();
    }

    protected internal override void OnDisable() => EnabledCanvases.Remove(this);

    private static void Sort()
    {
        // Insertion sort: stable, so canvases of equal order keep their enabling order.
        for (int i = 1; i < EnabledCanvases.Count; i++)
        {
            Canvas item = EnabledCanvases[i];
            int j = i - 1;
            while (j >= 0 && EnabledCanvases[j].sortingOrder > item.sortingOrder)
            {
                EnabledCanvases[j + 1] = EnabledCanvases[j];
                j--;
            }

            EnabledCanvases[j + 1] = item;
        }
    }
}
