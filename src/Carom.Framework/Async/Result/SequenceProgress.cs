using System;
using System.Collections.Generic;

namespace Carom.Framework.Async.Result;

/// <summary>
/// Runs progress results one after another, each made by its factory only when the one before
/// it has finished (failed and cancelled steps count as finished). Progress is (the running
/// step's progress + finished steps) ÷ (finished + waiting + 1). It completes on a frame after
/// the last step ended; with no step it is done at once.
/// </summary>
public class SequenceProgress : ProgressResult<float>
{
    private readonly Queue<Func<IProgressResult<float>>> progressQueue = new();
    private IProgressResult<float>? currentProgress;
    private int finishProgress;

    public SequenceProgress(params Func<IProgressResult<float>>[] factories)
        : this(false, factories)
    {
    }

    public SequenceProgress(bool cancelable, params Func<IProgressResult<float>>[] factories)
        : base(cancelable)
    {
        AddAsyncResult(factories);
    }

    /// <summary>A non-cancelable sequence whose first step is <paramref name="progress"/>, already running.</summary>
    public SequenceProgress(IProgressResult<float> progress, params Func<IProgressResult<float>>[] factories)
        : base(false)
    {
        ArgumentNullException.ThrowIfNull(progress);
        foreach (Func<IProgressResult<float>> factory in factories ?? [])
        {
            if (factory is not null)
            {
                progressQueue.Enqueue(factory);
            }
        }

        // The queue is filled first: a first step that is already done ends at once and must see the rest.
        currentProgress = progress;
        Subscribe(progress);
    }

    public override bool IsDone => currentProgress is null || base.IsDone;

    /// <summary>Queues a step (null is ignored); it starts at once when nothing is running.</summary>
    public void AddAsyncResult(Func<IProgressResult<float>>? factory)
    {
        if (factory is null)
        {
            return;
        }

        progressQueue.Enqueue(factory);
        if (currentProgress is null)
        {
            StartNext();
        }
    }

    public void AddAsyncResult(IEnumerable<Func<IProgressResult<float>>>? factories)
    {
        if (factories is null)
        {
            return;
        }

        foreach (Func<IProgressResult<float>> factory in factories)
        {
            AddAsyncResult(factory);
        }
    }

    private void StartNext()
    {
        if (progressQueue.Count == 0)
        {
            currentProgress = null;
            return;
        }

        IProgressResult<float> step = progressQueue.Dequeue()();
        currentProgress = step;
        Subscribe(step);
    }

    private void Subscribe(IProgressResult<float> step)
    {
        step.Callbackable().OnProgressCallback(_ => RaiseOnProgress(step));
        step.Callbackable().OnCallback(_ => OnStepEnd(step));
    }

    private void RaiseOnProgress(IProgressResult<float> step)
    {
        UpdateProgress((step.Progress + finishProgress) / (finishProgress + progressQueue.Count + 1));
    }

    private void OnStepEnd(IProgressResult<float> step)
    {
        finishProgress++;
        RaiseOnProgress(step);
        if (progressQueue.Count > 0)
        {
            StartNext();
            return;
        }

        GroupCompletion.OnLaterFrame(() =>
        {
            // Steps queued while the last one was ending run before the sequence completes.
            if (progressQueue.Count > 0 && ReferenceEquals(currentProgress, step))
            {
                StartNext();
            }
            else if (ReferenceEquals(currentProgress, step))
            {
                SetResult(null);
            }
        });
    }
}
