using System.Collections.Generic;
using System.Linq;
using Carom.Engine.Loop;
using Carom.Framework.Async.Result;
using GamePlay.Game.State;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace GamePlay.Tests.TestSupport;

/// <summary>Stands in for the window system: records every window the game asks for, with the game time of the request.</summary>
public sealed class RecordingWindows : IGameWindows
{
    public List<(string Window, float At)> Requests { get; } = [];

    /// <summary>The outcome of every settle window asked for, in order.</summary>
    public List<bool> Settles { get; } = [];

    public List<string> Toasts { get; } = [];

    public IProgressResult<float>? LoadingProgress { get; private set; }

    public IEnumerable<string> Names => Requests.Select(r => r.Window);

    public IAsyncResult OpenLoading(IProgressResult<float> progress)
    {
        LoadingProgress = progress;
        Record("Window_Loading");
        return AsyncResult.Void();
    }

    public void CloseLoading() => Record("Close Window_Loading");

    public void OpenMain() => Record("Window_Main");

    public void OpenSettle(bool isVictory)
    {
        Settles.Add(isVictory);
        Record("Window_Settle");
    }

    public void ShowToast(string text)
    {
        Toasts.Add(text);
        Record("Toast");
    }

    private void Record(string window) => Requests.Add((window, Time.GameTime));
}
