/*
 * Checks which input device InputManager picks for a platform and how touches, pointer moves and
 * keys turn into axis values. Apart from the interface test, which uses a UiScene, the tests open
 * a Platform, feed its simulator, step the host so the input belongs to a frame, and then read the
 * axes. Movement is expected in pixels, with up as positive although screen y grows downward. The
 * device is chosen on first use and then kept, so some tests read CurrentDevice early on purpose.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Input;
using Carom.Engine.Platform;
using Carom.Framework.Services.Input;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Input;

public sealed class InputManagerTests
{
    /// <summary>A fresh engine behaving as another platform; disposing it restores the real platform.</summary>
    private sealed class Platform : IDisposable
    {
        /// <summary>
        /// The override is set first so that the host is created under it; Dispose undoes the two
        /// in reverse order.
        /// </summary>
        public Platform(RuntimePlatform platform)
        {
            Application.SetPlatformOverride(platform);
            Host = TestHost.Create();
        }

        public HeadlessHost Host { get; }

        public InputSimulator Input => Host.Backend.Input;

        public void Dispose()
        {
            Host.Dispose();
            Application.SetPlatformOverride(null);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(MobileInputDevice))]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(MobileInputDevice))]
    [InlineData(RuntimePlatform.LinuxPlayer, typeof(StandardInputDevice))]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(StandardInputDevice))]
    [InlineData(RuntimePlatform.OSXEditor, typeof(StandardInputDevice))]
    [InlineData((RuntimePlatform)12, null)]
    public void CurrentDevice_IsTheFirstThePlatformCanUse(RuntimePlatform platform, Type? expected)
    {
        // The cast value 12 suits neither device: CurrentDevice is then null, and no exception is
        // raised.
        using var p = new Platform(platform);
        Assert.Equal(expected, InputManager.CurrentDevice?.GetType());
    }

    [Fact]
    public void CurrentDevice_OnceChosen_StaysWhenThePlatformChanges()
    {
        using var p = new Platform(RuntimePlatform.Android);
        IInputDevice? chosen = InputManager.CurrentDevice;
        // A fresh choice on this platform would give StandardInputDevice, so getting the same
        // instance back proves that the first choice is kept.
        Application.SetPlatformOverride(RuntimePlatform.LinuxPlayer);
        p.Host.Step();

        Assert.IsType<MobileInputDevice>(chosen);
        Assert.Same(chosen, InputManager.CurrentDevice);
    }

    [Fact]
    public void GetAxis_NoUsableDevice_IsZeroForEveryAxis()
    {
        using var p = new Platform((RuntimePlatform)12);
        // Half a second of a held key drives Horizontal to full on a desktop, so the zero comes
        // from the missing device and not from missing input.
        p.Input.PressKey(KeyCode.RightArrow);
        p.Host.Advance(0.5);
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.Horizontal));
        Assert.False(InputManager.MouseLeftDoubleClick());
    }

    [Fact]
    public void Horizontal_OnAPhone_IsTheFrameMovementThenZeroWhileTheFingerRests()
    {
        using var p = new Platform(RuntimePlatform.Android);
        var seen = new List<(float Horizontal, float MouseX)>();
        // Moves the finger, completes one frame and reads both axes within that same frame.
        void Frame(float x)
        {
            p.Input.TouchAt(0, x, 400f);
            p.Host.Step();
            seen.Add((InputManager.GetAxis(InputAxisType.Horizontal), InputManager.GetAxis(InputAxisType.MouseX)));
        }

        // The first touch has no earlier position and gives 0; then 112 - 100 = 12, a resting
        // finger gives 0, and 105 - 112 = -7.
        Frame(100f);
        Frame(112f);
        Frame(112f);
        Frame(105f);

        // MouseX is Horizontal: reading both in one frame gives the move to both, not to the first only.
        Assert.Equal([(0f, 0f), (12f, 12f), (0f, 0f), (-7f, -7f)], seen);
    }

    [Fact]
    public void HorizontalConst_OnAPhone_KeepsTheOffsetWhileTheFingerRestsAndIsZeroAfterItLifts()
    {
        using var p = new Platform(RuntimePlatform.Android);
        var seen = new List<float>();
        void Read()
        {
            p.Host.Step();
            seen.Add(InputManager.GetAxis(InputAxisType.HorizontalConst));
        }

        p.Input.TouchAt(0, 100f, 400f);
        Read();
        // 130 - 100 = 30 is reported for three frames running, where Horizontal would drop back to
        // 0 on the second of them.
        p.Input.TouchAt(0, 130f, 400f);
        Read();
        Read();
        Read();
        p.Input.LiftFinger(0);
        Read();
        Read();

        Assert.Equal([0f, 30f, 30f, 30f, 0f, 0f], seen);
    }

    [Fact]
    public void Vertical_OnAPhone_IsPositiveForAFingerMovingUp()
    {
        using var p = new Platform(RuntimePlatform.Android);
        p.Input.TouchAt(0, 100f, 400f);
        p.Host.Step();
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.Vertical));
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.VerticalConst));

        // From 400 to 390 is upward on the screen, so the difference is turned round and reads
        // +10.
        p.Input.TouchAt(0, 100f, 390f);
        p.Host.Step();

        Assert.Equal(10f, InputManager.GetAxis(InputAxisType.Vertical));
        Assert.Equal(10f, InputManager.GetAxis(InputAxisType.VerticalConst));
    }

    [Fact]
    public void MouseScrollWheel_APinchFromHundredToHundredThirty_GivesTheIncrementsAndZeroWhenTheSecondFingerLands()
    {
        using var p = new Platform(RuntimePlatform.Android);
        var seen = new List<float>();
        void Frame()
        {
            p.Host.Step();
            seen.Add(InputManager.GetAxis(InputAxisType.MouseScrollWheel));
        }

        // One finger is no pinch, and the second lands 100 px away, which only sets the starting
        // gap. Moving it to 312 gives 112 - 100 = 12, the unchanged frame gives 0, and finger 0 at
        // 182 widens the gap to 130, adding 18.
        p.Input.TouchAt(0, 200f, 500f);
        Frame();
        p.Input.TouchAt(1, 300f, 500f);
        Frame();
        p.Input.TouchAt(1, 312f, 500f);
        Frame();
        Frame();
        p.Input.TouchAt(0, 182f, 500f);
        Frame();

        Assert.Equal([0f, 0f, 12f, 0f, 18f], seen);
        // With two fingers down the one-finger axes are silent.
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.HorizontalConst));
    }

    [Fact]
    public void MouseScrollWheel_ControlAndTheMouseInTheWindow_PinchesAroundTheCentre()
    {
        using var p = new Platform(RuntimePlatform.Android);
        float total = 0f;
        p.Input.MoveTo(320f, 480f);
        p.Input.PressButton();
        p.Input.PressKey(KeyCode.LeftControl);
        p.Host.Step();
        // Read apart from the total: the first gap of 100 is a starting point and must not count
        // as a zoom of 100.
        float landing = InputManager.GetAxis(InputAxisType.MouseScrollWheel);
        // As the pointer goes from 320 to 335, the gap runs 100, 110, 120, 130, so the increments
        // add up to 30.
        for (int i = 1; i <= 3; i++)
        {
            p.Input.MoveTo(320f + (5f * i), 480f);
            p.Host.Step();
            total += InputManager.GetAxis(InputAxisType.MouseScrollWheel);
        }

        // The fingers sit 50 px either side of the centre; each 5 px drag widens the gap by 10.
        Assert.Equal(0f, landing);
        Assert.Equal(30f, total);
    }

    [Fact]
    public void MouseAxes_OnADesktop_AreThePointerMovementOfTheFrameWithYUp()
    {
        using var p = new Platform(RuntimePlatform.LinuxPlayer);
        p.Input.MoveTo(100f, 100f);
        p.Host.Step();
        // Reading the property makes the manager choose its device now. The step after it gives
        // one frame at (100, 100) with the device in place before the move is made.
        Assert.NotNull(InputManager.CurrentDevice);
        p.Host.Step();

        // 107 - 100 = 7 to the right, and 100 to 96 is 4 upward.
        p.Input.MoveTo(107f, 96f);
        p.Host.Step();
        (float X, float Y) moved = (InputManager.GetAxis(InputAxisType.MouseX), InputManager.GetAxis(InputAxisType.MouseY));
        p.Host.Step();
        (float X, float Y) rested = (InputManager.GetAxis(InputAxisType.MouseX), InputManager.GetAxis(InputAxisType.MouseY));

        Assert.Equal((7f, 4f), moved);
        Assert.Equal((0f, 0f), rested);
    }

    [Fact]
    public void KeyAxes_OnADesktop_AreTheEnginesSmoothedAxesAndStandForTheConstOnes()
    {
        using var p = new Platform(RuntimePlatform.LinuxPlayer);
        p.Input.PressKey(KeyCode.D);
        p.Input.PressKey(KeyCode.DownArrow);
        // The axes build up gradually while a key is held; half a second is enough for them to
        // reach 1 and -1.
        p.Host.Advance(0.5);

        Assert.Equal(1f, InputManager.GetAxis(InputAxisType.Horizontal));
        Assert.Equal(1f, InputManager.GetAxis(InputAxisType.HorizontalConst));
        Assert.Equal(-1f, InputManager.GetAxis(InputAxisType.Vertical));
        Assert.Equal(-1f, InputManager.GetAxis(InputAxisType.VerticalConst));
        p.Input.Scroll(2f);
        p.Host.Step();
        Assert.Equal(2f, InputManager.GetAxis(InputAxisType.MouseScrollWheel));
    }

    [Theory]
    [InlineData(0.2f, 1f, 0.2f)]
    [InlineData(3.5f, 1f, 1f)]
    [InlineData(-3.5f, -1f, -1f)]
    [InlineData(-0.25f, -1f, -0.25f)]
    [InlineData(0f, 0f, 0f)]
    public void RawAndClamp_OfAnAxisValue_AreItsSignAndItsValueLimitedToOne(float dx, float raw, float clamped)
    {
        // Raw keeps the sign alone, so 0.2 becomes 1 and 0 stays 0. Clamp changes values beyond
        // one: 3.5 becomes 1 while 0.2 passes through.
        using var p = new Platform(RuntimePlatform.WindowsPlayer);
        p.Input.MoveTo(100f, 100f);
        _ = InputManager.CurrentDevice;
        p.Host.Step();
        p.Input.MoveTo(100f + dx, 100f);
        p.Host.Step();

        // The tolerance is needed because 100 + 0.2 - 100 is not exactly 0.2 in float arithmetic.
        Assert.Equal(dx, InputManager.GetAxis(InputAxisType.MouseX), 1e-4f);
        Assert.Equal(raw, InputManager.GetAxisRaw(InputAxisType.MouseX));
        Assert.Equal(clamped, InputManager.GetAxisClamp(InputAxisType.MouseX), 1e-4f);
    }

    [Theory]
    [InlineData("mousex")]
    [InlineData("Mouse X")]
    [InlineData("")]
    public void GetAxis_AnUnknownOrMiscasedName_IsZero(string name)
    {
        using var p = new Platform(RuntimePlatform.LinuxPlayer);
        p.Input.MoveTo(10f, 10f);
        _ = InputManager.CurrentDevice;
        p.Host.Step();
        p.Input.MoveTo(50f, 80f);
        p.Host.Step();

        // Shows that a move of 40 really took place, so the zero below means an unmatched name,
        // which is answered quietly and without an exception.
        Assert.Equal(40f, InputManager.GetAxis(InputAxisType.MouseX));
        Assert.Equal(0f, InputManager.GetAxis(name));
    }

    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.31f, false)]
    public void MouseLeftDoubleClick_SecondPressAfterAGap_IsADoubleClickOnlyBelowThreeTenths(float gap, bool expected)
    {
        using var p = new Platform(RuntimePlatform.LinuxPlayer);
        // Puts the first press well beyond the 0.3 s window counted from time zero.
        p.Host.Advance(1.0);
        var seen = new List<bool>();
        // The double click is read in the frame of the press itself. Two presses are therefore as
        // far apart as the sum of the frame lengths after the first.
        void Press(float dt)
        {
            p.Input.PressButton();
            p.Host.Step(dt);
            seen.Add(InputManager.MouseLeftDoubleClick());
        }

        void Release(float dt)
        {
            p.Input.ReleaseButton();
            p.Host.Step(dt);
            seen.Add(InputManager.MouseLeftDoubleClick());
        }

        Press(0.05f);
        Release(0.1f);
        // The release frame has used 0.1 s of the gap, so 0.19 or 0.21 s is left, which puts the
        // presses 0.29 or 0.31 s apart.
        Press(gap - 0.1f);

        Assert.Equal([false, false, expected], seen);
    }

    [Fact]
    public void MouseLeftDoubleClick_AThirdQuickPress_StartsANewPair()
    {
        using var p = new Platform(RuntimePlatform.LinuxPlayer);
        var seen = new List<bool>();
        // Presses come 0.1 s apart. The second completes a pair, the third opens a new one and the
        // fourth completes it, so entries 2 and 6 are true; odd entries are release frames.
        for (int i = 0; i < 4; i++)
        {
            p.Input.PressButton();
            p.Host.Step(0.05f);
            seen.Add(InputManager.MouseLeftDoubleClick());
            p.Input.ReleaseButton();
            p.Host.Step(0.05f);
            seen.Add(InputManager.MouseLeftDoubleClick());
        }

        // The very first press, moments after start, is not paired with time zero.
        Assert.Equal([false, false, true, false, false, false, true, false], seen);
    }

    [Fact]
    public void TouchedUI_IsWhetherThePointerIsOverAnInterfaceElement()
    {
        using var ui = new UiScene();
        ui.Add<Carom.Engine.UI.Drawing.Image>("Panel", new System.Numerics.Vector2(540f, 960f), new System.Numerics.Vector2(200f, 100f));
        // This point lies far outside the 200 by 100 panel; the later one is its centre. The first
        // answer is stored before the pointer moves because the property follows the current
        // position.
        ui.PointAt(new System.Numerics.Vector2(100f, 100f));
        ui.Host.Step();
        bool away = InputManager.TouchedUI;
        ui.PointAt(new System.Numerics.Vector2(540f, 960f));
        ui.Host.Step();

        Assert.False(away);
        Assert.True(InputManager.TouchedUI);
    }
}
