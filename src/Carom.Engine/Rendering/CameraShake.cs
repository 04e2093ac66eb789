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
    private readonly Random jitter = new();

    private float remaining;
    private float duration;
    private float strength = 1f;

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
        float offset = Amplitude * strength * (remaining / duration);
        camera.ViewOffset = new Vector3(((float)jitter.NextDouble() - 0.5f) * 2f * offset, ((float)jitter.NextDouble() - 0.5f) * 2f * offset, 0f);
    }

    /// <summary>
    /// Shakes for <paramref name="seconds"/> at <paramref name="fraction"/> (0 to 1) of
    /// <see cref="Amplitude"/>, fading out. A weaker shake never cuts a stronger one short: it is
    /// ignored while the current shake is still at least as strong.
    /// </summary>
    public void Shake(float seconds, float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (!(seconds > 0f) || fraction <= 0f || (remaining > 0f && strength * (remaining / duration) >= fraction))
        {
            return;
        }

        duration = MathF.Max(seconds, 0.05f);
        remaining = duration;
        strength = fraction;
    }

    private void OnVibrated(float seconds) => Shake(seconds, 1f);
}
