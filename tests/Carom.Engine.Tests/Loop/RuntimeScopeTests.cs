/*
 * Holds the engine's static state to the lifetime of one HeadlessHost. The Cases table pairs a
 * change with a check for the fresh value, and one theory runs each pair by name: change and check
 * in a first host, dispose it, check again in a second. Separate tests cover event listeners,
 * saved settings, the main thread and the random stream, which need more than one check. The first
 * host is disposed before the second is made, since both work through the same statics.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Carom.Engine.Audio;
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.Storage;
using Carom.Engine.UI;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Tests.Loop;

/// <summary>Two runtimes made one after another in one process: the second sees none of the first's state.</summary>
public sealed class RuntimeScopeTests
{
    // Each case changes one piece of engine state in a running engine and says whether the state
    // is at its fresh value; a case must see its own change first, so it cannot pass by not changing.
    private static readonly Dictionary<string, (Action<HeadlessHost> Change, Func<bool> IsFresh)> Cases = new()
    {
        ["time scale"] = (_ => Time.TimeScale = 0.25f, () => Time.TimeScale == 1f),
        ["fixed step"] = (_ => Time.FixedDeltaTime = 0.05f, () => Time.FixedDeltaTime == 0.02f),
        ["frame count"] = (_ => { }, () => Time.FrameCount == 0),
        ["target frame rate"] = (_ => Application.TargetFrameRate = 30, () => Application.TargetFrameRate == -1),
        ["quit request"] = (_ => Application.Quit(), () => !Application.QuitRequested),
        ["fatal error"] = (_ => FatalError.Report("broken table"), () => !FatalError.HasFailed && FatalError.Message is null),
        ["vibration"] = (_ => { Vibration.Init(); Vibration.Enabled = false; }, () => !Vibration.IsInitialized && Vibration.Enabled),
        ["render scale"] = (_ => RenderScale.ResizeBuffers(0.5f, 0.6f), () => RenderScale.WidthScale == RenderScale.Max && RenderScale.HeightScale == RenderScale.Max),
        ["frame-rate overlay"] = (_ => FrameRateOverlay.Visible = true, () => !FrameRateOverlay.Visible),
        ["held key"] = (HoldKey, () => !UserInput.GetKey(KeyCode.Space) && !UserInput.AnyKey),
        ["pointer position"] = (MovePointer, () => UserInput.MousePosition == Vector2.Zero),
        ["registered command"] = (_ => CommandRegistry.Register("scope-probe", "probe", () => { }), () => !CommandRegistry.IsRegistered("scope-probe") && CommandRegistry.All.Count == 0),
        ["registered scene"] = (_ => SceneManager.Register("scope/probe", _ => { }), () => !SceneManager.CanLoad("scope/probe")),
        ["pending scene load"] = (HoldSceneLoad, () => SceneManager.FindPendingLoad("scope/held") is null),
        ["layer name"] = (_ => Layers.Define(23, "Scope Probe"), () => Layers.NameOf(23).Length == 0 && Layers.FromName("Scope Probe") == -1 && Layers.NameOf(Layers.UI) == "UI"),
        ["palette colour"] = (_ => ColorPalette.Define("green", new Color(0f, 0.5f, 0.2f)), () => ColorPalette.Get("green", Color.Black).Equals(Color.Green)),
        ["voice limit"] = (_ => AudioDevice.MaxVoices = 3, () => AudioDevice.MaxVoices == AudioDevice.DefaultMaxVoices && AudioDevice.Voices.Count == 0),
        ["focused debug field"] = (FocusDebugField, () => DebugGui.FocusedControl == -1),
        ["selected object"] = (SelectButton, () => EventSystem.Current is null && Selectable.AllEnabled.Count == 0 && Canvas.All.Count == 0),
    };

    /// <summary>
    /// The theory gets only the names and looks the delegates up in Cases, so each case runs and is
    /// reported under a readable string. A new entry in the table becomes a test without further
    /// work.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void NewRuntime_AfterAChangeInThePrevious_StartsFresh(string name)
    {
        (Action<HeadlessHost> change, Func<bool> isFresh) = Cases[name];
        using (var first = new HeadlessHost())
        {
            // These frames are themselves the change for the "frame count" case, whose own Change
            // does nothing.
            first.RunFrames(2);
            change(first);
            Assert.False(isFresh(), name + " did not change in the first runtime");
            // Lets the changed state pass through a whole frame, so that the host is disposed with
            // the change in use and not just set.
            first.RunFrames(1);
        }

        using var second = new HeadlessHost();
        // Read before the second host runs a frame; the "frame count" case relies on that, as one
        // step would already make it 1.
        Assert.True(isFresh(), name + " leaked into the next runtime");
    }

    [Fact]
    public void NewRuntime_ListenersOfThePrevious_AreNotCalled()
    {
        int focusCalls = 0, vibrations = 0, scaleChanges = 0;
        using (new HeadlessHost())
        {
            // The handlers are left subscribed on purpose of the test: ending the runtime has to
            // drop them.
            Application.FocusChanged += _ => focusCalls++;
            Vibration.Vibrated += _ => vibrations++;
            RenderScale.Changed += () => scaleChanges++;
        }

        using var second = new HeadlessHost();
        // From here on the three events are set off in the second runtime: focus by the next
        // frame, vibration and scale by direct calls. Any handler that survived would raise its
        // counter.
        second.Backend.HasFocus = false;
        second.RunFrames(1);
        // Needed again, because a new runtime starts with vibration not initialised.
        Vibration.Init();
        Vibration.Vibrate();
        RenderScale.ResizeBuffers(0.5f, 0.5f);

        // Proves that the loss of focus did arrive, so the zero in focusCalls is not just a
        // missing event.
        Assert.False(Application.IsFocused);
        Assert.Equal((0, 0, 0), (focusCalls, vibrations, scaleChanges));
    }

    [Fact]
    public void Settings_NextRuntimeOnAnotherDataFolder_SeesNoneOfThePreviousValuesOrHandlers()
    {
        // Declared before the hosts, so both folders are deleted only after the second host is
        // disposed.
        using var firstDir = new TempDir();
        using var secondDir = new TempDir();
        int commits = 0;
        using (new HeadlessHost(firstDir.Path))
        {
            KeyValueSettings.SetInt("coins", 120);
            KeyValueSettings.AddCommitHandler(() => commits++);
            // Marks work for Save, which then calls the commit handler once. The same pair of
            // calls is repeated in the second runtime, where commits must stay at 1 because the
            // handler is gone.
            KeyValueSettings.MarkPending();
            Assert.True(KeyValueSettings.Save());
            Assert.Equal(1, commits);
        }

        using var second = new HeadlessHost(secondDir.Path);
        KeyValueSettings.MarkPending();
        Assert.True(KeyValueSettings.Save());

        // The value was saved in the first folder, so finding it here would mean it came from
        // memory or from the wrong file.
        Assert.False(KeyValueSettings.HasKey("coins"));
        Assert.Equal(1, commits);
        Assert.StartsWith(secondDir.Path, KeyValueSettings.FilePath, StringComparison.Ordinal);
    }

    [Fact]
    public void MainThread_IsTheThreadThatMadeTheRunningEngine()
    {
        HeadlessHost? elsewhere = null;
        var other = new Thread(() => elsewhere = new HeadlessHost());
        other.Start();
        // Once Join returns, elsewhere is set and its thread has ended. The engine still counts
        // that thread as its main one, so the test thread is not.
        other.Join();
        Assert.False(EngineRuntime.IsMainThread);
        Assert.Same(other, EngineRuntime.MainThread);

        // The runtime must be disposed here before a new one can make this thread the main one.
        elsewhere!.Dispose();
        using var here = new HeadlessHost();
        Assert.True(EngineRuntime.IsMainThread);
        Assert.Same(Thread.CurrentThread, EngineRuntime.MainThread);
    }

    [Fact]
    public void SeededRandom_EachNewRuntime_RepeatsTheSeededStream()
    {
        // Seeded before any host exists: the seed is the one piece of state here that outlives a
        // runtime, and each new host restarts the stream from it.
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

        // With five draws out of a million values each, equal lists cannot plausibly be chance.
        Assert.Equal(firstRun, secondRun);
        Assert.Equal(77, GameRandom.CurrentSeed);
    }

    private static void HoldKey(HeadlessHost host)
    {
        host.Backend.Input.PressKey(KeyCode.Space);
        // The key counts as held only after a frame, and the case is checked right after this
        // method returns.
        host.Step();
    }

    private static void MovePointer(HeadlessHost host)
    {
        host.Backend.Input.MoveTo(120f, 80f);
        host.Step();
    }

    private static void HoldSceneLoad(HeadlessHost host)
    {
        SceneManager.Register("scope/held", _ => { });
        // Blocking the activation keeps the load pending; otherwise it could finish and
        // FindPendingLoad would have nothing to show.
        SceneManager.LoadSceneAsync("scope/held").AllowSceneActivation = false;
        host.Step();
    }

    /// <summary>
    /// Gives the field focus by a click: one frame to get the component going, one to bring the
    /// pointer to (50, 25), inside the 100 by 50 field, and one with the button down, in which
    /// TextField sees the press.
    /// </summary>
    private static void FocusDebugField(HeadlessHost host)
    {
        new SceneObject("Tools").AddComponent<DebugField>();
        host.Step();
        host.Backend.Input.MoveTo(50f, 25f);
        host.Step();
        host.Backend.Input.PressButton();
        host.Step();
    }

    /// <summary>
    /// Fills everything its case checks: the current event system, the list of enabled selectables
    /// and the list of canvases.
    /// </summary>
    private static void SelectButton(HeadlessHost host)
    {
        SceneObject events = new("EventSystem");
        EventSystem system = events.AddComponent<EventSystem>();
        SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        Button button = SceneObject.Create<RectTransform>("Button").AddComponent<Button>();
        host.Step();
        system.SetSelected(button.SceneObject);
        // The case itself does not look at the selection, so it is confirmed here.
        Assert.Same(button.SceneObject, EventSystem.Current?.CurrentSelected);
    }

    private sealed class DebugField : Behaviour
    {
        private string text = string.Empty;

        /// <summary>
        /// TextField keeps no text for the caller; the returned string has to be stored and passed
        /// in again next frame.
        /// </summary>
        protected internal override void Update() => text = DebugGui.TextField(new Rect(0f, 0f, 100f, 50f), text);
    }
}
