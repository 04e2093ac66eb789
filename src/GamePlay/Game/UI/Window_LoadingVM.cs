using System;
using Carom.Framework.Async.Result;
using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace GamePlay.Game.UI;

/// <summary>
/// What the loading window shows: the progress of one loading result, clamped to 0..1, and
/// whether it finished without an error. Progress starts at <see cref="DefaultHideProgress"/>
/// until the first report.
/// </summary>
public sealed class Window_LoadingVM : ViewModel
{
    public Window_LoadingVM(IProgressResult<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        progress.Callbackable().OnProgressCallback(p => LoadProgress.Value = Math.Clamp(p, 0f, 1f));
        progress.Callbackable().OnCallback(r =>
        {
            // A failed load leaves the window up: the main scene entry closes it instead.
            if (r.Exception is null)
            {
                LoadFinish.Value = true;
            }
        });
        if (progress is GamePlay.Game.State.ContentUpdate update)
        {
            update.Detail.AddListener(text => Detail.Value = text);
        }
    }

    /// <summary>A content download's sizes and speed while one runs, shown under the percentage; else empty.</summary>
    public ObservableProperty<string> Detail { get; } = new(string.Empty);

    /// <summary>The progress shown before any report.</summary>
    public float DefaultHideProgress => -1f;

    /// <summary>The latest progress, 0..1, or <see cref="DefaultHideProgress"/> before the first report.</summary>
    public ObservableProperty<float> LoadProgress { get; } = new(-1f);

    /// <summary>True once the followed result completed without an error.</summary>
    public ObservableProperty<bool> LoadFinish { get; } = new(false);
}
