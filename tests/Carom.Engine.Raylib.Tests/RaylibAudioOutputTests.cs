/*
 * Plays a looping tone through the Raylib output and checks play, pause, resume and stop without a
 * logged error, whether or not the machine has a sound device. The output is installed as the
 * shared AudioDevice output, and after its disposal the silent output must be in place.
 */
using Carom.Engine.Audio;
using Carom.Engine.Headless;
using Carom.Engine.Scene;

namespace Carom.Engine.Raylib.Tests;

public sealed class RaylibAudioOutputTests
{
    [Fact]
    public void Open_WithOrWithoutDevice_PlaysLoopsAndStopsWithoutFailing()
    {
        using var host = new HeadlessHost();
        using (RaylibAudioOutput audio = RaylibAudioOutput.Open())
        {
            AudioDevice.Use(audio);
            // 2205 samples at 22050 Hz last 0.1 s, so advancing 0.25 s runs past the end twice and
            // Time must wrap back into 0 to 0.1.
            var samples = new short[2205];
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = (short)(i % 50 * 100);
            }

            AudioSource source = new SceneObject("s").AddComponent<AudioSource>();
            source.Clip = new AudioClip("tone", samples, 1, 22050);
            source.Loop = true;
            source.Play();
            source.Volume = 0f;
            host.Advance(0.25, 0.05f);
            source.Pause();
            source.UnPause();

            Assert.Empty(host.LoggedErrors);
            Assert.True(source.IsPlaying);
            Assert.InRange(source.Time, 0f, 0.1f);
            source.Stop();
            Assert.False(source.IsPlaying);
        }

        Assert.IsType<SilentAudioOutput>(AudioDevice.Output);
    }
}
