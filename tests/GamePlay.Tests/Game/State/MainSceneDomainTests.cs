/*
 * Drives the main scene's entry and exit as a player would meet them: loading window first, game
 * built behind it, main window after the wait. BeginEnter starts the work and returns;
 * game.Advance then moves game time on, while RealTime steps frames against the real clock for
 * work that depends on the network. The cases cover a normal entry, an unreachable content server,
 * a missing game root and leaving again.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Engine.Platform;
using Carom.Framework.Core;
using GamePlay.Game.Controller;
using GamePlay.Game.State;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.State;

public sealed class MainSceneDomainTests : IDisposable
{
    private readonly GameSandbox game = new();
    /// <summary>
    /// The content path is static and outlives a test, so it is remembered here and put back in
    /// Dispose.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        game.Dispose();
    }

    [Fact]
    public void BeginEnter_CoversTheGameRootWithLoadingAndOpensMainAfterTheWait()
    {
        var domain = new MainSceneDomain();
        float start = Carom.Engine.Loop.Time.GameTime;

        domain.BeginEnter(null);

        GameContext? context = Context.GetContext<GameContext>();
        Assert.NotNull(context);
        Assert.Equal(["Window_Loading"], game.Windows.Names);
        Assert.True(domain.IsLoad);
        Assert.NotNull(context.GameRoot.Value);
        Assert.Equal(GameState.Pause, context.GameState.Value);

        // 1.4 seconds is still inside the wait and the next 0.2 passes its end, so the main window
        // must open between 1.4 and 1.6 seconds.
        game.Advance(1.4);
        Assert.Equal(["Window_Loading"], game.Windows.Names);
        Assert.True(context.Get<GameCtrl>() is { IsLevelRunning: true }, "the level is built behind the loading window");

        game.Advance(0.2);
        Assert.Equal(["Window_Loading", "Window_Main"], game.Windows.Names);
        Assert.True(game.Windows.Requests[1].At - start >= MainSceneDomain.LoadingSeconds);
        Assert.Equal(1f, game.Windows.LoadingProgress!.Progress);
    }

    [Fact]
    public void BeginEnter_WhenTheContentServerIsDown_PlaysTheLocalContentAndSaysSoInAToast()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number at which nobody answers, so the connection fails quickly.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // The launch options are static: they are set before Init, and the finally block clears
        // them even when an assertion fails.
        Carom.Framework.Assets.Patch.PatchSettings.Launch = new(Carom.Framework.Assets.Patch.PatchPlayMode.Host, "http://127.0.0.1:" + closedPort, null);
        try
        {
            var res = (Carom.Framework.Assets.Patch.PatchRes)Carom.Framework.Assets.Resources.Res.Default;
            res.ShippedPackageFolder = Path.Combine(game.Engine.DataDir, "no-package");
            res.CacheFolder = Path.Combine(game.Engine.DataDir, "cache");
            Carom.Framework.Async.Result.IAsyncResult init = res.Init();
            var domain = new MainSceneDomain();
            RealTime(() => init.IsDone);
            domain.BeginEnter(null);

            RealTime(() => domain.IsLoad);

            Assert.Equal(["Content update failed: playing the content on this machine"], game.Windows.Toasts);
            // The wording of a refused connection can vary, so either text is accepted.
            Assert.Contains(game.Engine.Errors, e => e.Contains("Connection refused", StringComparison.Ordinal) || e.Contains("Cannot connect", StringComparison.Ordinal));
            Assert.NotNull(Context.GetContext<GameContext>()!.GameRoot.Value);
        }
        finally
        {
            Carom.Framework.Assets.Patch.PatchSettings.Launch = null;
        }
    }

    [Fact]
    public void BeginExit_AfterEntry_UnregistersTheContext()
    {
        var domain = new MainSceneDomain();
        domain.BeginEnter(null);

        domain.BeginExit();

        // Exit has to remove the registered context, or a later lookup would still find the scene
        // that was left.
        Assert.Null(Context.GetContext<GameContext>());
        Assert.False(domain.IsLoad);
    }

    /// <summary>
    /// Steps frames until the condition holds, sleeping a millisecond each time to let other
    /// threads work. After 15 seconds it fails instead of hanging.
    /// </summary>
    private void RealTime(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "not done in time");
            game.Step();
            System.Threading.Thread.Sleep(1);
        }
    }

    [Fact]
    public void BeginEnter_WithoutAGameRootAsset_LeavesIsLoadFalseButStillOpensTheWindows()
    {
        string empty = Path.Combine(game.Engine.DataDir, "empty-content");
        Directory.CreateDirectory(empty);
        // The folder exists but is empty, so loading the game root fails. That is logged with the
        // asset's path, and the windows must open all the same.
        Application.ContentPath = empty;
        var domain = new MainSceneDomain();

        domain.BeginEnter(null);
        game.Advance(1.6);

        Assert.False(domain.IsLoad);
        Assert.Equal(["Window_Loading", "Window_Main"], game.Windows.Names.ToArray());
        Assert.Contains(game.Engine.Errors, e => e.Contains(MainSceneDomain.GameRootPath, StringComparison.Ordinal));
    }
}
