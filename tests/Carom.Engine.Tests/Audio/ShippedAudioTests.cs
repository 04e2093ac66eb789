/*
 * Loads each sound the game ships through ContentLoader and checks that its length, loudness and
 * ends are plausible, so a missing or badly generated file fails here.
 */
using System;
using Carom.Engine.Audio;
using Carom.Engine.Content;
using Carom.Engine.Headless;

namespace Carom.Engine.Tests.Audio;

public sealed class ShippedAudioTests
{
    [Theory]
    [InlineData("Music", 19f, 21f)]
    [InlineData("Hit", 0.05f, 0.2f)]
    [InlineData("Buy", 0.1f, 0.5f)]
    [InlineData("Win", 0.5f, 1.5f)]
    [InlineData("Lose", 0.5f, 1.5f)]
    public void Content_GeneratedSound_LoadsAudibleWithinItsLength(string name, float minSeconds, float maxSeconds)
    {
        using var host = new HeadlessHost();

        AudioClip? clip = ContentLoader.Load<AudioClip>("Assets/Res/Audio/" + name + ".wav");

        Assert.NotNull(clip);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        int peak = 0;
        foreach (short s in clip.Samples)
        {
            // Widened to int first, because Math.Abs throws on short.MinValue. That sample then
            // counts as 32768, one above the allowed peak, and fails the range check below.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        // Loud enough to hear, never clipped.
        Assert.InRange(peak, short.MaxValue / 3, short.MaxValue);
        // Starts and ends near silence or (for the loop) meets itself without a jump.
        Assert.True(Math.Abs(clip.Samples[^1] - clip.Samples[0]) < short.MaxValue / 20, "the sound clicks at its seam");
    }
}
