/*
 * Runs one named piece of static state through two sandboxes in turn: Seen must be false, Leave
 * sets the state, Seen must be true, and after the first sandbox is disposed Seen must be false in
 * the second. Leave and Seen are parallel switches over the names in States, and a Probe carries
 * references and counts from one runtime to the other. A new case therefore needs its name in
 * States and a branch in both switches. The toast area needs windows to be shown, so it has its
 * own test built on WindowFixture.
 */
using System;
using System.Threading.Tasks;
using Carom.Engine.Content;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using Carom.Framework.Services.Messaging;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using Timer = Carom.Framework.Async.Execution.Timer;

namespace Carom.Framework.Tests.Core;

/// <summary>
/// Two engine runtimes one after the other in one process: what the first leaves in the
/// framework's state is not seen by the second. Each case first shows that its probe does see the
/// state in the runtime that left it, so a probe that could never see anything would fail.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RuntimeScopeTests
{
    // A text among the built-in resources of the real content.
    private const string LoadedKey = "Config/PreferencesSettings";

    /// <summary>
    /// The names are the keys of the switches in Leave and Seen. A name missing from either one
    /// ends in ArgumentOutOfRangeException, so a forgotten branch can't pass unnoticed.
    /// </summary>
    public static TheoryData<string> States =>
    [
        "manager registry",
        "manager setting",
        "singleton",
        "registered context",
        "application context",
        "preference factory",
        "preference store",
        "preferences key",
        "resource facade",
        "loaded resource",
        "configuration cache",
        "log switch",
        "message hub",
        "label lookup",
        "executors disposed",
        "pending timer",
        "recycled list",
    ];

    [Theory]
    [MemberData(nameof(States))]
    public void StateLeftByOneRuntime_IsNotSeenByTheNext(string state)
    {
        // Created outside both sandboxes, because the second runtime must be asked about the very
        // object the first one handed out.
        var probe = new Probe();
        using (var first = new ContentSandbox())
        {
            // Token is still null here, so the cases that compare references answer false without
            // touching the framework. That keeps Res.Default, for example, from being read before
            // Leave has chosen its type.
            Assert.False(Seen(state, probe, first), "a fresh runtime already has the state");
            Leave(state, probe);
            Assert.True(Seen(state, probe, first), "the probe does not see the state in the runtime that left it");
        }

        // Made only after the using block has disposed the first sandbox, so the runtimes follow
        // each other and never overlap.
        using var second = new ContentSandbox();
        Assert.False(Seen(state, probe, second));
    }

    /// <summary>
    /// Shows a toast in each of two fixtures. Area must be null before the first toast of each, and
    /// the second area must be another object that is still alive.
    /// </summary>
    [Fact]
    public void ToastArea_OpenedByOneRuntime_IsNotTheNextOnes()
    {
        View firstArea;
        using (var ui = new WindowFixture(shared: true))
        {
            ui.Register<ToastContent>();
            ui.Register<ToastView>();
            Assert.Null(Toast.Area);
            Task<IProgressResult<float, View>> shown = Toast.Show("first", 40, 5f, fly: false);
            // Two stages must end: the task that yields the progress result, and then the progress
            // result itself. Result is read only once IsCompleted is true, so the read doesn't
            // block the thread that runs the frames.
            Assert.True(ui.Host.RunUntil(() => shown.IsCompleted && shown.Result.IsDone, 30));
            firstArea = Assert.IsType<ToastContent>(Toast.Area);
        }

        using (var ui = new WindowFixture(shared: true))
        {
            ui.Register<ToastContent>();
            ui.Register<ToastView>();
            Assert.Null(Toast.Area);
            Task<IProgressResult<float, View>> shown = Toast.Show("second", 40, 5f, fly: false);
            Assert.True(ui.Host.RunUntil(() => shown.IsCompleted && shown.Result.IsDone, 30));
            Assert.NotSame(firstArea, Toast.Area);
            // A different area is not enough: its scene object must also be live, or the second
            // runtime would hold something already torn down.
            Assert.False(Toast.Area!.Go!.IsDestroyed);
        }
    }

    /// <summary>
    /// Puts one state into the current runtime. Where the state can only be recognised by identity,
    /// the object is kept in probe.Token for Seen to compare.
    /// </summary>
    private static void Leave(string state, Probe probe)
    {
        switch (state)
        {
            case "manager registry":
                ConfigManager.Ins.CheckType(typeof(ConfigManagerTests.GoodTable));
                break;
            case "manager setting":
                ConfigManager.CustomLoadPath = static path => "Variant/" + path;
                break;
            case "singleton":
                MarkSingleton.Ins.Marked = true;
                break;
            case "registered context":
                Context.AddContext("scope probe", new Context());
                break;
            case "application context":
                Context.GetApplicationContext().Set("scope probe", 1);
                break;
            case "preference factory":
                Preferences.Factory = new KeyValuePreferencesFactory();
                break;
            case "preference store":
                probe.Token = Preferences.GetPreferences("scope probe");
                break;
            case "preferences key":
                // Seen compares Key alone, so the value must differ from the key a fresh runtime
                // would give.
                PreferencesSettings.Current = new PreferencesSettings { Key = "ScopeProbeKey123", IV = "ScopeProbeIv4567" };
                break;
            case "resource facade":
                // The type is set before Res.Default is read for the first time in this case, so
                // the facade kept as the token is the one read under that setting.
                Res.DefaultResType = typeof(PatchRes);
                probe.Token = Res.Default;
                break;
            case "loaded resource":
                // Throws when the asset is missing. A null token would make Seen answer false, and
                // the failure would wrongly point at the probe.
                probe.Token = Res.Default.LoadAsset<TextAsset>(LoadedKey) ?? throw new InvalidOperationException("the content has no " + LoadedKey);
                break;
            case "configuration cache":
                probe.Token = ConfigBase.Load<PatchSettings>() ?? throw new InvalidOperationException("the content has no patch settings");
                break;
            case "log switch":
                Log.Prefix = "scope probe ";
                break;
            case "message hub":
                probe.Token = new object();
                // The token is the owner under which the handler is registered, and Seen asks for
                // the registration by that same object.
                Message.DefaultEvent.Register(probe.Token, "scope probe", static () => { });
                break;
            case "label lookup":
                CustomText.GetLanguageStr = static key => key;
                break;
            case "executors disposed":
                Executors.Destroy();
                break;
            case "pending timer":
                // The timer must loop: Seen advances the first runtime by 0.5, which would use up
                // a single shot, and nothing would be left pending to leak into the second
                // runtime.
                Timer.Register(0.1f, () => probe.Fired++, isLooped: true);
                break;
            case "recycled list":
                RecyclableList<int> list = RecyclableList<int>.Create(4);
                // Disposing hands the list back for reuse, and that recycled list is the state
                // under test. The token keeps only its identity.
                list.Dispose();
                probe.Token = list;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "no such case");
        }
    }

    /// <summary>
    /// Tells whether the current runtime shows the state that Leave set. It runs up to three times
    /// per case, so a branch that changes something must leave the state as it found it.
    /// </summary>
    private static bool Seen(string state, Probe probe, ContentSandbox sandbox)
    {
        switch (state)
        {
            case "manager registry":
                return ConfigManager.Ins.GetClassData(typeof(ConfigManagerTests.GoodTable)) is not null;
            case "manager setting":
                return ConfigManager.CustomLoadPath is not null;
            case "singleton":
                return MarkSingleton.Ins.Marked;
            case "registered context":
                return Context.GetContext("scope probe") is not null;
            case "application context":
                return Context.GetApplicationContext().Contains("scope probe");
            case "preference factory":
                return Preferences.Factory is not null;
            case "preference store":
                // The null check comes first, so before Leave has run no store is requested and
                // the answer is false.
                return probe.Token is not null && ReferenceEquals(Preferences.GetPreferences("scope probe"), probe.Token);
            case "preferences key":
                return PreferencesSettings.Current.Key == "ScopeProbeKey123";
            case "resource facade":
                return probe.Token is not null && ReferenceEquals(Res.Default, probe.Token);
            case "loaded resource":
                return probe.Token is not null && ReferenceEquals(Res.Default.LoadAsset<TextAsset>(LoadedKey), probe.Token);
            case "configuration cache":
                return probe.Token is not null && ReferenceEquals(ConfigBase.Load<PatchSettings>(), probe.Token);
            case "log switch":
                return Log.Prefix == "scope probe ";
            case "message hub":
                return probe.Token is not null && Message.DefaultEvent.IsRegistered(probe.Token);
            case "label lookup":
                return CustomText.GetLanguageStr is not null;
            case "executors disposed":
                // The flag is read right after the call, so the case relies on a live executor
                // running the action at once when called from the main thread. If the action was
                // not run, the executors count as disposed.
                bool ran = false;
                Executors.RunOnMainThread(() => ran = true);
                return !ran;
            case "pending timer":
                // Fired keeps its count from the first runtime, so only growth during this advance
                // counts. With a period of 0.1, a live timer has time to fire within 0.5.
                int before = probe.Fired;
                sandbox.Host.Advance(0.5);
                return probe.Fired > before;
            case "recycled list":
                if (probe.Token is null)
                {
                    return false;
                }

                RecyclableList<int> next = RecyclableList<int>.Create(4);
                bool same = ReferenceEquals(next, probe.Token);
                // Gives the list back, so the first runtime still holds a recycled list when it
                // ends. Without this the second runtime would have nothing to inherit and the
                // check would prove nothing.
                next.Dispose();
                return same;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "no such case");
        }
    }

    public sealed class Mark
    {
        public bool Marked { get; set; }
    }

    /// <summary>
    /// Marked starts as false, so a true value can only come from the instance that Leave marked.
    /// </summary>
    public sealed class MarkSingleton : Singleton<Mark>;

    /// <summary>
    /// What one case remembers across both runtimes: an object to compare by identity, and the
    /// number of timer calls so far.
    /// </summary>
    private sealed class Probe
    {
        public object? Token { get; set; }

        public int Fired { get; set; }
    }
}
