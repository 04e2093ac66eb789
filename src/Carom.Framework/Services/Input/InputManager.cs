using System;
using System.Collections;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.UI.Events;
using Carom.Framework.Async.Execution;

namespace Carom.Framework.Services.Input;

/// <summary>
/// One set of named axes (<see cref="InputAxisType"/>) for touch screens and for mouse and
/// keyboard. On first use in a running engine it picks the first device the platform can use
/// (touch, then mouse and keyboard), keeps it for the engine's life and updates it once per frame
/// on the frame loop. Where no device can be used every axis is 0. Main thread only.
/// </summary>
public static class InputManager
{
    /// <summary>The longest gap, in seconds of game time, between the two presses of a double click.</summary>
    public const float doubleClickTime = 0.3f;

    /// <summary>The device in use; null before the first use, outside a running engine, or where none fits.</summary>
    public static IInputDevice? CurrentDevice
    {
        get
        {
            return EnsureSetUp()?.Device;
        }
    }

    /// <summary>Whether the pointer is over an element of the user interface.</summary>
    public static bool TouchedUI
    {
        get
        {
            EnsureSetUp();
            return EventSystem.IsPointerOverUI();
        }
    }

    /// <summary>The axis <paramref name="name"/> of the current device; 0 without one and for unknown names.</summary>
    public static float GetAxis(string name)
    {
        return EnsureSetUp()?.Device?.GetAxis(name) ?? 0f;
    }

    /// <summary><see cref="GetAxis"/> limited to -1..1.</summary>
    public static float GetAxisClamp(string name) => Math.Clamp(GetAxis(name), -1f, 1f);

    /// <summary>The sign of <see cref="GetAxis"/>: 0 for exactly 0, 1 when positive, -1 otherwise.</summary>
    public static float GetAxisRaw(string name)
    {
        float value = GetAxis(name);
        return value == 0f ? 0f : value > 0f ? 1f : -1f;
    }

    /// <summary>
    /// True in the frame the left button goes down less than <see cref="doubleClickTime"/> after
    /// the previous press that did not itself complete a double click; a third press right after
    /// a double click starts a new pair.
    /// </summary>
    public static bool MouseLeftDoubleClick()
    {
        Devices? devices = EnsureSetUp();
        if (devices is null || !UserInput.GetMouseButtonDown(0))
        {
            return false;
        }

        float now = Time.GameTime;
        if (now - devices.MouseLeftClickTime < doubleClickTime)
        {
            devices.MouseLeftClickTime = float.NegativeInfinity;
            return true;
        }

        devices.MouseLeftClickTime = now;
        return false;
    }

    // The running engine's devices, set up on the first use on its main thread; null outside a running engine.
    private static Devices? EnsureSetUp()
    {
        if (EngineRuntime.Current is null || !Application.IsPlaying || !EngineRuntime.IsMainThread)
        {
            return null;
        }

        Devices devices = EngineRuntime.Services.Get<Devices>();
        if (devices.SetUp)
        {
            return devices;
        }

        // Each engine runtime has its own device, its own update routine and no pending click.
        devices.SetUp = true;
        IInputDevice[] candidates = [new MobileInputDevice(), new StandardInputDevice()];
        foreach (IInputDevice device in candidates)
        {
            if (device.CanUse())
            {
                devices.Device = device;
                break;
            }
        }

        if (devices.Device is not null)
        {
            Executors.Create(true, true);
            Executors.RunOnFrameRoutineNoReturn(UpdateRoutine(devices.Device));
        }

        return devices;
    }

    private static IEnumerator UpdateRoutine(IInputDevice device)
    {
        while (true)
        {
            device.Update();
            yield return null;
        }
    }

    private sealed class Devices
    {
        public bool SetUp;

        public IInputDevice? Device;

        // No pending first click: a lone click early in the game must not pair with time zero.
        public float MouseLeftClickTime = float.NegativeInfinity;
    }
}
