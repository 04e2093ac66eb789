/*
 * Checks how pointer input finds its target and which events the target gets. Tests build elements
 * through UiFixture, in canvas units with y upward, then either raycast directly or move, press
 * and release the simulated pointer over several frames. Results are read from click counts, from
 * a log list shared with recording handlers, or from EventSystem's static state. The fixture
 * brings its own canvas and event system, and is disposed at the end of each test.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.UI;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// The middle of the 1080 x 1920 canvas.
    /// </summary>
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>A full-canvas image "Back" and, inside a group holder, an image "Front" over the centre.</summary>
    private static (Image Back, Image Front, CanvasGroup Outer, CanvasGroup Inner) Stack(UiFixture ui)
    {
        // Positions are centres measured from the parent's bottom-left corner. Front at (300, 300)
        // therefore fills its 600 x 600 holder, over canvas x 240 to 840 and y 660 to 1260. Back
        // is created first and so lies underneath.
        RectTransform back = ui.Element("Back", Center, new Vector2(1080f, 1920f));
        RectTransform holder = ui.Element("Holder", Center, new Vector2(600f, 600f));
        RectTransform front = ui.Element("Front", new Vector2(300f, 300f), new Vector2(600f, 600f), holder);
        // The holder gets a group but no image, so it can't be hit itself; when Front lets the
        // pointer through, Back is what remains.
        return (ui.Add<Image>(back), ui.Add<Image>(front), ui.Add<CanvasGroup>(holder), ui.Add<CanvasGroup>(front));
    }

    /// <summary>
    /// Only the blocking flags change the answer. Front is hit when its own group and the holder's
    /// both block; with IgnoreParentGroups, its own flag alone decides, which is why the last two
    /// cases differ.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, 1f, true, true, false, "Front")]
    [InlineData(0f, true, true, 1f, true, true, false, "Front")] // invisible still catches the pointer
    [InlineData(1f, false, true, 1f, true, true, false, "Front")] // not interactable still blocks
    [InlineData(1f, true, false, 1f, true, true, false, "Back")] // the pointer passes through
    [InlineData(1f, true, true, 1f, true, false, false, "Back")]
    [InlineData(1f, true, false, 1f, true, true, true, "Front")] // the inner group ignores the outer one
    [InlineData(1f, true, false, 1f, true, false, true, "Back")]
    public void Raycast_ThroughCanvasGroups_FindsTheTopmostTarget(float outerAlpha, bool outerInteractable, bool outerBlocks, float innerAlpha, bool innerInteractable, bool innerBlocks, bool innerIgnoresParents, string expected)
    {
        using var ui = new UiFixture();
        (_, _, CanvasGroup outer, CanvasGroup inner) = Stack(ui);
        outer.Alpha = outerAlpha;
        outer.Interactable = outerInteractable;
        outer.BlocksRaycasts = outerBlocks;
        inner.Alpha = innerAlpha;
        inner.Interactable = innerInteractable;
        inner.BlocksRaycasts = innerBlocks;
        inner.IgnoreParentGroups = innerIgnoresParents;

        // The raycast wants window pixels: at half scale the centre (540, 960) becomes (270, 480).
        // No step runs after the groups are changed, so the raycast has to honour the flags as
        // they stand now.
        Graphic? hit = EventSystem.Raycast(ui.Canvas.Scaling.CanvasToScreen(Center, 960), out _, out _);

        Assert.Equal(expected, hit?.Name);
    }

    /// <summary>
    /// The button sits on Front, inside the outer group, and a click needs both flags to be true.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)] // the button's own flag
    [InlineData(true, false, 0)] // a group above it
    public void ButtonClick_InteractableRules_DecideWhetherItFires(bool buttonInteractable, bool groupInteractable, int expectedClicks)
    {
        using var ui = new UiFixture();
        (_, Image front, CanvasGroup outer, _) = Stack(ui);
        Button button = front.SceneObject.AddComponent<Button>();
        button.Interactable = buttonInteractable;
        outer.Interactable = groupInteractable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(Center);

        Assert.Equal(expectedClicks, clicks);
        // Holds for the refused clicks too: a control that can't be used still covers what is
        // behind it.
        Assert.True(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void PointerOverUI_OutsideEveryTarget_IsFalse()
    {
        using var ui = new UiFixture();
        RectTransform small = ui.Element("Small", new Vector2(100f, 100f), new Vector2(100f, 100f));
        ui.Add<Image>(small);

        // Small covers 50 to 150 on both axes, so this point is well clear of it.
        ui.PointAt(new Vector2(900f, 1800f));
        ui.Host.Step();
        Assert.False(EventSystem.IsPointerOverUI());

        ui.PointAt(new Vector2(100f, 100f));
        ui.Host.Step();
        Assert.True(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Click_PressAndReleaseOver_SendsEnterDownUpClickThenExit()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        RectTransform parent = ui.Element("Panel", Center, new Vector2(400f, 400f));
        ui.Add<Image>(parent);
        ui.Add<PointerRecorder>(parent).Log = log;
        // (200, 200) is the middle of the 400 x 400 panel, so the icon lies exactly under the
        // click. It has no handler of its own.
        RectTransform child = ui.Element("Icon", new Vector2(200f, 200f), new Vector2(100f, 100f), parent);
        ui.Add<Image>(child);

        ui.Click(Center);
        // The panel starts at x 340 and y 760, so moving here leaves it and brings the exit event.
        ui.PointAt(new Vector2(50f, 50f));
        ui.Host.Step();

        // The hit is the child image; the handlers are found on its parent.
        Assert.Equal(["Panel:enter", "Panel:down", "Panel:up", "Panel:click", "Panel:exit"], log);
    }

    [Fact]
    public void Press_ReleasedElsewhere_SendsUpButNoClick()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        RectTransform target = ui.Element("Target", Center, new Vector2(200f, 200f));
        ui.Add<Image>(target);
        ui.Add<PointerRecorder>(target).Log = log;
        ui.PointAt(Center);
        ui.Host.Step();
        ui.Host.Backend.Input.PressButton();
        ui.Host.Step();
        // The move is 220 by 430 window pixels, far past the drag threshold, so the one step both
        // leaves the target and starts a drag.
        ui.PointAt(new Vector2(100f, 100f));
        ui.Host.Step();
        ui.Host.Backend.Input.ReleaseButton();
        ui.Host.Step();

        // The pressed target goes on getting the drag events and the up after the pointer has left
        // it. The exit comes before the drag begins, and the up before the drag ends.
        Assert.Equal(["Target:enter", "Target:down", "Target:exit", "Target:begin-drag", "Target:drag", "Target:up", "Target:end-drag"], log);
    }

    [Fact]
    public void Drag_OverAButtonInsideADraggable_TakesThePressFromTheButton()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        RectTransform list = ui.Element("List", Center, new Vector2(800f, 800f));
        ui.Add<Image>(list);
        // The list handles drags but no presses, and the button inside it the press, so the two
        // compete for the same pointer.
        var draggable = ui.Add<DragOnly>(list);
        draggable.Log = log;
        RectTransform item = ui.Element("Item", new Vector2(400f, 400f), new Vector2(400f, 100f), list);
        ui.Add<Image>(item);
        Button button = ui.Add<Button>(item);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // 30 canvas units are 15 window pixels, above the 10-pixel threshold. The item reaches
        // from y 910 to 1010 and the drag ends at 990, still over the button, so the missing click
        // is due to the drag and not to leaving the button.
        ui.Drag(Center, Center + new Vector2(0f, 30f), steps: 3);

        Assert.Equal(0, clicks);
        // The button must not stay pressed once the list has taken over the pointer.
        Assert.False(button.IsPointerDown);
        Assert.Equal("List:begin-drag", log[0]);
        Assert.Equal("List:end-drag", log[^1]);
        Assert.Contains("List:drag", log);
    }

    [Fact]
    public void Drag_BelowTheThreshold_StaysAClick()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        RectTransform target = ui.Element("Target", Center, new Vector2(400f, 400f));
        ui.Add<Image>(target);
        ui.Add<PointerRecorder>(target).Log = log;

        // 8 canvas units are 4 window pixels at half scale, below the 10-pixel threshold.
        ui.Drag(Center, Center + new Vector2(8f, 0f), steps: 2);

        Assert.DoesNotContain("Target:begin-drag", log);
        Assert.Contains("Target:click", log);
    }

    [Fact]
    public void Handler_Throws_IsLoggedAndTheFrameGoesOn()
    {
        using var ui = new UiFixture();
        RectTransform target = ui.Element("Target", Center, new Vector2(400f, 400f));
        ui.Add<Image>(target);
        Button button = ui.Add<Button>(target);
        button.OnClick.AddListener(() => throw new System.InvalidOperationException("boom"));

        ui.Click(Center);

        Assert.Contains(ui.Host.LoggedErrors, line => line.Contains("boom", System.StringComparison.Ordinal));
        // The press has to be cleared even though the listener threw, or the button would stay
        // held down.
        Assert.False(button.IsPointerDown);
    }

    /// <summary>Handles only drags, as a scroll view does.</summary>
    public sealed class DragOnly : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// Name is the element's name, giving lines such as "List:begin-drag".
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => Log.Add(Name + ":begin-drag");

        public void OnDrag(PointerEventData eventData) => Log.Add(Name + ":drag");

        public void OnEndDrag(PointerEventData eventData) => Log.Add(Name + ":end-drag");
    }

    [Fact]
    public void Toggle_InAGroup_SwitchesTheOthersOffAndReportsEachChange()
    {
        using var ui = new UiFixture();
        ToggleGroup group = ui.Add<ToggleGroup>(ui.Element("Group", Center, new Vector2(1000f, 1000f)));
        var toggles = new List<Toggle>();
        var reports = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            RectTransform rt = ui.Element("T" + i, new Vector2(200f + (300f * i), 500f), new Vector2(200f, 200f), group.RectTransform);
            ui.Add<Image>(rt);
            Toggle t = ui.Add<Toggle>(rt);
            // The first toggle is switched on before it has a group or a listener, so the setup
            // leaves no line in reports.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
            string name = rt.Name;
            t.OnValueChanged.AddListener(on => reports.Add(name + "=" + on));
            toggles.Add(t);
        }

        // The group's corner is at (40, 460), so this is canvas point (540, 960), the centre of
        // T1: the toggles stand at x 200, 500 and 800 inside the group.
        Vector2 second = group.RectTransform.WorldRect.Min + new Vector2(500f, 500f);
        ui.Click(second);
        ui.Click(second); // switching the only one on off is refused without allowSwitchOff

        Assert.Equal([false, true, false], toggles.ConvertAll(t => t.IsOn));
        // The toggle that goes off reports before the one that comes on, and the refused second
        // click adds nothing.
        Assert.Equal(["T0=False", "T1=True"], reports);
    }

    [Fact]
    public void TwoEventSystems_OnlyTheLastEnabledSendsEvents_AndDisablingItHandsBack()
    {
        using var ui = new UiFixture();
        Button button = ui.Add<Button>(ui.Element("Button", Center, new Vector2(300f, 120f)));
        ui.Add<Image>(button.RectTransform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // This is the fixture's own event system; the one created next takes its place as Current.
        EventSystem first = EventSystem.Current!;
        EventSystem second = new Carom.Engine.Scene.SceneObject("SceneEvents").AddComponent<EventSystem>();

        ui.Click(Center);
        Assert.Same(second, EventSystem.Current);
        // A count of 2 would mean that both systems had sent the same click.
        Assert.Equal(1, clicks);

        // Disabling the current system makes the earlier one current again, with no need to enable
        // it anew.
        second.Enabled = false;
        ui.Click(Center);
        Assert.Same(first, EventSystem.Current);
        Assert.Equal(2, clicks);
    }
}
