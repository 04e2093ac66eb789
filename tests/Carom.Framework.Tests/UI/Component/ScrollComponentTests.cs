/*
 * Drives scroll views with a simulated pointer and checks what a drag does to them. ScrollView
 * builds a view with content twice its height, and Drag presses, moves and releases over several
 * frames, so the widgets see input as the frame loop delivers it. The tests then read the
 * callbacks that RefreshScrollRect ran, or how far the contents of two nested views moved.
 */
using System.Numerics;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class ScrollComponentTests
{
    /// <summary>A 600 x 600 vertical view over the canvas centre with a 600 x 1200 content resting at its top.</summary>
    private static (T View, RectTransform Content) ScrollView<T>(UiScene ui, string name, RectTransform? parent = null, Vector2? center = null)
        where T : ScrollRect, new()
    {
        RectTransform view = ui.Element(name, center ?? new Vector2(540f, 960f), new Vector2(600f, 600f), parent);
        view.SceneObject.AddComponent<Image>();
        RectTransform content = ui.Element(name + "Content", new Vector2(300f, 0f), new Vector2(600f, 1200f), view);
        // Anchored to the view's top edge with the pivot on the content's own top edge, so an
        // anchored y of 0 is the top end and a larger y means scrolled further down.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = new Vector2(300f, 0f);
        content.SceneObject.AddComponent<ContentSizeFitter>();
        T scroll = view.SceneObject.AddComponent<T>();
        scroll.Content = content;
        // With inertia off, the content's travel comes from the drag and not from a glide after
        // release.
        scroll.Inertia = false;
        return (scroll, content);
    }

    private static void Drag(UiScene ui, Vector2 from, Vector2 to, int steps = 10)
    {
        // The pointer rests on the start point for a frame before the press, so the press begins
        // there and not at an earlier position.
        ui.PointAt(from);
        ui.Host.Step();
        ui.Press();
        ui.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction: 3 of 10 steps gives 0.3, where integer division would
            // give 0 until the last step.
            ui.PointAt(Vector2.Lerp(from, to, i / (float)steps));
            ui.Host.Step();
        }

        ui.Release();
        ui.Host.Step();
    }

    [Theory]
    [InlineData(false, 1250f, -700f, "down")] // at the top end, pulled down far past it
    [InlineData(true, 700f, 700f, "up")] // at the bottom end, pushed up far past it
    [InlineData(false, 1250f, -150f, "")] // a short pull pages nowhere
    public void RefreshScrollRect_PulledPastAnEndAndReleased_Pages(bool atBottom, float fromY, float pull, string expected)
    {
        using var ui = new UiScene();
        (RefreshScrollRect scroll, _) = ScrollView<RefreshScrollRect>(ui, "List");
        string paged = string.Empty;
        scroll.PageUp = () => paged += "up";
        scroll.PageDown = () => paged += "down";
        if (atBottom)
        {
            scroll.VerticalNormalizedPosition = 0f;
            ui.Host.Step();
        }

        // The view spans y 660 to 1260, so both starting points, 1250 and 700, lie just inside it.
        Drag(ui, new Vector2(540f, fromY), new Vector2(540f, fromY + pull));

        Assert.Equal(expected, paged);
        Assert.False(scroll.IsRef);
    }

    [Fact]
    public void SynergeticScrollRect_Dragged_DragsItsFatherToo()
    {
        using var ui = new UiScene();
        (ScrollRect outer, RectTransform outerContent) = ScrollView<ScrollRect>(ui, "Outer");
        (SynergeticScrollRect inner, RectTransform innerContent) = ScrollView<SynergeticScrollRect>(ui, "Inner", outerContent, new Vector2(300f, 900f));
        inner.SetFatherScrollRect(outer);
        Vector2 outerBefore = outerContent.AnchoredPosition, innerBefore = innerContent.AnchoredPosition;

        Drag(ui, new Vector2(540f, 800f), new Vector2(540f, 1000f));

        // The drag covers 200 units and each content must follow for more than 100, so moving just
        // one of the two fails.
        Assert.True(innerContent.AnchoredPosition.Y > innerBefore.Y + 100f);
        Assert.True(outerContent.AnchoredPosition.Y > outerBefore.Y + 100f);
    }
}
