using System;
using System.Collections;
using System.Globalization;
using Carom.Engine.Commands;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Services.Logging;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Core;

/// <summary>
/// The program's entry component, in the start-up scene. Waking, it makes the patch-based
/// resource object the default and waits for it, then walks the program's classes, creates and
/// starts the managers and enters the main scene domain. Any failure ends start-up at that step
/// and stops the program with one line saying why (<see cref="FatalError"/>); nothing after it runs.
/// </summary>
public sealed class Launch : Behaviour
{
    /// <summary>The domain start-up enters: the main scene.</summary>
    public const int MainSceneDomain = 0;

    /// <summary>What the class walk of the running game's start-up found, once it got that far.</summary>
    public static StartupWalkResult? LastWalk
    {
        get => Progress.Current.Walk;
        private set => Progress.Current.Walk = value;
    }

    /// <summary>True once the running game's start-up has asked for the main scene domain.</summary>
    public static bool Finished
    {
        get => Progress.Current.Finished;
        private set => Progress.Current.Finished = value;
    }

    /// <summary>The render scale chosen from the machine's memory.</summary>
    public static float RenderScaleFor(float memoryGigabytes) => memoryGigabytes < 4f ? 0.4f : memoryGigabytes < 5f ? 0.5f : 0.8f;

    protected override void Awake()
    {
        LastWalk = null;
        Finished = false;
        StartRoutine(CheckDownload());
    }

    protected override void Start()
    {
        float memory = SystemInfo.SystemMemorySize * 0.0009765625f;
        EngineLog.Message("内存:" + memory.ToString(".0", CultureInfo.InvariantCulture));
        float scale = RenderScaleFor(memory);
        RenderScale.ResizeBuffers(scale, scale);
        CommandRegistry.Register("分辨率", string.Empty, (float rate) =>
        {
            RenderScale.ResizeBuffers(rate, rate);
            return "render scale " + RenderScale.WidthScale.ToString(CultureInfo.InvariantCulture);
        });
    }

    private static IEnumerator CheckDownload()
    {
        Res.DefaultResType = typeof(PatchRes);
        IRes res = Res.Default;
        IAsyncResult init = res.Init();
        yield return init.WaitForDone();
        if (init.Exception is not null)
        {
            Fail(init.Exception);
            yield break;
        }

        try
        {
            Vibration.Init();
            _ = SceneObject.Find("UIRoot") ?? throw new InvalidOperationException("Start-up needs the canvas root object \"UIRoot\" in the start-up scene.");
            ParseTypes();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Start-up ends at the failed step: the program stops with one line saying why (the first
    /// failure kept, such as the damaged file that caused it), not with a window and no game.
    /// </summary>
    private static void Fail(Exception error)
    {
        Exception cause = error is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : error;
        FatalError.Report("start-up failed: " + FatalError.OneLine(cause.Message));
    }

    private static void ParseTypes()
    {
        var candidates = StartupWalk.CandidateTypes(ReflectionHelper.GameModule, typeof(Launch).Assembly);
        StartupWalkResult walk = StartupWalk.Run(candidates);
        LastWalk = walk;
        Application.TargetFrameRate = 120;
        DomainManager.Ins.BeginNavTo(MainSceneDomain, null);
        Finished = true;
        IDomain? entered = DomainManager.Ins.CurrentDomain;
        Log.Msg(
            "Start-up: managers " + string.Join(", ", walk.Managers.ConvertAll(m => m.GetType().Name)),
            ConfigManager.Ins.GetAllClassDatas().Count + " config table(s)",
            entered is null ? "no domain " + MainSceneDomain + " to enter" : "entered " + entered.GetType().Name);
    }

    // How far the start-up of one engine runtime got.
    private sealed class Progress
    {
        public StartupWalkResult? Walk;

        public bool Finished;

        public static Progress Current => Carom.Engine.Loop.EngineRuntime.Services.Get<Progress>();
    }
}
