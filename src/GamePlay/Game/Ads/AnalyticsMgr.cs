using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Analytics;
using Carom.Engine.Scene;
using Carom.Framework.Async.Execution;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Player;

namespace GamePlay.Game.Ads;

/// <summary>
/// The analytics event logger. On a phone platform it checks the analytics SDK's dependencies
/// when it starts and is initialised once the check is over (whatever it found); elsewhere it
/// never initialises and every event is dropped. Events carry text parameters and always
/// "new_player". Main thread only.
/// </summary>
public sealed class AnalyticsMgr : Behaviour
{
    private readonly Dictionary<string, string> para = new(System.StringComparer.Ordinal);
    private readonly List<AnalyticsParameter> parameters = [];
    private volatile bool initialized;

    /// <summary>The live logger, set when it starts.</summary>
    public static AnalyticsMgr? Instance
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Live>().Instance;
        private set => Carom.Engine.Loop.EngineRuntime.Services.Get<Live>().Instance = value;
    }

    /// <summary>True once the dependency check has finished.</summary>
    public bool IsInitialized => initialized;

    /// <summary>
    /// Logs the event <paramref name="key"/> with the pairs of <paramref name="keyValues"/> in
    /// order (a pair with an empty name is left out; of two with one name the later wins) and
    /// "new_player" ("1" on a first open, "0" after). Nothing is sent inside the Windows or
    /// macOS editor, or before the logger is initialised.
    /// </summary>
    public void LogEvent(string key, IReadOnlyList<(string Name, string Value)> keyValues)
    {
        para.Clear();
        if (keyValues is not null)
        {
            foreach ((string name, string value) in keyValues)
            {
                if (!string.IsNullOrEmpty(name))
                {
                    para[name] = value ?? string.Empty;
                }
            }
        }

        para["new_player"] = UserManager.Ins.IsFirseOpen.Value ? "1" : "0";
        if (Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor)
        {
            return;
        }

        parameters.Clear();
        foreach (KeyValuePair<string, string> entry in para)
        {
            parameters.Add(new AnalyticsParameter(entry.Key, entry.Value));
        }

        if (initialized)
        {
            PlatformNetworks.Analytics.LogEvent(key, parameters);
        }
    }

    /// <summary>Sets an analytics user property once initialised; nothing before.</summary>
    public void LogUserProperty((string Name, string Value) property)
    {
        if (initialized)
        {
            PlatformNetworks.Analytics.SetUserProperty(property.Name, property.Value);
        }
    }

    protected override void Start()
    {
        Instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
        {
            // The check completes on a worker thread; the executor must exist before it does.
            Executors.Create(true, true);
            DependencyCheck check = PlatformNetworks.Analytics.CheckAndFixDependenciesAsync();
            check.Completed += _ => Executors.RunOnMainThread(() => OnDependencies(check.Status));
        }

        StartRoutine(WaitInitialized());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnDependencies(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            Log.Msg("AnalyticsMgr: analytics ready");
            PlatformNetworks.Analytics.SetAnalyticsCollectionEnabled(true);
        }
        else
        {
            Log.Error("AnalyticsMgr: analytics dependencies unavailable: " + status);
        }

        initialized = true;
    }

    private IEnumerator WaitInitialized()
    {
        yield return new WaitUntil(() => initialized);
    }

    // The live one of one engine runtime.
    private sealed class Live
    {
        public AnalyticsMgr? Instance;
    }
}
