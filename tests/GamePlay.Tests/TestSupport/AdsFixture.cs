using System;
using System.Collections.Generic;
using System.Threading;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Scene;
using Carom.Framework.Async.Execution;
using Carom.Platform.Simulated.Ads;
using Carom.Platform.Simulated.Analytics;
using GamePlay.Game.Ads;
using GamePlay.Game.Player;

namespace GamePlay.Tests.TestSupport;

/// <summary>
/// A fresh headless engine running as a chosen platform, the local advert SDK with settings
/// for tests (valid key and units, quick and certain loads unless changed), fresh player data
/// on a fresh data directory, and the engine log collected.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const string InterstitialUnit = TestAdsSettings.Interstitial;
    public const string RewardedUnit = TestAdsSettings.Rewarded;
    public const string BannerUnit = TestAdsSettings.Banner;
    public static readonly string Key = TestAdsSettings.Key;

    private readonly EngineSandbox sandbox;
    private readonly AdsSettings settings;
    private readonly List<(EngineLogLevel Level, string Text)> log = [];

    public AdsFixture(RuntimePlatform platform = RuntimePlatform.Android, Action<AdsSettings>? configure = null)
    {
        Application.SetPlatformOverride(platform);
        sandbox = new EngineSandbox();
        Executors.Create(true, true);
        settings = TestAdsSettings.Create(configure);
        Sdk.Settings = settings;
        EngineLog.LineWritten += OnLine;
    }

    public HeadlessHost Host => sandbox.Host;

    /// <summary>Ends the program (settings are written) and starts it again on the same data, with the same advert settings.</summary>
    public void Restart()
    {
        sandbox.Restart();
        Executors.Create(true, true);
        Sdk.Settings = settings;
    }

    public MediationSdk Sdk => MediationSdk.Instance;

    public AnalyticsSdk Analytics => AnalyticsSdk.Instance;

    public static UserManager Player => UserManager.Ins;

    /// <summary>Seconds of engine time since the host started.</summary>
    public static double Now => Time.RealtimeSinceStartup;

    public IReadOnlyList<(EngineLogLevel Level, string Text)> Log
    {
        get
        {
            lock (log)
            {
                return log.ToArray();
            }
        }
    }

    /// <summary>Lines of the log that contain <paramref name="fragment"/>.</summary>
    public int LogCount(string fragment)
    {
        int n = 0;
        foreach ((EngineLogLevel _, string text) in Log)
        {
            n += text.Contains(fragment, StringComparison.Ordinal) ? 1 : 0;
        }

        return n;
    }

    /// <summary>Places the analytics logger and, on a phone, waits (a bounded real wait: its check runs on a worker) until it is initialised.</summary>
    public AnalyticsMgr StartAnalytics()
    {
        AnalyticsMgr analytics = new SceneObject("AnalyticsMgr").AddComponent<AnalyticsMgr>();
        Host.Step();
        if (Application.IsMobilePlatform)
        {
            for (int i = 0; i < 2000 && !analytics.IsInitialized; i++)
            {
                Thread.Sleep(1);
                Host.Step();
            }

            if (!analytics.IsInitialized)
            {
                throw new InvalidOperationException("the analytics logger did not initialise");
            }
        }

        return analytics;
    }

    /// <summary>Places the advert facade and runs the frame in which it starts.</summary>
    public AdsMgr StartAds()
    {
        AdsMgr ads = new SceneObject("AdsMgr").AddComponent<AdsMgr>();
        Host.Step();
        return ads;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        double end = Now + seconds;
        while (!condition())
        {
            if (Now >= end)
            {
                return false;
            }

            Host.Step();
        }

        return true;
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        sandbox.Dispose();
        Application.SetPlatformOverride(null);
    }

    private void OnLine(EngineLogLevel level, string text, object? context)
    {
        lock (log)
        {
            log.Add((level, text));
        }
    }
}
