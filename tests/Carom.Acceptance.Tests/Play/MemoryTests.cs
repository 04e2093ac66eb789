using System;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Loop;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Services.Audio;
using GamePlay.Game.State;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// A long run keeps its memory: nothing the game does over and over is kept for good. What is
/// counted is what the game holds (objects, sound channels, kept clips, the audio loader's records
/// of its loads), not the process's heap, which the other tests of this process move as they run.
/// </summary>
[Collection(PlayedGameCollection.Name)]
public sealed class MemoryTests(PlayedGame game)
{
    /// <summary>Seconds of game time per frame: long frames keep a long run quick to test.</summary>
    private const float Frame = 2f;

    [Fact]
    public void LongPlayWithSounds_WhatTheGameHoldsStaysTheSame()
    {
        // A level one ball never wins, so the field stays the same; the sounds are what is
        // measured, and more balls would only make the run long.
        game.Begin(400, [1]);
        float longest = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = Frame;
        try
        {
            Play(3000);
            (int Objects, int Channels, int Clips, int Loads) held = Held();

            // Every frame plays a hit tick, a purchase and the settle jingle: about 40,000 sounds.
            Play(27000);

            Assert.True(Time.GameTimeAsDouble >= 30000d, "played " + Time.GameTimeAsDouble + " s");
            Assert.Equal(held, Held());
        }
        finally
        {
            Time.MaximumDeltaTime = longest;
        }
    }

    private static (int Objects, int Channels, int Clips, int Loads) Held()
    {
        AudioManager audio = AudioManager.Ins;
        var loader = Assert.IsType<PatchRes>(audio.ResourceLoader);
        return (EngineRuntime.LiveObjectCount, audio.MultipleAudio.Count, audio.LoadedClipCount, loader.RecordedLoadCount);
    }

    private void Play(double seconds)
    {
        double end = Time.GameTimeAsDouble + seconds;
        while (Time.GameTimeAsDouble < end)
        {
            GameSounds.Hit();
            GameSounds.Buy();
            GameSounds.Settle(true);
            PlayedGame.Context.TimeDown.Value = 30f;
            if (!game.Host.Step(Frame))
            {
                throw new InvalidOperationException("the game quit");
            }
        }
    }
}
