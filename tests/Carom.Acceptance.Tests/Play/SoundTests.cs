/*
 * Puts a recording output in place of the audio device and checks which clips the played game asks
 * for, how often and at what pitch. A field initialiser installs the recorder before the test body
 * runs, and Dispose hands the device back with Use(null). A typical test begins a level, clears
 * the recorded plays, acts through clicks or game state, steps some frames and then picks out
 * clips by name. Plays and Pitches grow together, one entry a call, so a test that pairs them has
 * to clear both.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Audio;
using Carom.Framework.Services.Audio;
using Carom.Framework.UI.Core;
using GamePlay.Game.Obstacle;
using GamePlay.Game.State;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>What the played game asks the audio output to play.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class SoundTests(PlayedGame game) : IDisposable
{
    private readonly RecordingOutput output = Install();

    public void Dispose() => AudioDevice.Use(null);

    [Fact]
    public void Music_PlaysWhileTheSettingIsOn_StopsWhenToggledOffAndReturnsWhenOn()
    {
        game.Begin(1);
        AudioSource music = AudioManager.Ins.BackgroundAudio;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal("Music", music.Clip!.Name);

        game.Click(PlayedGame.MainWindow, "BtnSetting");
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Setting>() is { Go: not null }, 30), "the settings did not open");
        View? settings = UIManager.Ins.Get<Window_Setting>();
        game.Click(settings, "Bg/BtnMusic");
        game.Advance(0.5);
        Assert.False(PlayedGame.User.OpenMusic.Value);
        Assert.False(music.IsPlaying);

        // The second click also leaves the shared setting on for later tests.
        game.Click(settings, "Bg/BtnMusic");
        game.Advance(0.5);
        Assert.True(music.IsPlaying);
        Assert.Equal("Music", output.Plays.Last(p => p.Source == music).Clip);
    }

    [Fact]
    public void Hits_ManyBallsHitting_TickAtMostOncePerInterval()
    {
        game.Begin(1, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
        float money = PlayedGame.User.GameMoney.Value;
        output.Plays.Clear();
        double start = Carom.Engine.Loop.Time.UnscaledTimeAsDouble;

        game.Advance(4);

        double seconds = Carom.Engine.Loop.Time.UnscaledTimeAsDouble - start;
        int hits = output.Plays.Count(p => p.Clip == "Hit");
        // Hits pay money, which proves that blocks were hit without relying on the sound under
        // test.
        Assert.True(PlayedGame.User.GameMoney.Value > money, "no ball hit a block");
        // At most one tick at the start and one for each full interval after it: an interval of
        // 0.5 s would allow 8 + 1 = 9 in 4.1 s.
        Assert.InRange(hits, 1, (int)(seconds / GameSounds.HitInterval) + 1);
    }

    /// <summary>
    /// Calls within one frame share a tick. Seven frames tick in the first, fourth and seventh, at
    /// 0, 0.09 and 0.18 s; three frames end too early for a second tick.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 20, 1)]
    [InlineData(7, 5, 3)]
    [InlineData(3, 5, 1)]
    public void Hit_CalledEveryFrame_TicksOnceAndThenOnlyAfterTheInterval(int frames, int callsPerFrame, int ticks)
    {
        game.Begin(1, []);
        // Lets the interval of any earlier hit run out, so the first call below is free to tick.
        game.Advance(0.5);
        output.Plays.Clear();

        // 0.03 s frames: a tick at 0, then none before 0.09 s, which is past the interval.
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < callsPerFrame; c++)
            {
                GameSounds.Hit();
            }

            game.Host.Step(0.03f);
        }

        game.Host.RunFrames(2);
        Assert.Equal(ticks, output.Plays.Count(p => p.Clip == "Hit"));
    }

    [Fact]
    public void BuyingABall_PlaysTheBuySound()
    {
        game.Begin(3);
        output.Plays.Clear();

        game.Click(PlayedGame.MainWindow, "BtnAddBall");
        game.Host.RunFrames(3);

        Assert.Single(output.Plays, p => p.Clip == "Buy");
    }

    [Theory]
    [InlineData(true, "Win")]
    [InlineData(false, "Lose")]
    public void LevelEnd_WonOrLost_PlaysItsJingle(bool win, string clip)
    {
        game.Begin(win ? 1 : 4);
        output.Plays.Clear();
        if (win)
        {
            foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
            {
                obstacle.Hp.Value = 0;
            }
        }
        else
        {
            // Left just above zero rather than set to it, so the game's own countdown runs out and
            // ends the level.
            PlayedGame.Context.TimeDown.Value = 0.001f;
        }

        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
        game.Host.RunFrames(3);

        // Comparing the whole filtered list also rejects the other jingle and a second play of the
        // right one, while unrelated clips are ignored.
        Assert.Equal([clip], output.Plays.Where(p => p.Clip is "Win" or "Lose").Select(p => p.Clip));
    }

    [Fact]
    public void HitsInARow_VaryALittleInPitch()
    {
        game.Begin(1, []);
        game.Advance(0.5);
        output.Plays.Clear();
        output.Pitches.Clear();

        for (int i = 0; i < 8; i++)
        {
            GameSounds.Hit();
            // A step slightly longer than the interval lets each of the eight calls tick.
            game.Host.Step(GameSounds.HitInterval + 0.01f);
        }

        // The index is attached before the filter, because Pitches is numbered by all plays and
        // not by hits alone: with another clip at 0 and a hit at 1, the hit's pitch is Pitches[1].
        float[] pitches = [.. output.Plays.Select((p, i) => (p.Clip, Pitch: output.Pitches[i])).Where(p => p.Clip == "Hit").Select(p => p.Pitch)];
        Assert.Equal(8, pitches.Length);
        // Five different values out of eight leave room for chance repeats further apart.
        Assert.True(pitches.Distinct().Count() >= 5, "the hits repeat one pitch: " + string.Join(", ", pitches));
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // The list zipped with itself shifted by one gives seven neighbouring pairs, and no pair
        // may repeat a pitch.
        Assert.All(pitches.Zip(pitches.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void Merge_PlaysTheMergeSound_AndTheSettleWindowAPopAsItAppears()
    {
        game.Begin(3, [1, 1, 2]);
        // Sets the merge price back to its first step, whatever count the shared user carries, so
        // the cost does not stop the click.
        PlayedGame.User.MergeTimes.Value = 0f;
        output.Plays.Clear();

        game.Click(PlayedGame.MainWindow, "BtnMerge");
        game.Host.RunFrames(2);
        Assert.Single(output.Plays, p => p.Clip == "Merge");

        foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
        {
            obstacle.Hp.Value = 0;
        }

        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
        game.Host.RunFrames(3);
        Assert.Single(output.Plays, p => p.Clip == "Popup");
    }

    [Fact]
    public void SoundSwitchedOff_InTheSettings_SilencesTheEffectsButNotTheMusic()
    {
        game.Begin(3, [1, 1, 2]);
        UIManager.Ins.OpenAsync<Window_Setting>(null);
        game.Host.RunUntil(() => UIManager.Ins.Get<Window_Setting>() is { Go: not null }, 30);
        game.Click(UIManager.Ins.Get<Window_Setting>(), "Bg/BtnSound");
        Assert.False(PlayedGame.User.OpenSound.Value);
        UIManager.Ins.Close<Window_Setting>();
        output.Plays.Clear();

        try
        {
            // The steps below would sound a purchase, a merge, a hit and, through the won level,
            // the jingle and the settle window's pop.
            game.Click(PlayedGame.MainWindow, "BtnAddBall");
            game.Click(PlayedGame.MainWindow, "BtnMerge");
            GameSounds.Hit();
            foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
            {
                obstacle.Hp.Value = 0;
            }

            Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
            game.Host.RunFrames(3);

            // Filtering by source rather than by clip name covers any effect, including ones added
            // later.
            Assert.DoesNotContain(output.Plays, p => p.Source != AudioManager.Ins.BackgroundAudio);
            Assert.True(AudioManager.Ins.BackgroundAudio.IsPlaying);
        }
        finally
        {
            // Restored even when an assertion fails, since the shared user would otherwise keep
            // the sound off for later tests.
            PlayedGame.User.OpenSound.Value = true;
        }
    }

    private static RecordingOutput Install()
    {
        var recording = new RecordingOutput();
        AudioDevice.Use(recording);
        return recording;
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(AudioSource Source, string Clip)> Plays { get; } = [];

        public List<float> Pitches { get; } = [];

        public bool IsAudible => false;

        public void Play(AudioSource source)
        {
            // A source without a clip is still recorded, under an empty name, so both lists keep
            // the same length.
            Plays.Add((source, source.Clip?.Name ?? ""));
            // Copied at the moment of the call, as the source may be given another pitch before
            // its next play.
            Pitches.Add(source.Pitch);
        }

        /// <summary>
        /// Pausing, resuming, stopping and refreshing leave no record, so a test judges those by
        /// the source itself, as with music.IsPlaying.
        /// </summary>
        public void Pause(AudioSource source)
        {
        }

        public void Resume(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public void Refresh(AudioSource source)
        {
        }
    }
}
