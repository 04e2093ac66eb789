/*
 * Runs a content update against a local server and watches it through the loading window's view
 * model. The constructor packs one file into the folder layout the server offers, Start prepares
 * the resources in host mode, and ContentUpdate.Start begins the update. Pump then steps engine
 * frames in real time until it is done. One test follows a successful download and its texts, the
 * other a server error.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Carom.Engine.Content.Packages;
using Carom.Engine.Platform;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using GamePlay.Game.State;
using GamePlay.Game.UI;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.UI;

/// <summary>The loading window over a content update from a loopback content server.</summary>
public sealed class ContentUpdateTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();
    /// <summary>
    /// The unique name gives every test instance its own packages and cache, so nothing downloaded
    /// earlier is reused.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-update-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackServer server;

    public ContentUpdateTests()
    {
        Executors.Create(true, true);
        // The packages are packed under a "Linux" folder, so the platform is fixed to match on
        // whatever system the tests run.
        Application.SetPlatformOverride(RuntimePlatform.LinuxPlayer);
        PatchSettings.Launch = new PatchLaunchOptions(PatchPlayMode.Host, null, null);
        string content = Path.Combine(root, "content", "Assets", "Res", "Extra");
        Directory.CreateDirectory(content);
        // 400,000 bytes divided by 1024 is 390.6, the total that the window's text is checked for.
        byte[] blob = new byte[400_000];
        new Random(9).NextBytes(blob);
        File.WriteAllBytes(Path.Combine(content, "blob.bytes"), blob);
        ContentPacker.Pack(Path.Combine(root, "content"), Path.Combine(root, "www", "CDN", "Linux", "v1.0"), 2);
        // Slowing the server down keeps the download going over many frames, so there is progress
        // to report on the way.
        server = new LoopbackServer(Path.Combine(root, "www")) { ThrottleBytes = 8192, PauseMilliseconds = 5 };
    }

    public void Dispose()
    {
        server.Dispose();
        sandbox.Dispose();
        Application.SetPlatformOverride(null);
        try
        {
            // Deletion comes after the server and engine are gone. A file still in use only leaves
            // a temporary folder behind and does not fail the test.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void LoadingWindow_FollowsTheDownload_WithSizesAndSpeed_ThenFinishes()
    {
        PatchRes res = Start(server.Url);
        var wait = new ProgressResult<float>();
        ContentUpdate update = ContentUpdate.Start(res, wait);
        var vm = new Window_LoadingVM(update);
        var details = new List<string>();
        vm.Detail.AddListener(details.Add);
        // The wait is completed only now, with the listener already attached, so the detail texts
        // of the download are collected.
        wait.SetResult(null);

        Pump(() => update.IsDone);

        Assert.Null(update.UpdateError);
        Assert.True(vm.LoadFinish.Value);
        Assert.Equal(1f, vm.LoadProgress.Value);
        Assert.Equal(string.Empty, vm.Detail.Value);
        Assert.Contains(details, d => d.EndsWith("/390.6KB", StringComparison.Ordinal));
        // Matches the amount so far, the total and, after two spaces, the speed.
        Assert.Contains(details, d => System.Text.RegularExpressions.Regex.IsMatch(d, @"^\d*\.\dKB/390\.6KB  \d*\.\d(KB|MB)$"));
        Assert.True(File.Exists(Path.Combine(root, "cache", PatchPackage.CacheManifestFile)));
    }

    [Fact]
    public void FailedUpdate_IsLogged_AndTheLoadingWindowStillFinishes()
    {
        server.FailWith("/version.txt", 503, 100);
        PatchRes res = Start(server.Url);
        ContentUpdate update = ContentUpdate.Start(res, ProgressResult<float>.Void());
        var vm = new Window_LoadingVM(update);

        Pump(() => update.IsDone);

        Assert.Contains("503", update.UpdateError, StringComparison.Ordinal);
        // A failed update still counts as finished for the window; otherwise the player would be
        // stuck on the loading screen.
        Assert.True(vm.LoadFinish.Value);
        Assert.Contains(sandbox.Errors, e => e.Contains("The content update failed", StringComparison.Ordinal));
    }

    private PatchRes Start(string host)
    {
        var res = new PatchRes
        {
            HostServerURL = host,
            ShippedPackageFolder = Path.Combine(root, "no-shipped-package"),
            CacheFolder = Path.Combine(root, "cache"),
        };
        Carom.Framework.Async.Result.IAsyncResult init = res.Init();
        Pump(() => init.IsDone);
        // Confirms that the server is really in use; in another mode the tests would not exercise
        // the download.
        Assert.Equal(PatchPlayMode.Host, res.PlayMode);
        return res;
    }

    /// <summary>
    /// The engine needs its frames stepped and the server needs real time, so the loop does both
    /// and gives up after 15 seconds.
    /// </summary>
    private void Pump(Func<bool> condition)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(15), "not done in time");
            sandbox.Host.Step();
            Thread.Sleep(1);
        }
    }
}
