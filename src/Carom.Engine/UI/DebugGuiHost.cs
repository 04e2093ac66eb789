/*
 * Turns the immediate-mode calls of DebugGui into canvas objects that persist between frames. The
 * first control of a frame triggers BeginFrame, which rewinds the pool index; each control then
 * goes through Place, which takes the next box in call order and overwrites its look. LateUpdate
 * hides the boxes past that index and closes the GUI's frame, so controls have to be placed before
 * it runs.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.UI;

/// <summary>
/// The widgets behind <see cref="DebugGui"/>: a canvas of one unit per window pixel, kept across
/// scenes, with a pool of boxes (a background image and a label) placed by each frame's calls.
/// Boxes no call placed this frame are hidden before drawing.
/// </summary>
internal sealed class DebugGuiHost : Behaviour
{
    private readonly List<Box> boxes = [];
    private Canvas? canvas;
    private int used;
    private int placedFrame = -1;

    public static DebugGuiHost Create(int sortingOrder)
    {
        SceneObject root = SceneObject.Create<RectTransform>("DebugGui");
        root.Layer = Layers.FromName("UI");
        SceneObject.KeepAcrossScenes(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ReferenceResolution = DebugGui.ScreenSize;
        DebugGuiHost host = root.AddComponent<DebugGuiHost>();
        host.canvas = canvas;
        return host;
    }

    public void BeginFrame()
    {
        used = 0;
        placedFrame = Time.FrameCount;
        // A resized window would otherwise break the one unit per pixel that Place relies on.
        if (canvas is not null && canvas.ReferenceResolution != DebugGui.ScreenSize)
        {
            canvas.ReferenceResolution = DebugGui.ScreenSize;
        }
    }

    public void Place(Rect rect, string text, Color back, TextAnchor alignment, bool takesHits)
    {
        // The index never passes the pool's size, so adding one box is enough.
        if (used == boxes.Count)
        {
            boxes.Add(NewBox(boxes.Count));
        }

        Box box = boxes[used++];
        float screenHeight = DebugGui.ScreenSize.Y;
        // Flips y from the top-left corner to the bottom-left one: at screen height 720, Y 10 and
        // height 30 give 680.
        box.Rect.AnchoredPosition = new Vector2(rect.X, screenHeight - rect.Y - rect.Height);
        box.Rect.SizeDelta = new Vector2(Math.Max(0f, rect.Width), Math.Max(0f, rect.Height));
        box.Back.Color = back;
        box.Back.RaycastTarget = takesHits;
        box.Label.Value = text;
        box.Label.Alignment = alignment;
        // A height of 40 gives size 18.
        box.Label.FontSize = Math.Clamp(rect.Height * 0.45f, 10f, 28f);
        if (!box.Rect.SceneObject.ActiveSelf)
        {
            box.Rect.SceneObject.SetActive(true);
        }
    }

    protected internal override void LateUpdate()
    {
        // With no control this frame BeginFrame did not run and the count is an old one, so every
        // box is hidden.
        int shown = placedFrame == Time.FrameCount ? used : 0;
        for (int i = shown; i < boxes.Count; i++)
        {
            if (boxes[i].Rect.SceneObject.ActiveSelf)
            {
                boxes[i].Rect.SceneObject.SetActive(false);
            }
        }

        // Comes after the controls' calls because a release clears PressedId, which Button still
        // needs to report the click.
        DebugGui.EndFrame();
    }

    private Box NewBox(int index)
    {
        SceneObject obj = SceneObject.Create<RectTransform>("Control" + index);
        obj.Layer = SceneObject.Layer;
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        // With anchors and pivot at zero, AnchoredPosition is the bottom-left corner, as Place
        // computes it.
        rt.Pivot = Vector2.Zero;
        Image back = obj.AddComponent<Image>();
        SceneObject labelObj = SceneObject.Create<RectTransform>("Label");
        labelObj.Layer = obj.Layer;
        labelObj.Transform.SetParent(rt, worldPositionStays: false);
        ((RectTransform)labelObj.Transform).Stretch(6f, 0f, 6f, 0f);
        Text label = labelObj.AddComponent<Text>();
        // Leaves hits to the background alone, which Place switches per control.
        label.RaycastTarget = false;
        label.Color = Color.White;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return new Box(rt, back, label);
    }

    private sealed record Box(RectTransform Rect, Image Back, Text Label);
}
