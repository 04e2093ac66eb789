using System;
using System.Collections.Generic;
using System.Threading;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;

namespace Carom.Engine.Tests.Loop;

/// <summary>Two runtimes made one after another in one process: the second sees none of the first's state.</summary>
public sealed class RuntimeScopeTests
{
    // Each case changes one piece of engine state in a running engine and says whether the state
    // is at its fresh value; a case must see its own change first, so it cannot pass by not changing.
    private static readonly Dictionary<string, (Action Change, Func<bool> IsFresh)> Cases = new()
    {
        ["time scale"] = (() => Time.TimeScale = 0.25f, () => Time.TimeScale == 1f),
        ["fixed step"] = (() => Time.FixedDeltaTime = 0.05f, () => Time.FixedDeltaTime == 0.02f),
        ["frame count"] = (() => { }, () => Time.FrameCount == 0),
        ["target frame rate"] = (() => Application.TargetFrameRate = 30, () => Application.TargetFrameRate == -1),
        ["quit request"] = (Application.Quit, () => !Application.QuitRequested),
        ["fatal error"] = (() => FatalError.Report("broken table"), () => !FatalError.HasFailed && FatalError.Message is null),
        ["vibration"] = (() => { Vibration.Init(); Vibration.Enabled = false; }, () => !Vibration.IsInitialized && Vibration.Enabled),
        ["render scale"] = (() => RenderScale.ResizeBuffers(0.5f, 0.6f), () => RenderScale.WidthScale == RenderScale.Max && RenderScale.HeightScale == RenderScale.Max),
        ["frame-rate overlay"] = (() => FrameRateOverlay.Visible = true, () => !FrameRateOverlay.Visible),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void NewRuntime_AfterAChangeInThePrevious_StartsFresh(string name)
    {
        (Action change, Func<bool> isFresh) = Cases[name];
        using (var first = new HeadlessHost())
        {
            first.RunFrames(2);
            change();
            Assert.False(isFresh(), name + " did not change in the first runtime");
            first.RunFrames(1);
        }

        using var second = new HeadlessHost();
        Assert.True(isFresh(), name + " leaked into the next runtime");
    }

    [Fact]
    public void NewRuntime_ListenersOfThePrevious_AreNotCalled()
    {
        int focusCalls = 0, vibrations = 0, scaleChanges = 0;
        using (new HeadlessHost())
        {
            Application.FocusChanged += _ => focusCalls++;
            Vibration.Vibrated += _ => vibrations++;
            RenderScale.Changed += () => scaleChanges++;
        }

        using var second = new HeadlessHost();
        second.Backend.HasFocus = false;
        second.RunFrames(1);
        Vibration.Init();
        Vibration.Vibrate();
        RenderScale.ResizeBuffers(0.5f, 0.5f);

        Assert.False(Application.IsFocused);
        Assert.Equal((0, 0, 0), (focusCalls, vibrations, scaleChanges));
    }

    [Fact]
    public void MainThread_IsTheThreadThatMadeTheRunningEngine()
    {
        HeadlessHost? elsewhere = null;
        var other = new Thread(() => elsewhere = new HeadlessHost());
        other.Start();
        other.Join();
        Assert.False(EngineRuntime.IsMainThread);
        Assert.Same(other, EngineRuntime.MainThread);

        elsewhere!.Dispose();
        using var here = new HeadlessHost();
        Assert.True(EngineRuntime.IsMainThread);
        Assert.Same(Thread.CurrentThread, EngineRuntime.MainThread);
    }

    [Fact]
    public void SeededRandom_EachNewRuntime_RepeatsTheSeededStream()
    {
        GameRandom.Seed(77);
        var firstRun = new List<int>();
        using (new HeadlessHost())
        {
            for (int i = 0; i < 5; i++)
            {
                firstRun.Add(GameRandom.Range(0, 1_000_000));
            }
        }

        using var second = new HeadlessHost();
        var secondRun = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            secondRun.Add(GameRandom.Range(0, 1_000_000));
        }

        Assert.Equal(firstRun, secondRun);
        Assert.Equal(77, GameRandom.CurrentSeed);
    }
}
