/*
 * Checks the debug GUI, whose controls exist only in the frames that call them. The nested Panel
 * calls a text field and a button from its Update; the tests feed simulated pointer and key input,
 * step the host, then read the panel's state or the host's draw list. Input has to be followed by
 * a step to reach the panel. xUnit makes a new instance for each test, so host and panel are never
 * shared between tests.
 */
using System;
using Carom.Engine.Headless;
using Carom.Engine.Input;
using Carom.Engine.Scene;
using Carom.Engine.UI;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Tests.UI;

public sealed class DebugGuiTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Panel panel;

    public DebugGuiTests()
    {
        // The host's field initializer has already run here, so the scene object is created with a
        // host open. The step then runs a first frame before any input.
        panel = new SceneObject("Panel").AddComponent<Panel>();
        host.Step();
    }

    private InputSimulator Sim => host.Backend.Input;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The button covers x 100 to 200 and y 200 to 250 in window pixels. The cases are its middle,
    /// two opposite corners, a release below it, a press below it, and a click on the text field
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(150f, 225f, 150f, 225f, 1)]
    [InlineData(105f, 205f, 195f, 245f, 1)]
    [InlineData(150f, 225f, 150f, 300f, 0)]
    [InlineData(150f, 300f, 150f, 225f, 0)]
    [InlineData(150f, 125f, 150f, 125f, 0)]
    public void Button_CountsAPressAndReleaseBothOverIt(float pressX, float pressY, float releaseX, float releaseY, int clicks)
    {
        Sim.MoveTo(pressX, pressY);
        host.Step();
        Sim.PressButton();
        host.Step();
        Sim.MoveTo(releaseX, releaseY);
        host.Step();
        Sim.ReleaseButton();
        host.Step();
        host.Step();

        Assert.Equal(clicks, panel.Clicks);
    }

    [Fact]
    public void TextField_PressTypeAndBackspace_EditsTheText_AndAPressElsewhereLetsGo()
    {
        PressAt(150f, 125f);
        Assert.NotEqual(-1, DebugGui.FocusedControl);
        // Typing goes to the end of the initial "5": "512", then Backspace leaves "51", and the x
        // makes "51x".
        Sim.Type("12");
        host.Step();
        Sim.PressKey(KeyCode.Backspace);
        host.Step();
        Sim.ReleaseKey(KeyCode.Backspace);
        Sim.Type("x");
        host.Step();
        Assert.Equal("51x", panel.Count);
        // The bar is the caret, drawn while the field has the focus but not part of the text it
        // returns.
        Assert.Contains(host.Backend.DrawList.Graphics, g => g is Text { Value: "51x|" });

        // This point is outside both controls, so the press drops the focus and the 9 must not
        // reach the field.
        PressAt(500f, 800f);
        Sim.Type("9");
        host.Step();

        Assert.Equal(-1, DebugGui.FocusedControl);
        Assert.Equal("51x", panel.Count);
        Assert.Contains(host.Backend.DrawList.Graphics, g => g is Text { Value: "51x" });
    }

    [Fact]
    public void Controls_AreDrawnOverEveryCanvas_InWindowPixels_AndOnlyInFramesThatCallThem()
    {
        // A game canvas with a high order of its own shows that the debug canvas still sorts last.
        SceneObject.Create<RectTransform>("Game").AddComponent<Canvas>().SortingOrder = 100;
        host.Step();

        Canvas top = Canvas.All[^1];
        Assert.Equal(DebugGui.CanvasSortingOrder, top.SortingOrder);
        Assert.Equal(1f, top.ScaleFactor);
        Text label = Assert.Single(LabelsNamed("生成"));

        // (100, 200) from the top-left, 100 x 50: in the y-up canvas its bottom is 960 - 250.
        Assert.Equal(new Rect(100f, 710f, 100f, 50f), ((RectTransform)label.Transform.Parent!).WorldRect);

        // A disabled panel gets no Update and so makes no calls, which is enough for its controls
        // to vanish.
        panel.Enabled = false;
        host.Step();
        Assert.Empty(LabelsNamed("生成"));

        panel.Enabled = true;
        host.Step();
        Assert.Single(LabelsNamed("生成"));
    }

    [Fact]
    public void Button_TakesThePointer_SoTheEventSystemSeesTheDebugGuiOverTheGame()
    {
        // The scene has no other UI, so a true answer below can only come from the debug button.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Sim.MoveTo(150f, 225f);
        host.Step();
        host.Step();

        Assert.True(EventSystem.IsPointerOverUI());
    }

    /// <summary>
    /// Reads the draw list only as the result is enumerated, so use it before the next step.
    /// </summary>
    private System.Collections.Generic.IEnumerable<Text> LabelsNamed(string value)
    {
        foreach (Graphic g in host.Backend.DrawList.Graphics)
        {
            if (g is Text t && t.Value == value)
            {
                yield return t;
            }
        }
    }

    /// <summary>
    /// Steps after each change, so that the move, the press and the release fall in separate
    /// frames.
    /// </summary>
    private void PressAt(float x, float y)
    {
        Sim.MoveTo(x, y);
        host.Step();
        Sim.PressButton();
        host.Step();
        Sim.ReleaseButton();
        host.Step();
    }

    /// <summary>A debug tool as the game writes one: a count field at (100, 100) and a button at (100, 200), both 100 x 50.</summary>
    private sealed class Panel : Behaviour
    {
        public string Count { get; private set; } = "5";

        public int Clicks { get; private set; }

        protected internal override void Update()
        {
            // The edited text is the return value; storing it and passing it in again next frame
            // is what makes an edit last.
            Count = DebugGui.TextField(new Rect(100f, 100f, 100f, 50f), Count);
            if (DebugGui.Button(new Rect(100f, 200f, 100f, 50f), "生成"))
            {
                Clicks++;
            }
        }
    }
}
