using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

/// <summary>Turns the device's vibrations into a short shake of the camera on the same object (the desktop's vibration).</summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Largest offset in world units at the start of a shake.</summary>
    public float Amplitude = 0.25f;

    // Its own random source: a shake must not move the game's seeded sequence.
    private static readonly Random Jitter = new();

    private float remaining;
    private float duration;

    public bool IsShaking => remaining > 0f;

    protected internal override void OnEnable() => Vibration.Vibrated += OnVibrated;

    protected internal override void OnDisable()
    {
        Vibration.Vibrated -= OnVibrated;
        if (GetComponent<Camera>() is { } camera)
        {
            camera.ViewOffset = Vector3.Zero;
        }
    }

    protected internal override void LateUpdate()
    {
        Camera? camera = GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        if (remaining <= 0f)
        {
            camera.ViewOffset = Vector3.Zero;
            return;
        }

        remaining = MathF.Max(0f, remaining - Time.UnscaledDeltaTime);
        float strength = Amplitude * (remaining / duration);
        camera.ViewOffset = new Vector3(((float)Jitter.NextDouble() - 0.5f) * 2f * strength, ((float)Jitter.NextDouble() - 0.5f) * 2f * strength, 0f);
    }

    private void OnVibrated(float seconds)
    {
        duration = MathF.Max(seconds, 0.05f);
        remaining = duration;
    }
}
