using System;
using System.IO;
using Carom.Engine.Storage;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Game.Player;

/// <summary>
/// Everything about the player that survives a restart. Created once during start-up, before the
/// managers, on its own object that outlives scene changes. On creation every observable item
/// below is loaded from the global preference store and subscribed, so that each later change is
/// written back under the item's name (values out of the game's ranges are clamped once loaded,
/// and so written back): once per write of the engine's settings, at most a second
/// after the first change (see <see cref="SavedItems"/>), and at once by <see cref="Save"/>.
/// Items are replaced by loading: read the property each time rather than keeping the observable
/// from before loading. What the settings store has to tell the player (a save kept aside, a
/// write that failed) is shown in a toast once the game's windows are there. Main thread only.
/// </summary>
[GameStartBeforeManager]
public sealed class UserManager : ComponentSingleton<UserManager>
{
    private Preferences? preferences;
    private SavedItems? saved;

    /// <summary>Number of the current level; 1 at first.</summary>
    public ObservableProperty<int> GameLevel { get; private set; } = new(1);

    /// <summary>Whether the current level's model is a tall one; set when a level is built.</summary>
    public ObservableProperty<bool> CurModelType { get; private set; } = new(false);

    /// <summary>The second tutorial hint has been shown.</summary>
    public ObservableProperty<bool> HasShowGuideTwo { get; private set; } = new(false);

    /// <summary>The first tutorial hint has been shown.</summary>
    public ObservableProperty<bool> HasShowGuideOne { get; private set; } = new(false);

    /// <summary>
    /// The player's money in whole coins; 3000 at first. A 64-bit integer, so that every hit's
    /// coins still count at the largest amounts the game holds (a 32-bit float stops counting
    /// small hits at about 16.7 million); saves from when it was a float are converted before
    /// loading (<see cref="MoneyMigration"/>).
    /// </summary>
    public ObservableProperty<long> GameMoney { get; private set; } = new(3000L);

    /// <summary>Damage upgrades bought; each adds 1 to the damage of every hit.</summary>
    public ObservableProperty<float> DamageUpgradeTimes { get; private set; } = new(0f);

    /// <summary>Income upgrades bought; each adds 1 to the money of every hit.</summary>
    public ObservableProperty<float> MoneyUpgradeTimes { get; private set; } = new(0f);

    /// <summary>Balls bought; sets the next ball's price.</summary>
    public ObservableProperty<float> GenBallTimes { get; private set; } = new(0f);

    /// <summary>Merges bought or rewarded; sets the next merge's price.</summary>
    public ObservableProperty<float> MergeTimes { get; private set; } = new(0f);

    /// <summary>True until the first starting balls have been made on this device.</summary>
    public ObservableProperty<bool> IsFirseOpen { get; private set; } = new(true);

    /// <summary>Vibration setting.</summary>
    public ObservableProperty<bool> OpenShake { get; private set; } = new(true);

    /// <summary>Music setting.</summary>
    public ObservableProperty<bool> OpenMusic { get; private set; } = new(true);

    /// <summary>The level of every ball on the field, in spawn order.</summary>
    public ObservableList<int> LevelBall { get; private set; } = [];

    /// <summary>The hit points of every obstacle of the current level when it was built, in obstacle order.</summary>
    public ObservableList<int> LevelObstacles { get; private set; } = [];

    /// <summary>Sound effects setting (hits, purchases, merges, jingles), apart from the music.</summary>
    public ObservableProperty<bool> OpenSound { get; private set; } = new(true);

    /// <summary>Reduce-motion setting: no camera shake, no sparks or other moving effects.</summary>
    public ObservableProperty<bool> ReduceMotion { get; private set; } = new(false);

    /// <summary>When the game was last seen running, in milliseconds since 1970 on the wall clock (UTC); 0 before the first stamp.</summary>
    public ObservableProperty<long> ClosedAt { get; private set; } = new(0L);

    /// <summary>The income per second when <see cref="ClosedAt"/> was stamped: what the away earnings pay from.</summary>
    public ObservableProperty<double> IncomeAtClose { get; private set; } = new(0d);

    /// <summary>The store the items are loaded from and written to; set once the object exists.</summary>
    public Preferences Preferences => preferences ?? throw new InvalidOperationException("The player data has not been loaded yet.");

    /// <summary>Start hook: creates the player data, which loads it, before any manager runs.</summary>
    [GameStartBeforeManager]
    public static void GameStart() => _ = Ins;

    /// <summary>
    /// Writes every changed item and has the store reach storage now (the end of a level, a quit).
    /// Returns false when that failed; the store has told the log and the player already, keeps
    /// the values and tries again later.
    /// </summary>
    public bool Save()
    {
        if (preferences is null || saved is null)
        {
            return true;
        }

        saved.Commit();
        try
        {
            preferences.Save();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    protected override void Awake()
    {
        JsonTypeResolvers.Add(PlayerDataJsonContext.Default);
        preferences = Preferences.GetGlobalPreferences();
        MoneyMigration.Apply(preferences);
        saved = SavedItems.LoadAndSubscribe(this, preferences);
        Limits.LoadedSaveLimits.Apply(this);
    }

    protected override void Update()
    {
        // Loading happens before any window exists: its news waits for the game's windows.
        if (KeyValueSettings.HasNotices && !GamePlay.Game.State.GameWindows.IsMissing)
        {
            while (KeyValueSettings.TryTakeNotice(out string text))
            {
                GamePlay.Game.State.GameWindows.Current.ShowToast(text);
            }
        }
    }

    /// <summary>Marks an observable property of the player data that is neither loaded nor saved.</summary>
    [AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
    public sealed class IgnoreSaveAttribute : Attribute;
}
