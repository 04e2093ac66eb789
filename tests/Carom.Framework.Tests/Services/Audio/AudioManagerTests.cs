/*
 * Runs AudioManager end to end: wav files written to a sandbox are loaded as resources, played on
 * the manager's channels and observed while engine time is stepped by hand. The constructor
 * selects the resource type and writes the files, then fetches the manager. Play calls return an
 * async result, which Pump carries to completion before a test looks at a channel. Music and
 * single sounds have one fixed channel each, MultipleAudio grows on demand, and a world sound's
 * channel sits on its target object.
 */
using System;
using System.IO;
using Carom.Engine.Audio;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Services.Audio;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Services.Audio;

[Collection(GlobalStateCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private const string Short = "Assets/Res/Audio/TestShort.wav";
    private const string Long = "Assets/Res/Audio/TestLong.wav";
    private readonly ContentSandbox sandbox = new();
    private readonly AudioManager manager;

    public AudioManagerTests()
    {
        Res.DefaultResType = typeof(PatchRes);
        // 100 frames a second keeps the clips tiny: 0.3 s and 2 s.
        sandbox.WriteBytes(Short, WavCodec.Encode(new short[30], 1, 100));
        sandbox.WriteBytes(Long, WavCodec.Encode(new short[200], 1, 100));
        manager = AudioManager.Ins;
    }

    public void Dispose() => sandbox.Dispose();

    [Theory]
    [InlineData("BackgroundAudio", 0, 0.6f)]
    [InlineData("SingleAudio", 10, 1f)]
    public void Start_CreatesFixedChannels_WithPriorityAndVolume(string name, int priority, float volume)
    {
        // One frame passes with nothing played, so these are the start-up values.
        sandbox.Host.Step();
        AudioSource source = name == "BackgroundAudio" ? manager.BackgroundAudio : manager.SingleAudio;

        Assert.Equal(name, source.SceneObject.Name);
        Assert.Same(manager.Transform, source.Transform.Parent);
        Assert.Equal(priority, source.Priority);
        Assert.Equal(volume, source.Volume);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayBackgroundMusic_LoadsClip_PlaysLoopingAtSpeed()
    {
        IAsyncResult result = manager.PlayBackgroundMusic(Long, speed: 1.5f);
        Pump(result);

        AudioSource bgm = manager.BackgroundAudio;
        Assert.Null(result.Exception);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.Equal(1.5f, bgm.Pitch);
        Assert.Equal(0f, bgm.SpatialBlend);
        // The clip takes the file's name without folder and extension, the form StopMultipleSound
        // also matches.
        Assert.Equal("TestLong", bgm.Clip!.Name);
    }

    [Fact]
    public void PlaySingleSound_MissingClip_FailsAndKeepsPreviousClip()
    {
        // A good clip goes first so that the failed load has something it could wrongly replace.
        Pump(manager.PlaySingleSound(Short));
        AudioClip before = manager.SingleAudio.Clip!;

        IAsyncResult result = manager.PlaySingleSound("Assets/Res/Audio/Nothing.wav");
        Pump(result);

        // The failure arrives in the result and is not thrown by the call, so Pump finishes
        // normally here too.
        Assert.IsType<FileNotFoundException>(result.Exception);
        Assert.Same(before, manager.SingleAudio.Clip);
    }

    [Fact]
    public void PlayMultipleSound_Overlapping_UsesTwoChannelsThenReusesFirstIdle()
    {
        Pump(manager.PlayMultipleSound(Short));
        // The first 0.3 s clip is still sounding, so no channel is idle and a second one is added.
        Pump(manager.PlayMultipleSound(Short));
        Assert.Equal(2, manager.MultipleAudio.Count);
        Assert.All(manager.MultipleAudio, p => Assert.True(p.IsPlaying));
        Assert.All(manager.MultipleAudio, p => Assert.Equal(20, p.Priority));
        AudioSourcePlayer first = manager.MultipleAudio[0];

        // Outlasts both 0.3 s clips. With two idle channels the next play takes index 0 and the
        // count stays 2.
        sandbox.Host.Advance(0.5);
        Assert.All(manager.MultipleAudio, p => Assert.False(p.IsPlaying));
        Pump(manager.PlayMultipleSound(Short));

        Assert.Equal(2, manager.MultipleAudio.Count);
        Assert.True(first.IsPlaying);
        Assert.False(manager.MultipleAudio[1].IsPlaying);
    }

    [Fact]
    public void StopMultipleSound_ByName_StopsOnlyThatClip()
    {
        // Looping keeps the short clip sounding while the long one loads, so its silence later
        // comes from the stop by name and not from running out.
        Pump(manager.PlayMultipleSound(Short, isLoop: true));
        Pump(manager.PlayMultipleSound(Long));

        manager.StopMultipleSound("TestShort");

        Assert.False(manager.MultipleAudio[0].IsPlaying);
        Assert.True(manager.MultipleAudio[1].IsPlaying);
        // The stopped channel is idle and the long one is not, so two entries become one.
        manager.ClearIdleMultipleAudioSource();
        Assert.Single(manager.MultipleAudio);
    }

    [Fact]
    public void Mute_WithWorldSounds_MutesThemAndLaterChannels()
    {
        var target = new SceneObject("Ball");
        Pump(manager.PlayWorldSound(target, Long));
        Pump(manager.PlayMultipleSound(Long));

        manager.Mute = true;
        // The earlier long clip still plays, so this opens a second channel, which has to take
        // over the mute set before it existed.
        Pump(manager.PlayMultipleSound(Long));

        Assert.True(manager.WorldAudioOf(target)!.Mute);
        Assert.True(manager.BackgroundAudio.Mute);
        Assert.True(manager.SingleAudio.Mute);
        Assert.Equal(2, manager.MultipleAudio.Count);
        Assert.All(manager.MultipleAudio, p => Assert.True(p.Mute));
    }

    [Fact]
    public void PlayWorldSound_SameTargetTwice_ReusesItsPositionalChannel()
    {
        var target = new SceneObject("Ball");
        Pump(manager.PlayWorldSound(target, Long));
        AudioSource channel = manager.WorldAudioOf(target)!;
        // Moves the channel's Time well off zero, so the final check below 0.1 shows that the new
        // clip began from its start.
        sandbox.Host.Advance(0.5);

        Pump(manager.PlayWorldSound(target, Short, speed: 2f));

        Assert.Same(channel, manager.WorldAudioOf(target));
        Assert.Single(target.GetComponents<AudioSource>());
        Assert.Equal(1f, channel.SpatialBlend);
        Assert.Equal(30, channel.Priority);
        Assert.Equal("TestShort", channel.Clip!.Name);
        Assert.True(channel.Time < 0.1f);
    }

    [Fact]
    public void PauseBackgroundMusic_StoppedOrPlaying_SilencesOnlyPlayingAndUnPauseRestores()
    {
        // Nothing plays yet, so the pause must leave the volume at 0.6.
        manager.PauseBackgroundMusic();
        Assert.Equal(0.6f, manager.BackgroundAudio.Volume);

        Pump(manager.PlayBackgroundMusic(Long));
        sandbox.Host.Advance(0.5);
        manager.PauseBackgroundMusic();
        // Pausing mutes by volume and lets playback run on: Time goes from about 0.5 to about 1.0
        // s, with some room for the frames spent loading.
        sandbox.Host.Advance(0.5);

        Assert.Equal(0f, manager.BackgroundAudio.Volume);
        Assert.True(manager.BackgroundAudio.IsPlaying);
        Assert.InRange(manager.BackgroundAudio.Time, 0.9f, 1.1f);
        // A volume set during the pause is the one to come back. The repeated pause must not make
        // the silent 0 the remembered volume.
        manager.BackgroundVolume = 0.3f;
        manager.PauseBackgroundMusic();
        manager.UnPauseBackgroundMusic();
        Assert.Equal(0.3f, manager.BackgroundAudio.Volume);
    }

    [Fact]
    public void Dispose_StopsEveryKindOfChannel()
    {
        var target = new SceneObject("Ball");
        Pump(manager.PlayBackgroundMusic(Long));
        Pump(manager.PlaySingleSound(Long));
        Pump(manager.PlayMultipleSound(Long));
        Pump(manager.PlayWorldSound(target, Long));

        manager.Dispose();

        // The channels are stopped but can still be reached after Dispose, which these reads
        // depend on.
        Assert.False(manager.BackgroundAudio.IsPlaying);
        Assert.False(manager.SingleAudio.IsPlaying);
        Assert.False(manager.MultipleAudio[0].IsPlaying);
        Assert.False(manager.WorldAudioOf(target)!.IsPlaying);
    }

    /// <summary>
    /// Loading needs frames to pass, so the host is stepped until the result is done. The limit
    /// turns a result that stays unfinished into a failed assert instead of a hang. Done covers
    /// failure as well; a test that cares reads Exception.
    /// </summary>
    private void Pump(IAsyncResult result)
    {
        Assert.True(sandbox.Host.RunUntil(() => result.IsDone, 30));
    }
}
