/*
 * Checks which events and user properties the analytics logger passes on to the simulated SDK, and
 * with which parameters. Two gates are covered: the platform the logger starts on, which decides
 * whether it initialises, and the platform at the time of an event, which can still hold that
 * event back. The fixture sets the first through its constructor, and one test changes the second
 * afterwards with a platform override.
 */
using Carom.Engine.Platform;
using Carom.Engine.Platform.Analytics;
using GamePlay.Game.Ads;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Ads;

public sealed class AnalyticsMgrTests
{
    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public void LogEvent_DropsEmptyNamedPairs_KeepsTheLaterOfTwoNames_AndAlwaysCarriesNewPlayer(bool firstOpen, string newPlayer)
    {
        using var f = new AdsFixture(RuntimePlatform.Android);
        AnalyticsMgr analytics = f.StartAnalytics();
        AdsFixture.Player.IsFirseOpen.Value = firstOpen;

        // The later "top" replaces "shop" but keeps its place ahead of Level, the pair with the
        // empty name vanishes, and new_player is appended last.
        analytics.LogEvent("adv_btn_click", [("Position", "shop"), (string.Empty, "lost"), ("Level", "3"), ("Position", "top")]);
        analytics.LogEvent("adi_show_success", []);

        Assert.Equal(
            [new("Position", "top"), new("Level", "3"), new("new_player", newPlayer)],
            Assert.Single(f.Analytics.EventsNamed("adv_btn_click")).Parameters);
        Assert.Equal([new("new_player", newPlayer)], Assert.Single(f.Analytics.EventsNamed("adi_show_success")).Parameters);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.OSXEditor)]
    public void OffThePhonePlatforms_TheLoggerNeverInitialises_AndDropsEveryEvent(RuntimePlatform platform)
    {
        using var f = new AdsFixture(platform);
        AnalyticsMgr analytics = f.StartAnalytics();

        // Two seconds of frames at 1/60 s, to leave room for an initialisation that starts late.
        f.Host.RunFrames(120);
        analytics.LogEvent("adv_btn_click", [("Level", "1")]);
        analytics.LogUserProperty(("tier", "gold"));

        Assert.False(analytics.IsInitialized);
        Assert.Same(analytics, AnalyticsMgr.Instance);
        // Zero checks shows that the logger did not even begin to initialise, rather than
        // beginning and failing.
        Assert.Equal(0, f.Analytics.DependencyChecks);
        Assert.Empty(f.Analytics.Records);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, false)]
    [InlineData(RuntimePlatform.OSXEditor, false)]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    public void LogEvent_InsideTheWindowsOrMacEditor_SendsNothing(RuntimePlatform runningAs, bool sent)
    {
        using var f = new AdsFixture(RuntimePlatform.Android);
        AnalyticsMgr analytics = f.StartAnalytics();
        // Overridden only after the logger has initialised as on Android, so the outcome depends
        // on the check made for each event.
        Application.SetPlatformOverride(runningAs);

        analytics.LogEvent("adv_btn_click", [("Level", "2")]);

        Assert.Equal(sent ? 1 : 0, f.Analytics.EventsNamed("adv_btn_click").Count);
    }

    [Fact]
    public void AFailedDependencyCheck_IsLogged_StillInitialises_AndLaterEventsReachTheSdk()
    {
        using var f = new AdsFixture(RuntimePlatform.IPhonePlayer);
        // The check reports a failure, yet the logger must log it once and carry on to the
        // initialised state.
        f.Analytics.SimulatedStatus = DependencyStatus.UnavailablePermission;

        AnalyticsMgr analytics = f.StartAnalytics();
        analytics.LogEvent("adv_show_success", [("Level", "0")]);

        Assert.True(analytics.IsInitialized);
        Assert.Equal(1, f.LogCount("UnavailablePermission"));
        Assert.Single(f.Analytics.EventsNamed("adv_show_success"));
    }

    [Fact]
    public void LogUserProperty_BeforeInitialisationIsDropped_AfterItIsSet()
    {
        using var f = new AdsFixture(RuntimePlatform.Android);
        // Added by hand and used at once, before it has initialised. The value is looked up before
        // the second logger starts, so "silver" can only be missing because it was dropped.
        var early = new Carom.Engine.Scene.SceneObject("early").AddComponent<AnalyticsMgr>();
        early.LogUserProperty(("tier", "silver"));
        Assert.Null(f.Analytics.UserProperty("tier"));

        AnalyticsMgr analytics = f.StartAnalytics();
        analytics.LogUserProperty(("tier", "gold"));

        Assert.Equal("gold", f.Analytics.UserProperty("tier"));
        Assert.True(f.Analytics.IsCollectionEnabled);
    }
}
