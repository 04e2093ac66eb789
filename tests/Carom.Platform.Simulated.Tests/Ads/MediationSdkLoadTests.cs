/*
 * Exercises loading of rewarded and interstitial units: outcome, timing, refused requests, repeats
 * and the random fill. A test sets rates on the fixture's settings, initialises the SDK, requests
 * a load, then runs frames or time until the result reaches the journal. The journal is cleared
 * wherever earlier events would blur the comparison.
 */
using Carom.Engine.Platform;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

public sealed class MediationSdkLoadTests
{
    /// <summary>
    /// A fill rate of 0 gives NoFill. A failure rate of 1 gives NetworkError even when the fill
    /// rate is 1, so failure wins over fill.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "r.loaded", AdUnitState.Ready)]
    [InlineData(0f, 0f, "r.load-failed:NoFill", AdUnitState.Failed)]
    [InlineData(1f, 1f, "r.load-failed:NetworkError", AdUnitState.Failed)]
    public void LoadRewardedAd_ReportsTheOutcomeAfterTheLoadTime(float fill, float failure, string expected, AdUnitState state)
    {
        using var f = new SdkFixture(s =>
        {
            s.FillRate = fill;
            s.LoadFailureRate = failure;
            s.LoadSeconds = 2f;
        });
        f.Initialise();

        f.Sdk.LoadRewardedAd(SdkFixture.Rewarded);
        // At 1.9 s of the 2 s load time nothing is reported yet; the next 0.2 s passes the mark.
        f.Host.Advance(1.9);
        Assert.Empty(f.Journal);
        Assert.Equal(AdUnitState.Loading, f.Sdk.FindUnit(SdkFixture.Rewarded)!.State);
        f.Host.Advance(0.2);

        Assert.Equal([expected], f.Journal);
        Assert.Equal(state, f.Sdk.FindUnit(SdkFixture.Rewarded)!.State);
        Assert.Equal(state == AdUnitState.Ready, f.Sdk.IsRewardedAdReady(SdkFixture.Rewarded));
        Assert.False(f.Sdk.IsInterstitialReady(SdkFixture.Rewarded));
    }

    [Fact]
    public void Load_BeforeInitialisation_FailsOnALaterFrame()
    {
        using var f = new SdkFixture();

        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        // The failure is not raised inside the call; it arrives within the next two frames.
        Assert.Empty(f.Journal);
        f.Host.RunFrames(2);

        Assert.Equal(["i.load-failed:NotInitialized"], f.Journal);
    }

    [Theory]
    [InlineData("0123456789ABCDEF")]
    [InlineData("")]
    [InlineData(SdkFixture.Rewarded)]
    public void LoadInterstitial_OfAnInvalidOrRewardedUnit_FailsAsAnInvalidUnit(string unit)
    {
        using var f = new SdkFixture();
        f.Initialise();
        // Loading the id as a rewarded ad first makes it a known rewarded unit, and clearing the
        // journal removes that load's own entry.
        if (unit == SdkFixture.Rewarded)
        {
            f.Sdk.LoadRewardedAd(unit);
            f.Host.Advance(1);
            f.Journal.Clear();
        }

        f.Sdk.LoadInterstitial(unit);
        f.Host.RunFrames(2);

        Assert.Equal(["i.load-failed:InvalidAdUnit"], f.Journal);
    }

    [Fact]
    public void Load_WhileLoadingOrLoaded_IsIgnored_AndAFailedUnitLoadsAgain()
    {
        using var f = new SdkFixture(s => s.LoadFailureRate = 1f);
        f.Initialise();

        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Host.Advance(1);
        Assert.Equal(["i.load-failed:NetworkError"], f.Journal);

        f.Sdk.Settings.LoadFailureRate = 0f;
        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Host.Advance(1);
        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Host.Advance(1);

        Assert.Equal(["i.load-failed:NetworkError", "i.loaded"], f.Journal);
        AdUnitStatus unit = f.Sdk.FindUnit(SdkFixture.Interstitial)!;
        // Of four requests, the one made while loading and the one made while loaded do not count,
        // which leaves one failure and one success.
        Assert.Equal(2, unit.LoadCount);
        Assert.Equal(1, unit.FailedLoadCount);
    }

    [Fact]
    public void FillRate_IsRolledOnTheSeededGameRandom()
    {
        string Run()
        {
            using var f = new SdkFixture(s =>
            {
                s.FillRate = 0.5f;
                s.LoadSeconds = 0f;
            });
            f.Initialise();
            // Seeding after initialisation gives both runs the same random sequence from the first
            // load on.
            GameRandom.Seed(1234);
            var outcomes = new System.Text.StringBuilder();
            for (int i = 0; i < 200; i++)
            {
                f.Journal.Clear();
                f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
                f.Host.RunFrames(2);
                outcomes.Append(f.Journal.Contains("i.loaded") ? '1' : '0');
                // A filled unit must be shown and closed to unload it; otherwise the next load
                // would be ignored and recorded as 0.
                if (f.Sdk.IsInterstitialReady(SdkFixture.Interstitial))
                {
                    f.Sdk.ShowInterstitial(SdkFixture.Interstitial);
                    f.Sdk.CurrentAdvert!.Close();
                    f.Host.RunFrames(1);
                }
            }

            return outcomes.ToString();
        }

        string first = Run();
        // Splitting gives one piece more than there are ones: "101" makes 3 pieces, hence 2 fills.
        int filled = first.Split('1').Length - 1;

        // 200 loads at a rate of 0.5 average 100 fills, and 30 either way is over four standard
        // deviations.
        Assert.InRange(filled, 70, 130);
        Assert.Equal(first, Run());
    }
}
