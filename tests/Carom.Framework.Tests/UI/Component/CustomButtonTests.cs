/*
 * Plays pointer gestures on a CustomButton in simulated time and checks the order and timing of
 * its events. Setup wires the events to a journal and parks the pointer on the button; a test then
 * presses, advances the clock, releases and compares the journal. Input is taken in as the host
 * runs frames, so each press and release is followed by a step or an advance. The last test stands
 * apart and checks that the caption text reaches the labels.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class CustomButtonTests
{
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>A button over the canvas centre whose events go into a journal as (name, game time).</summary>
    private static (UiScene Ui, CustomButton Button, List<(string Name, float Time)> Events) Setup()
    {
        var ui = new UiScene();
        CustomButton button = ui.Add<Image>("Button", Center, new Vector2(300f, 120f)).SceneObject.AddComponent<CustomButton>();
        var events = new List<(string, float)>();
        button.OnDown.AddListener(() => events.Add(("down", Time.GameTime)));
        button.OnUp.AddListener(() => events.Add(("up", Time.GameTime)));
        button.OnSingleClick.AddListener(() => events.Add(("single", Time.GameTime)));
        button.OnDoubleClick.AddListener(() => events.Add(("double", Time.GameTime)));
        button.OnLongClick.AddListener(() => events.Add(("long", Time.GameTime)));
        button.OnLongPress.AddListener(() => events.Add(("press", Time.GameTime)));
        ui.PointAt(Center);

        // Well past start, so the first release is not "too soon" after the initial zero.
        ui.Host.Advance(1.0);
        return (ui, button, events);
    }

    private static void Tap(UiScene ui)
    {
        ui.Press();
        ui.Host.Step();
        ui.Release();
        ui.Host.Step();
    }

    private static List<string> Names(List<(string Name, float Time)> events) => events.ConvertAll(e => e.Name);

    [Fact]
    public void TwoTaps_0_2SecondsApart_AreOneSingleClickThenOneDoubleClick()
    {
        (UiScene ui, _, List<(string Name, float Time)> events) = Setup();
        using (ui)
        {
            Tap(ui);
            // At 60 frames a second, the press frame of the next Tap adds the 1/60 s taken off
            // here, so the second press comes 0.2 s after the first release, and the second
            // release about 0.217 s after it.
            ui.Host.Advance(0.2 - (1.0 / 60.0));
            Tap(ui);
        }

        // The first tap is reported as a single click at once, without waiting to see whether a
        // second follows; the second tap then gives only a double click.
        Assert.Equal(["down", "up", "single", "down", "up", "double"], Names(events));
    }

    [Fact]
    public void TwoTaps_0_5SecondsApart_AreTwoSingleClicks()
    {
        (UiScene ui, _, List<(string Name, float Time)> events) = Setup();
        using (ui)
        {
            Tap(ui);
            ui.Host.Advance(0.5);
            Tap(ui);
        }

        Assert.Equal(["down", "up", "single", "down", "up", "single"], Names(events));
    }

    [Fact]
    public void Hold_2_5Seconds_RepeatsLongPressFromOneSecondThenLongClickAndSingleClick()
    {
        (UiScene ui, _, List<(string Name, float Time)> events) = Setup();
        using (ui)
        {
            ui.Press();
            ui.Host.Step();
            ui.Host.Advance(2.5);
            ui.Release();
            ui.Host.Step();
        }

        float down = events[0].Time;
        List<float> presses = events.FindAll(e => e.Name == "press").ConvertAll(e => e.Time - down);
        // Presses fall due about 1.0, 1.3, 1.6, 1.9 and 2.2 s after the down event; the next, at
        // 2.5 s or later, is cut off by the release. The checks below allow one and a half frames,
        // because a press can only fire on a frame.
        Assert.Equal(5, presses.Count);
        Assert.InRange(presses[0], 1.0f, 1.0f + (1.5f / 60f));
        for (int i = 1; i < presses.Count; i++)
        {
            Assert.InRange(presses[i] - presses[i - 1], 0.3f, 0.3f + (1.5f / 60f));
        }

        Assert.Equal(["up", "long", "single"], Names(events)[^3..]);
    }

    [Fact]
    public void NotInteractable_FiresNoneOfItsOwnEvents()
    {
        (UiScene ui, CustomButton button, List<(string Name, float Time)> events) = Setup();
        using (ui)
        {
            button.Interactable = false;
            // A short tap and then a hold past one second try both the click and the long press
            // paths.
            Tap(ui);
            ui.Press();
            ui.Host.Advance(1.5);
            ui.Release();
            ui.Host.Step();
        }

        Assert.Empty(events);
    }

    [Fact]
    public void PointerLeaving_WhileHeld_StopsTheLongPress()
    {
        (UiScene ui, _, List<(string Name, float Time)> events) = Setup();
        using (ui)
        {
            ui.Press();
            ui.Host.Step();
            // The button covers x 390 to 690 and y 900 to 1020, so this point is outside it; the
            // pointer leaves long before the first long press at one second is due.
            ui.PointAt(new Vector2(100f, 100f));
            ui.Host.Advance(2.0);
            ui.Release();
            ui.Host.Step();
        }

        Assert.DoesNotContain("press", Names(events));
    }

    [Fact]
    public void Text_SetAndRead_GoesToEveryCaptionLabel()
    {
        using var ui = new UiScene();
        RectTransform rt = ui.Element("Button", Center, new Vector2(300f, 120f));
        Text plain = rt.SceneObject.AddComponent<Text>();
        // One label sits on the button's own object and one on a child, so the setter has to reach
        // both places.
        ui.Add<RichText>("Rich", parent: rt);
        CustomButton button = rt.SceneObject.AddComponent<CustomButton>();
        button.Text = "Buy";
        Assert.Equal("Buy", plain.Value);
        Assert.Equal("Buy", rt.SceneObject.GetComponentInChildren<RichText>()!.Value);
        Assert.Equal("Buy", button.Text);
    }
}
