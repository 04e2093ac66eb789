using System;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;

namespace GamePlay.Game.State;

/// <summary>
/// What the loading window follows on entering the main scene: the loading wait and, when the
/// content comes from a content server, the update (the size check, then the download). Its
/// progress is the lesser of the two; <see cref="Detail"/> carries the download's sizes and speed
/// ("1.2MB/3.4MB  512.0KB"). A failed update is logged and the game goes on with the content it
/// has; the result itself never fails because of it.
/// </summary>
public sealed class ContentUpdate : ProgressResult<float>
{
    private float waitProgress;
    private float updateProgress = 1f;
    private bool waitDone;
    private bool updateDone = true;

    private ContentUpdate()
    {
    }

    /// <summary>The download's text while one runs, else empty.</summary>
    public ObservableProperty<string> Detail { get; } = new(string.Empty);

    /// <summary>Done when the update is over (at once when there is none to run), on the main thread.</summary>
    public System.Threading.Tasks.Task UpdateFinished => updateFinished.Task;

    private readonly System.Threading.Tasks.TaskCompletionSource updateFinished = new();

    /// <summary>Why the update failed, or null.</summary>
    public string? UpdateError { get; private set; }

    /// <summary>Starts the update of <paramref name="res"/> (when it is a host-mode content package) beside <paramref name="wait"/>.</summary>
    public static ContentUpdate Start(IRes res, IProgressResult<float> wait)
    {
        ArgumentNullException.ThrowIfNull(res);
        ArgumentNullException.ThrowIfNull(wait);
        var update = new ContentUpdate();
        if (res is PatchRes { PlayMode: PatchPlayMode.Host })
        {
            update.updateDone = false;
            update.updateProgress = 0f;
            update.Check(res);
        }
        else
        {
            LogPackage();
            update.updateFinished.TrySetResult();
        }

        wait.Callbackable().OnProgressCallback(p =>
        {
            update.waitProgress = p;
            update.Report();
        });
        wait.Callbackable().OnCallback(r =>
        {
            if (r.Exception is not null)
            {
                update.SetException(r.Exception);
                return;
            }

            update.waitDone = true;
            update.waitProgress = 1f;
            update.Finish();
        });
        return update;
    }

    private void Check(IRes res)
    {
        IProgressResult<float, string> size = res.CheckDownloadSize();
        size.Callbackable().OnCallback(r =>
        {
            if (r.Exception is not null)
            {
                Failed(r.Exception.Message);
                return;
            }

            if (string.IsNullOrEmpty(r.Result))
            {
                Log.Msg("The content is up to date.");
                Succeeded();
                return;
            }

            Log.Msg("Downloading a content update of", r.Result);
            Detail.Value = "0/" + r.Result;
            IProgressResult<DownloadProgress> download = res.DownloadAssets();
            download.Callbackable().OnProgressCallback(p =>
            {
                updateProgress = p.Progress;
                Detail.Value = p.ToString();
                Report();
            });
            download.Callbackable().OnCallback(d =>
            {
                if (d.Exception is not null)
                {
                    Failed(d.Exception.Message);
                }
                else
                {
                    Log.Msg("The content update is in place.");
                    Succeeded();
                }
            });
        });
    }

    private void Failed(string error)
    {
        UpdateError = error;
        Log.Error("The content update failed; playing with the content on this machine:", error);
        Succeeded();
    }

    private static void LogPackage()
    {
        if (Res.Default is PatchRes { Package.Mounted: { } mounted })
        {
            Log.Msg("Playing content package version", mounted.Manifest.Version);
        }
    }

    private void Succeeded()
    {
        LogPackage();
        updateDone = true;
        updateProgress = 1f;
        Detail.Value = string.Empty;
        updateFinished.TrySetResult();
        Finish();
    }

    private void Report() => UpdateProgress(Math.Min(waitProgress, updateProgress));

    private void Finish()
    {
        Report();
        if (waitDone && updateDone)
        {
            SetResult(null);
        }
    }
}
