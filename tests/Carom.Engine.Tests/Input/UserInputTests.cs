/*
 * Feeds scripted pointer, key and finger input into a headless engine and reads it back through
 * the static UserInput. Input set on host.Backend.Input becomes visible only when host.Step() runs
 * a frame, so the tests repeat one cycle: set input, step, assert. Edges, deltas, scroll and typed
 * text belong to a single frame, which is why an extra step without new input often follows. The
 * touch tests switch the platform to Android first and clear that override in a finally block, so
 * a failed assertion cannot leave it set.
 */
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Input;
using Carom.Engine.Platform;

namespace Carom.Engine.Tests.Input;

public sealed class UserInputTests
{
    [Fact]
    public void MouseButton_PressHoldRelease_EdgesLastOneFrameEach()
    {
        using var host = new HeadlessHost();
        InputSimulator input = host.Backend.Input;

        input.PressButton();
        host.Step();
        // The tuple order is held, pressed this frame, released this frame; comparing all three at
        // once also catches an edge that shows in the wrong frame.
        Assert.Equal((true, true, false), (UserInput.GetMouseButton(0), UserInput.GetMouseButtonDown(0), UserInput.GetMouseButtonUp(0)));

        host.Step();
        Assert.Equal((true, false, false), (UserInput.GetMouseButton(0), UserInput.GetMouseButtonDown(0), UserInput.GetMouseButtonUp(0)));

        input.ReleaseButton();
        host.Step();
        Assert.Equal((false, false, true), (UserInput.GetMouseButton(0), UserInput.GetMouseButtonDown(0), UserInput.GetMouseButtonUp(0)));

        // The release edge must be gone after one more frame, even though no new input came.
        host.Step();
        Assert.False(UserInput.GetMouseButtonUp(0));
    }

    [Fact]
    public void PointerScrollAndTyping_ArriveOnTheNextFrameOnly()
    {
        using var host = new HeadlessHost();
        InputSimulator input = host.Backend.Input;
        // This first position is the base for the delta: the next frame moves from (10, 20) to
        // (40, 10), giving (30, -10).
        input.MoveTo(10f, 20f);
        host.Step();
        input.MoveTo(40f, 10f);
        input.Scroll(2f);
        input.Type("hi");
        host.Step();

        Assert.Equal(new Vector2(40f, 10f), UserInput.MousePosition);
        Assert.Equal(new Vector2(30f, -10f), UserInput.MouseDelta);
        Assert.Equal(2f, UserInput.GetAxis(UserInput.ScrollWheelAxis));
        // The Y axis has the opposite sign to MouseDelta.Y: a move from y 20 to y 10 is -10 in the
        // delta but +10 on the axis.
        Assert.Equal(10f, UserInput.GetAxisRaw(UserInput.MouseYAxis));
        Assert.Equal("hi", UserInput.InputString);

        // A frame without new input empties the scroll and the typed text; neither is carried
        // over.
        host.Step();
        Assert.Equal(0f, UserInput.GetAxis(UserInput.ScrollWheelAxis));
        Assert.Equal(string.Empty, UserInput.InputString);
    }

    /// <summary>
    /// The last row holds a real movement key but asks for an axis name that does not exist, which
    /// must read 0 and not throw.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    [InlineData(KeyCode.D, "Unknown", 0f)]
    public void Axis_KeysHeld_RawIsImmediateAndSmoothedReachesItWithinAFewTenths(KeyCode key, string axis, float expected)
    {
        using var host = new HeadlessHost();
        host.Backend.Input.PressKey(key);
        host.Step();
        host.Step();

        Assert.Equal(expected, UserInput.GetAxisRaw(axis));
        // The raw value is already 1 or -1 here, while the smoothed one is still under 0.2 in size
        // after two frames.
        Assert.True(System.MathF.Abs(UserInput.GetAxis(axis)) < 0.2f || expected == 0f);

        // Half a second must bring the smoothed value exactly onto its target, as the comparison
        // has no tolerance; a curve that only comes close would fail. The same holds for the way
        // back to 0 after the release.
        host.Advance(0.5);
        Assert.Equal(expected, UserInput.GetAxis(axis));

        host.Backend.Input.ReleaseKey(key);
        host.Advance(0.5);
        Assert.Equal(0f, UserInput.GetAxis(axis));
    }

    [Fact]
    public void Touch_OnAPhonePlatform_MirrorsThePrimaryButton()
    {
        using var host = new HeadlessHost();
        // Without the platform override there are no touches to report.
        Assert.Equal(0, UserInput.TouchCount);
        Application.SetPlatformOverride(RuntimePlatform.Android);
        try
        {
            host.Backend.Input.MoveTo(5f, 5f);
            host.Backend.Input.PressButton();
            host.Step();
            Assert.Equal(TouchPhase.Began, UserInput.GetTouch(0).Phase);

            host.Backend.Input.MoveTo(9f, 5f);
            host.Step();
            // The pointer went from x 5 to x 9 with the button down, so the touch moved by 4.
            Assert.Equal((TouchPhase.Moved, new Vector2(4f, 0f)), (UserInput.GetTouch(0).Phase, UserInput.GetTouch(0).DeltaPosition));

            host.Step();
            Assert.Equal(TouchPhase.Stationary, UserInput.GetTouch(0).Phase);

            host.Backend.Input.ReleaseButton();
            host.Step();
            Assert.Equal(TouchPhase.Ended, UserInput.GetTouch(0).Phase);

            // An ended touch is listed for one frame and then dropped, so readers have just that
            // frame to see Ended.
            host.Step();
            Assert.Equal(0, UserInput.TouchCount);
        }
        finally
        {
            Application.SetPlatformOverride(null);
        }
    }

    [Fact]
    public void Touch_ControlHeldWithTheMouse_AddsAMirroredSecondFingerThatEndsWhenControlLifts()
    {
        using var host = new HeadlessHost();
        Application.SetPlatformOverride(RuntimePlatform.Android);
        try
        {
            // The headless window is 540 by 960: its centre is (270, 480).
            host.Backend.Input.MoveTo(300f, 500f);
            host.Backend.Input.PressButton();
            host.Step();
            Assert.Equal(1, UserInput.TouchCount);

            // The second finger is the pointer mirrored through the centre: 2 * 270 - 300 = 240
            // and 2 * 480 - 500 = 460. When the pointer later moves 10 to the right, the mirrored
            // finger moves 10 to the left, to 230.
            host.Backend.Input.PressKey(KeyCode.LeftControl);
            host.Step();
            Assert.Equal(2, UserInput.TouchCount);
            Assert.Equal((0, TouchPhase.Stationary), (UserInput.GetTouch(0).FingerId, UserInput.GetTouch(0).Phase));
            Assert.Equal(new Touch(1, new Vector2(240f, 460f), Vector2.Zero, TouchPhase.Began), UserInput.GetTouch(1));

            host.Backend.Input.MoveTo(310f, 500f);
            host.Step();
            Assert.Equal(new Touch(1, new Vector2(230f, 460f), new Vector2(-10f, 0f), TouchPhase.Moved), UserInput.GetTouch(1));

            host.Backend.Input.ReleaseKey(KeyCode.LeftControl);
            host.Step();
            Assert.Equal(TouchPhase.Ended, UserInput.GetTouch(1).Phase);
            // The button is still down, so only the mirrored finger goes and finger 0 stays.
            host.Step();
            Assert.Equal(1, UserInput.TouchCount);
        }
        finally
        {
            Application.SetPlatformOverride(null);
        }
    }

    [Fact]
    public void Touch_ScriptedFingers_ReplaceTheMouseAndKeepFingerOrder()
    {
        using var host = new HeadlessHost();
        Application.SetPlatformOverride(RuntimePlatform.Android);
        try
        {
            host.Backend.Input.TouchAt(1, 50f, 60f);
            // The button is pressed as well, so a single touch proves that scripted fingers
            // suppress the one made from the mouse.
            host.Backend.Input.PressButton();
            host.Step();
            Touch only = Assert.Single(Touches());
            Assert.Equal((1, TouchPhase.Began), (only.FingerId, only.Phase));

            // Finger 0 lands after finger 1 but is listed before it: the order follows the finger
            // id, not the time of arrival.
            host.Backend.Input.TouchAt(0, 10f, 20f);
            host.Backend.Input.LiftFinger(1);
            host.Step();
            Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Ended)], Touches().ConvertAll(t => (t.FingerId, t.Phase)));
            // The argument is an index into the list, not a finger id. The lifted finger keeps its
            // last position in its Ended frame.
            Assert.Equal(new Vector2(50f, 60f), UserInput.GetTouch(1).Position);
        }
        finally
        {
            Application.SetPlatformOverride(null);
        }
    }

    /// <summary>
    /// Copies the touches of the current frame; call it again after each step.
    /// </summary>
    private static System.Collections.Generic.List<Touch> Touches()
    {
        var list = new System.Collections.Generic.List<Touch>();
        for (int i = 0; i < UserInput.TouchCount; i++)
        {
            list.Add(UserInput.GetTouch(i));
        }

        return list;
    }
}
