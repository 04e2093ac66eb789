using Carom.Engine.Audio;
using Carom.Engine.Loop;
using Carom.Framework.Core;
using Carom.Framework.Services.Audio;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Player;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace GamePlay.Game.State;

/// <summary>
/// The game's sounds: the background music follows the player's music setting from start-up on
/// (playing while it is on, stopped when it is turned off), and short effects mark a hit on a
/// block (at most one per <see cref="HitInterval"/>, its pitch varied a little), a purchase, a
/// merge, and a won or lost level with the settle window's appearance; the effects follow the
/// sound setting (<see cref="UserManager.OpenSound"/>), apart from the music.
/// Everything plays through <see cref="AudioManager"/>; where no sound device exists it is silent.
/// </summary>
[GameStartAfterManager]
public static class GameSounds
{
    public const string MusicKey = "Assets/Res/Audio/Music.wav";
    public const string HitKey = "Assets/Res/Audio/Hit.wav";
    public const string BuyKey = "Assets/Res/Audio/Buy.wav";
    public const string WinKey = "Assets/Res/Audio/Win.wav";
    public const string LoseKey = "Assets/Res/Audio/Lose.wav";
    public const string MergeKey = "Assets/Res/Audio/Merge.wav";
    public const string PopupKey = "Assets/Res/Audio/Popup.wav";

    // The hit sound's playback speeds in turn: a little higher or lower each time, so that a
    // stream of hits does not repeat one note. Within about a semitone of the recorded pitch.
    private static readonly float[] HitPitches = [1f, 1.05f, 0.95f, 1.03f, 0.97f, 1.06f, 0.94f, 1.02f];

    /// <summary>Seconds of real time between two hit sounds: many balls hitting at once make one tick, not a roar.</summary>
    public const float HitInterval = 0.08f;

    /// <summary>Start hook: ties the music to the music setting of the loaded player data.</summary>
    [GameStartAfterManager]
    public static void GameStart()
    {
        UserManager.Ins.OpenMusic.AddListener(OnMusicSetting);
    }

    /// <summary>The tick of a ball hitting a block; hits closer together than <see cref="HitInterval"/> stay silent.</summary>
    public static void Hit()
    {
        double now = Time.UnscaledTimeAsDouble;
        Rhythm rhythm = Carom.Engine.Loop.EngineRuntime.Services.Get<Rhythm>();
        // A clock that went back belongs to a new run: the old mark no longer counts.
        if (now >= rhythm.LastHit && now - rhythm.LastHit < HitInterval)
        {
            return;
        }

        if (!EffectsOn)
        {
            return;
        }

        rhythm.LastHit = now;
        float pitch = HitPitches[rhythm.NextPitch];
        rhythm.NextPitch = (rhythm.NextPitch + 1) % HitPitches.Length;
        AudioManager audio = AudioManager.Ins;

        // Once the clip is kept it plays at once, with no load to wait for or report: a hit,
        // which busy play makes a dozen times a second, then makes nothing new.
        if (audio.TryGetLoadedClip(HitKey, out AudioClip? clip))
        {
            audio.PlayMultipleSound(clip, speed: pitch);
            return;
        }

        Report(audio.PlayMultipleSound(HitKey, speed: pitch));
    }

    /// <summary>The speed the next hit sound plays at (1 is as recorded).</summary>
    public static float NextHitPitch => HitPitches[Carom.Engine.Loop.EngineRuntime.Services.Get<Rhythm>().NextPitch];

    public static void Buy() => Effect(BuyKey);

    /// <summary>Two balls merged into one.</summary>
    public static void Merge() => Effect(MergeKey);

    /// <summary>The settle window appears: a pop, then the jingle of a won or lost level.</summary>
    public static void Settle(bool isVictory)
    {
        if (!EffectsOn)
        {
            return;
        }

        Report(AudioManager.Ins.PlayMultipleSound(PopupKey));
        Report(AudioManager.Ins.PlaySingleSound(isVictory ? WinKey : LoseKey));
    }

    private static bool EffectsOn => UserManager.Ins.OpenSound.Value;

    private static void Effect(string key)
    {
        if (EffectsOn)
        {
            Report(AudioManager.Ins.PlayMultipleSound(key));
        }
    }

    private static void OnMusicSetting(bool on)
    {
        AudioManager audio = AudioManager.Ins;
        if (!on)
        {
            audio.StopBackgroundMusic();
            return;
        }

        IAsyncResult play = audio.PlayBackgroundMusic(MusicKey);
        play.Callbackable().OnCallback(_ =>
        {
            // Turned off while the track was loading: the late start must not win.
            if (!UserManager.Ins.OpenMusic.Value)
            {
                AudioManager.Ins.StopBackgroundMusic();
            }
        });
        Report(play);
    }

    private static void Report(IAsyncResult play) => play.Callbackable().OnCallback(result =>
    {
        // A load cancelled because the program stops is no failure of the sound.
        if (result.Exception is { } error && !result.IsCancelled)
        {
            Log.Warning("A sound could not be played: " + error.Message);
        }
    });

    // The hit sound's rhythm in one engine runtime: the next pitch, and when the last hit sounded.
    private sealed class Rhythm
    {
        public int NextPitch;

        public double LastHit = double.NegativeInfinity;
    }
}
