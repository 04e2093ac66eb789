using System;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Loop;
using Carom.Framework.Services.Audio;
using GamePlay.Game.State;

namespace Carom.Acceptance.Tests.Play;

/// <summary>A long run keeps its memory: nothing the game does over and over is kept for good.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class MemoryTests(PlayedGame game)
{
    /// <summary>Seconds of game time per frame: long frames keep a long run quick to test.</summary>
    private const float Frame = 2f;

    [Fact]
    public void LongPlayWithSounds_HeapAndWhatItHoldsStayFlat()
    {
        // A level one ball never wins, so the field stays the same and the heap compares like
        // with like; the sounds are what is measured, and more balls would only make the run long.
        game.Begin(400, [1]);
        float longest = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = Frame;
        try
        {
            Play(3000);
            long warm = HeapAfterFullCollection();
            (int Objects, int Channels, int Clips) held = Held();

            // Every frame plays a hit tick, a purchase and the settle jingle: about 45,000 sounds.
            Play(27000);
            long end = HeapAfterFullCollection();

            Assert.True(Time.GameTimeAsDouble >= 30000d, "played " + Time.GameTimeAsDouble + " s");
            Assert.Equal(held, Held());
            Assert.True(end <= warm + (warm / 10), $"the heap grew from {warm} to {end} bytes over 27,000 s of play");
        }
        finally
        {
            Time.MaximumDeltaTime = longest;
        }
    }

    private static (int Objects, int Channels, int Clips) Held() =>
        (EngineRuntime.LiveObjectCount, AudioManager.Ins.MultipleAudio.Count, AudioManager.Ins.LoadedClipCount);

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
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
