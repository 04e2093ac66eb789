/*
 * Drives Window_LoadingVM through a ProgressResult the test completes itself, reading the values
 * straight after each call without running a frame.
 */
using System;
using Carom.Framework.Async.Result;
using GamePlay.Game.UI;

namespace GamePlay.Tests.Game.UI;

public sealed class Window_LoadingVMTests
{
    [Fact]
    public void Progress_Reports_ClampedAndFinishedOnSuccess()
    {
        var load = new ProgressResult<float>();
        var vm = new Window_LoadingVM(load);
        Assert.Equal(vm.DefaultHideProgress, vm.LoadProgress.Value);

        load.UpdateProgress(0.4f);
        Assert.Equal(0.4f, vm.LoadProgress.Value);
        // A report above 1 is clamped, and full progress alone does not finish the load: SetResult
        // does.
        load.UpdateProgress(1.7f);
        Assert.Equal(1f, vm.LoadProgress.Value);
        Assert.False(vm.LoadFinish.Value);

        load.SetResult(null);
        Assert.True(vm.LoadFinish.Value);
    }

    [Fact]
    public void Progress_FailedLoad_NeverFinishes()
    {
        var load = new ProgressResult<float>();
        var vm = new Window_LoadingVM(load);

        // A failure also ends the load, yet LoadFinish must stay false.
        load.SetException(new InvalidOperationException("no content"));

        Assert.False(vm.LoadFinish.Value);
    }
}
