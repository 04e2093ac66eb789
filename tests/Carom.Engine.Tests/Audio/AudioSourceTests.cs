/*
 * Checks how an AudioSource keeps time, fades with distance, competes for voices and reports to
 * the audio output. No sound is made: a RecordingOutput is installed in the static AudioDevice and
 * notes each call by name, so a test can compare the exact sequence. Playback time moves only when
 * the HeadlessHost steps or advances, which makes the positions repeatable. MakeSource supplies
 * sources whose clip lasts a chosen number of seconds.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Audio;
using Carom.Engine.Content;
using Carom.Engine.Headless;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingOutput output = new();

    /// <summary>
    /// The field initialisers have already created the host, so the recorder is installed on a
    /// running engine.
    /// </summary>
    public AudioSourceTests() => AudioDevice.Use(output);

    public void Dispose()
    {
        // The device is static and would otherwise keep this test's recorder after the test ends.
        AudioDevice.Use(null);
        host.Dispose();
    }

    /// <summary>
    /// The position is seconds x pitch, wrapped at the clip's one second when looping: 0.75 s at
    /// pitch 2 is 1.5, heard as 0.5. Without a loop, passing the end stops the source and puts its
    /// time back to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5, true, 0.5f)]
    [InlineData(false, 1f, 1.2, false, 0f)]
    [InlineData(true, 1f, 1.25, true, 0.25f)]
    [InlineData(true, 2f, 0.75, true, 0.5f)]
    [InlineData(false, 2f, 0.4, true, 0.8f)]
    public void Advance_ClipOfOneSecond_LoopsOrStopsAtEnd(bool loop, float pitch, double seconds, bool playing, float time)
    {
        AudioSource source = MakeSource(1f);
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();

        host.Advance(seconds, 0.05f);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 0.02f);
    }

    [Fact]
    public void Pause_WhilePlaying_HoldsTimeUntilUnPaused()
    {
        AudioSource source = MakeSource(2f);
        source.Play();
        host.Advance(0.5, 0.05f);
        source.Pause();
        host.Advance(1.0, 0.05f);
        // The second that passed while paused adds nothing, and a paused source still counts as
        // playing.
        Assert.Equal(0.5f, source.Time, 0.02f);
        Assert.True(source.IsPlaying);

        source.UnPause();
        host.Advance(0.5, 0.05f);
        Assert.Equal(1.0f, source.Time, 0.02f);
        // Going on after a pause reaches the output as "resume", not as a second "play", which
        // would start the clip over.
        Assert.Equal(["play", "pause", "resume"], output.Calls);
    }

    [Fact]
    public void Play_WithoutClip_DoesNothing()
    {
        var obj = new SceneObject("s");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        // Without a clip the output must not even hear of the attempt.
        Assert.Empty(output.Calls);
    }

    [Fact]
    public void Destroy_PlayingSource_StopsOutput()
    {
        AudioSource source = MakeSource(1f);
        source.Play();
        // Immediate destruction, with no frame in between, must already have told the output to
        // stop.
        SceneObject.DestroyImmediate(source.Owner!);
        Assert.Equal(["play", "stop"], output.Calls);
    }

    [Fact]
    public void Loop_WrapsAtEnd_RestartsOutputAndMutesWithoutStopping()
    {
        AudioSource source = MakeSource(0.5f);
        source.Loop = true;
        source.Play();
        source.Mute = true;
        host.Advance(0.6, 0.05f);
        // The first "play" is the start, "refresh" comes from Mute, and the second "play" from
        // passing the clip's end at 0.5 s of the 0.6 s advanced.
        Assert.Equal(["play", "refresh", "play"], output.Calls);
        // Muting only brings the volume to zero; the source goes on playing and looping.
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ContentLoader_WavFile_LoadsClipWithSamplesAndLength()
    {
        using var content = new ContentSandbox();
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 };
        // Six samples in two channels are three frames, and at 3 frames a second that gives the
        // length of 1 second expected below.
        content.WriteBytes("Assets/Res/Audio/beep.wav", WavCodec.Encode(samples, 2, 3));
        content.WriteBytes("Assets/Res/Audio/bad.wav", [1, 2, 3]);

        AudioClip? clip = ContentLoader.Load<AudioClip>("Assets/Res/Audio/beep.wav");

        Assert.NotNull(clip);
        Assert.Equal("beep", clip.Name);
        Assert.Equal(samples, clip.Samples);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(1f, clip.Length, 0.0001f);
        // The loader reports undecodable bytes as a ContentException that names the file, so the
        // culprit can be found.
        ContentException e = Assert.Throws<ContentException>(() => ContentLoader.Load<AudioClip>("Assets/Res/Audio/bad.wav"));
        Assert.Contains("bad.wav", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// At full blend the volume is divided by the distance: 0.8 / 10 = 0.08, never rising above 0.8
    /// when closer than 1. Half blend mixes flat and faded: 0.8 x (0.5 + 0.5 x 0.1) = 0.44. Blend 0
    /// ignores distance, and at 600 a fully positional source is silent.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0.8f, 0.08f)]
    [InlineData(1f, 0.5f, 0.8f, 0.8f)]
    [InlineData(0.5f, 10f, 0.8f, 0.44f)]
    [InlineData(0f, 400f, 0.8f, 0.8f)]
    [InlineData(1f, 600f, 0.8f, 0f)]
    public void HeardVolume_PositionalSource_FadesWithTheDistanceToTheListener(float blend, float distance, float volume, float heard)
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        AudioSource source = MakeSource(1f);
        source.Transform.Position = new System.Numerics.Vector3(0f, 0f, distance);
        source.SpatialBlend = blend;
        source.Volume = volume;

        Assert.Equal(heard, source.HeardVolume, 1e-5f);
    }

    [Fact]
    public void HeardVolume_NoListener_IsTheFlatVolume()
    {
        AudioSource source = MakeSource(1f);
        source.Transform.Position = new System.Numerics.Vector3(0f, 0f, 100f);
        source.SpatialBlend = 1f;
        source.Volume = 0.6f;

        // With no listener there is no distance to measure, so even a fully positional source 100
        // units out keeps its own volume.
        Assert.Equal(0.6f, source.HeardVolume);
    }

    [Fact]
    public void PlayingPositionalSource_ListenerMoves_TellsTheOutputOnceItIsHeardDifferently()
    {
        AudioListener listener = new SceneObject("ears").AddComponent<AudioListener>();
        AudioSource source = MakeSource(5f);
        source.SpatialBlend = 1f;
        source.Transform.Position = new System.Numerics.Vector3(4f, 0f, 0f);
        source.Play();
        host.Step();
        // Forgets the start of playback, so that only calls caused by later frames are compared.
        output.Calls.Clear();

        host.RunFrames(3);
        // While nothing moves the heard volume stays the same, and the output is not bothered each
        // frame.
        Assert.Empty(output.Calls);
        listener.Transform.Position = new System.Numerics.Vector3(2f, 0f, 0f);
        host.Step();

        Assert.Equal(["refresh"], output.Calls);
        // Halving the distance from 4 to 2 raises the heard volume from 1/4 to 1/2.
        Assert.Equal(0.5f, output.LastHeard, 1e-5f);
    }

    /// <summary>
    /// A lower Priority number is more important. When the voices run out, the least important
    /// playing source gives way, unless the new one is less important still.
    /// </summary>
    [Fact]
    public void Play_AllVoicesTaken_DropsTheLeastImportantPlayingSourceOrTheNewOne()
    {
        AudioDevice.MaxVoices = 2;
        AudioSource music = Prioritised(0);
        AudioSource hitA = Prioritised(128);
        AudioSource hitB = Prioritised(128);
        AudioSource ambience = Prioritised(200);

        music.Play();
        hitA.Play();
        hitB.Play();
        // The two hits tie at 128, and the one already playing yields to the newer; the music at 0
        // is left alone.
        Assert.Equal((true, false, true), (music.IsPlaying, hitA.IsPlaying, hitB.IsPlaying));

        ambience.Play();
        // At 200 it ranks below both sources that hold a voice, so it is refused and they play on.
        Assert.False(ambience.IsPlaying);
        Assert.Equal([music, hitB], AudioDevice.Voices);

        // Stopping a source frees its voice, so the same request now succeeds.
        hitB.Stop();
        ambience.Play();
        Assert.True(ambience.IsPlaying);
        Assert.Equal([music, ambience], AudioDevice.Voices);
    }

    [Fact]
    public void Voices_NewEngine_StartsWithNoneAndTheDefaultLimit()
    {
        AudioDevice.MaxVoices = 1;
        MakeSource(1f).Play();
        Assert.Single(AudioDevice.Voices);

        // The second host is created while the first still exists; creating it must by itself
        // clear the voices and restore the limit.
        using var next = new HeadlessHost();

        Assert.Empty(AudioDevice.Voices);
        Assert.Equal(AudioDevice.DefaultMaxVoices, AudioDevice.MaxVoices);
    }

    private AudioSource Prioritised(int priority)
    {
        AudioSource source = MakeSource(5f);
        source.PlayOnAwake = false;
        source.Priority = priority;
        return source;
    }

    /// <summary>
    /// The clip is mono at 100 samples a second, so its length is the given seconds: 0.5 makes 50
    /// samples. The step lets the new component take part in a frame before the test acts on it.
    /// </summary>
    private AudioSource MakeSource(float seconds)
    {
        var obj = new SceneObject("s");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("c", new short[(int)(seconds * 100)], 1, 100);
        host.Step();
        return source;
    }

    /// <summary>
    /// Stands in for a sound device: it keeps the order of calls but not which source made them.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];

        public bool IsAudible => false;

        public void Play(AudioSource source) => Calls.Add("play");

        public void Pause(AudioSource source) => Calls.Add("pause");

        public void Resume(AudioSource source) => Calls.Add("resume");

        public void Stop(AudioSource source) => Calls.Add("stop");

        public float LastHeard { get; private set; }

        public void Refresh(AudioSource source)
        {
            Calls.Add("refresh");
            // Read during the call, so it holds the volume a real output would have found at that
            // moment.
            LastHeard = source.HeardVolume;
        }
    }
}
