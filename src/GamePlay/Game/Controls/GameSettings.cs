using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Storage;
using Carom.Framework.Observable;

namespace GamePlay.Game.Controls;

/// <summary>
/// The player's choices about the program rather than the game: whether the adverts the player
/// did not ask for stay off, and whether the game pauses while its window is in the background.
/// Kept in the engine's stored settings (they are no secret and no progress), each change
/// written back at once; read afresh for every engine run. Main thread only.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The stored settings' key of the no-ads choice (1 when chosen).</summary>
    public const string NoAdsKey = "Settings.NoAds";

    /// <summary>The stored settings' key of the pause-in-background choice (1 when on).</summary>
    public const string PauseInBackgroundKey = "Settings.PauseInBackground";

    private GameSettings()
    {
        NoAds = Stored(NoAdsKey, false);

        // A phone leaves the game when it is in the background; a desktop window is often
        // just behind another one, where nobody watches the countdown.
        PauseInBackground = Stored(PauseInBackgroundKey, !Application.IsMobilePlatform);
    }

    /// <summary>The settings of the running engine.</summary>
    public static GameSettings Current => EngineRuntime.Services.Get(static () => new GameSettings());

    /// <summary>True once the player turned the adverts off: no banner and no interstitial; rewarded videos stay, the player asks for them.</summary>
    public ObservableProperty<bool> NoAds { get; }

    /// <summary>Whether the game pauses while its window has no focus or is minimised.</summary>
    public ObservableProperty<bool> PauseInBackground { get; }

    private static ObservableProperty<bool> Stored(string key, bool fallback)
    {
        var setting = new ObservableProperty<bool>(KeyValueSettings.HasKey(key) ? KeyValueSettings.GetInt(key) != 0 : fallback);
        setting.AddListenerWithoutCall(on => KeyValueSettings.SetInt(key, on ? 1 : 0));
        return setting;
    }
}
