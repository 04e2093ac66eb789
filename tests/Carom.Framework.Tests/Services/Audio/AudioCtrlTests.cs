/*
 * Drives the AudioCtrl singleton on a headless engine host created and disposed with each test.
 * Sources are built in code and assigned to its two fields; the operations then run, and the
 * sources' state is read back.
 */
using System;
using Carom.Engine.Audio;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Framework.Services.Audio;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Audio;

[Collection(GlobalStateCollection.Name)]
public sealed class AudioCtrlTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void PlayBGMAndPlayClip_AssignedSources_LoopMusicAtHalfAndRestartClip()
    {
        AudioCtrl ctrl = AudioCtrl.Ins;
        ctrl.bgm = Source("bgm", 2f);
        ctrl.clip = Source("clip", 1f);
        // Starts as true so that the later False shows PlayClip clearing it.
        ctrl.clip.Loop = true;

        ctrl.PlayBGM();
        ctrl.PlayClip();
        // Takes the 1 s clip midway, so a Time of 0 afterwards means a restart.
        host.Advance(0.5, 0.05f);
        ctrl.PlayClip();

        Assert.True(ctrl.bgm.IsPlaying);
        Assert.True(ctrl.bgm.Loop);
        Assert.Equal(0.5f, ctrl.bgm.Volume);
        Assert.False(ctrl.clip.Loop);
        Assert.Equal(0f, ctrl.clip.Time);
        ctrl.StopBGM();
        ctrl.StopClip();
        Assert.False(ctrl.bgm.IsPlaying);
        Assert.False(ctrl.clip.IsPlaying);
    }

    [Fact]
    public void Operations_UnassignedSources_DoNothing()
    {
        AudioCtrl ctrl = AudioCtrl.Ins;
        ctrl.PlayBGM();
        ctrl.PlayClip();
        ctrl.StopBGM();
        ctrl.StopClip();
        Assert.Null(ctrl.bgm);
    }

    /// <summary>
    /// Clips are silent mono at 100 frames a second: 2 s gives 200 samples.
    /// </summary>
    private static AudioSource Source(string name, float seconds)
    {
        AudioSource source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = new AudioClip(name, new short[(int)(seconds * 100)], 1, 100);
        return source;
    }
}
