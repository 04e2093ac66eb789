/*
 * Plays music, effects and world sounds together and checks which of them the engine still voices
 * and how loudly they are heard. Both tests start their channels one after another through Pump,
 * then read IsPlaying or HeardVolume. The clip lasts 2 s, so a channel found silent has lost its
 * voice and not reached its end.
 */
using System;
using System.Numerics;
using Carom.Engine.Audio;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Services.Audio;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Services.Audio;

/// <summary>The manager's channel priorities and positional sounds as the engine's voices and listener hear them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AudioManagerVoicesTests : IDisposable
{
    private const string Long = "Assets/Res/Audio/TestLong.wav";
    private readonly ContentSandbox sandbox = new();
    private readonly AudioManager manager;

    public AudioManagerVoicesTests()
    {
        Res.DefaultResType = typeof(PatchRes);
        sandbox.WriteBytes(Long, WavCodec.Encode(new short[200], 1, 100));
        manager = AudioManager.Ins;
    }

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void Voices_TwoForThreeChannels_TheMusicKeepsItsVoiceAndAnEffectTakesTheWorldSoundsOne()
    {
        // Music and the world sound fill both voices, so the effect has to displace one. The
        // manager gives music priority 0, effects 20 and world sounds 30, and the highest number
        // yields.
        AudioDevice.MaxVoices = 2;
        var target = new SceneObject("target");
        Pump(manager.PlayBackgroundMusic(Long));
        Pump(manager.PlayWorldSound(target, Long));

        Pump(manager.PlayMultipleSound(Long));

        Assert.True(manager.BackgroundAudio.IsPlaying);
        Assert.True(manager.MultipleAudio[0].IsPlaying);
        Assert.False(manager.WorldAudioOf(target)!.IsPlaying);
    }

    [Fact]
    public void PlayWorldSound_FarFromTheListener_IsHeardFainterThanTheFlatChannels()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        var target = new SceneObject("target");
        // The listener stays at its default position, 10 units away along z; the expected 0.1 is
        // 1/10, while the flat channel ignores distance and keeps 1.
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        Pump(manager.PlaySingleSound(Long));
        Pump(manager.PlayWorldSound(target, Long));

        AudioSource world = manager.WorldAudioOf(target)!;
        Assert.Equal(1f, manager.SingleAudio.HeardVolume);
        Assert.Equal(0.1f, world.HeardVolume, 1e-5f);
    }

    private void Pump(IAsyncResult result) => Assert.True(sandbox.Host.RunUntil(() => result.IsDone, 30));
}
