using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Platform.Simulated.Ads;

/// <summary>Builds the plain widgets the SDK's overlays are made of, in canvas reference units.</summary>
internal static class AdWidgets
{
    public static readonly Color Dim = new(0.35f, 0.38f, 0.45f);

    // The overlays follow the game's palette where it names these colours.
    public static Color Navy => ColorPalette.Get("navy", new Color(0.08f, 0.1f, 0.18f));

    public static Color Floor => ColorPalette.Get("floor", new Color(0.12f, 0.15f, 0.26f));

    public static Color Cyan => ColorPalette.Get("cyan", new Color(0f, 1f, 1f));

    public static Color Gold => ColorPalette.Get("gold", new Color(1f, 0.84f, 0f));

    public static Color Green => ColorPalette.Get("green", Color.Green);

    /// <summary>A root canvas, kept across scenes and hidden from listings, drawn above the game at <paramref name="sortingOrder"/>.</summary>
    public static Canvas RootCanvas(string name, int sortingOrder)
    {
        SceneObject root = SceneObject.Create<RectTransform>(name);
        root.HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave | HideFlags.NotEditable;
        root.Layer = System.Math.Max(0, Layers.FromName("UI"));
        SceneObject.KeepAcrossScenes(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (EventSystem.Current is null)
        {
            // The overlays must take clicks even before the game has an event system of its own.
            var events = new SceneObject("AdsEventSystem") { HideFlags = root.HideFlags };
            SceneObject.KeepAcrossScenes(events);
            events.AddComponent<EventSystem>();
        }

        return canvas;
    }

    /// <summary>An element anchored between <paramref name="anchorMin"/> and <paramref name="anchorMax"/>, placed and sized from there.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name);
        obj.Layer = parent.SceneObject.Layer;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An element filling its parent, less the insets.</summary>
    public static RectTransform Fill(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        RectTransform rt = Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    /// <summary>An element of a fixed size centred on a point of its parent given as fractions.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Element(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);

    public static Image Panel(RectTransform rt, Color color, bool blocksPointer = false)
    {
        Image image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = style;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a coloured face and a centred label.</summary>
    public static Button Button(RectTransform rt, Color face, string text, float textSize, Color textColor, out Text label)
    {
        Image image = Panel(rt, face, blocksPointer: true);
        Button button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        label = Label(Fill("Label", rt), text, textSize, textColor, FontStyle.Bold);
        return button;
    }
}
