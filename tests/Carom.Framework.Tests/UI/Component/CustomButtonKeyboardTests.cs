/*
 * Sends key presses to a focused CustomButton and records which of its events fire. Key spreads
 * one press over two frames, and the frame length sets the rhythm: a plain click follows each
 * press, while single clicks are dropped when presses come too close together. A button that is
 * not interactable must raise no single click even if it was given the focus.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class CustomButtonKeyboardTests
{
    private static void Key(UiScene ui, KeyCode key, float dt = 1f / 60f)
    {
        ui.Host.Backend.Input.PressKey(key);
        ui.Host.Step(dt);
        ui.Host.Backend.Input.ReleaseKey(key);
        ui.Host.Step(dt);
    }

    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(0.05f, 1)]
    public void Submit_WithTheKeyboardFocus_IsASingleClickAndRapidKeysAreDropped(float gap, int singles)
    {
        using var ui = new UiScene();
        CustomButton button = ui.Add<Image>("Button", new Vector2(540f, 960f), new Vector2(300f, 120f)).SceneObject.AddComponent<CustomButton>();
        var events = new List<string>();
        button.OnClick.AddListener(() => events.Add("click"));
        button.OnSingleClick.AddListener(() => events.Add("single"));
        ui.Host.Advance(1.0);
        Key(ui, KeyCode.Tab);

        // Each press takes two frames of gap / 2, so presses start gap seconds apart: at 0.5 all
        // three count as single clicks, at 0.05 the second and third follow within 0.1 s and are
        // dropped.
        for (int i = 0; i < 3; i++)
        {
            Key(ui, KeyCode.Return, gap / 2f);
        }

        Assert.Equal(3, events.FindAll(e => e == "click").Count);
        Assert.Equal(singles, events.FindAll(e => e == "single").Count);
        Assert.Equal("click", events[0]);
    }

    [Fact]
    public void Submit_NotInteractable_FiresNothing()
    {
        using var ui = new UiScene();
        CustomButton button = ui.Add<Image>("Button", new Vector2(540f, 960f), new Vector2(300f, 120f)).SceneObject.AddComponent<CustomButton>();
        var events = new List<string>();
        button.OnSingleClick.AddListener(() => events.Add("single"));
        ui.Host.Advance(1.0);
        ui.Host.Step();
        // Focus is given while the button is still interactable, so only the Interactable flag can
        // hold the event back.
        EventSystem.Current!.SetSelected(button.SceneObject);
        button.Interactable = false;

        Key(ui, KeyCode.Space);

        Assert.Empty(events);
    }
}
