using System.Collections.Generic;

namespace Carom.Framework.Async.Result;

/// <summary>
/// A progress group whose members report amounts: its progress is the sum of the members'
/// current amounts (a done member counts with its total) over the sum of their totals. It
/// completes as <see cref="MulProgressResult"/> does.
/// </summary>
public class MulProgressResult<T> : ProgressResult<float>
    where T : IMulProgress
{
    private readonly List<IProgressResult<T>> _allProgress = new();

    /// <summary>Creates a non-cancelable group of <paramref name="allProgress"/>.</summary>
    public MulProgressResult(params IProgressResult<T>[] allProgress)
        : this(false, allProgress)
    {
    }

    public MulProgressResult(bool cancelable, params IProgressResult<T>[] allProgress)
        : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

    public override bool IsDone => _allProgress.Count == 0 || base.IsDone;

    /// <summary>Adds a member (null is ignored); a group may grow until it has completed.</summary>
    public void AddAsyncResult(IProgressResult<T>? member)
    {
        if (member is null)
        {
            return;
        }

        _allProgress.Add(member);
        if (member.IsDone)
        {
            OnMemberDone();
            return;
        }

        member.Callbackable().OnProgressCallback(_ => RaiseOnProgress());
        member.Callbackable().OnCallback(_ => OnMemberDone());
    }

    public void AddAsyncResult(IEnumerable<IProgressResult<T>>? members)
    {
        if (members is null)
        {
            return;
        }

        foreach (IProgressResult<T> member in members)
        {
            AddAsyncResult(member);
        }
    }

    private void RaiseOnProgress()
    {
        float current = 0f;
        float total = 0f;
        foreach (IProgressResult<T> member in _allProgress.ToArray())
        {
            T progress = member.Progress;
            if (progress is null)
            {
                continue;
            }

            current += member.IsDone ? progress.Total : progress.Current;
            total += progress.Total;
        }

        UpdateProgress(total > 0f ? current / total : 0f);
    }

    private void OnMemberDone()
    {
        IProgressResult<T>[] members = _allProgress.ToArray();
        foreach (IProgressResult<T> member in members)
        {
            if (!member.IsDone)
            {
                return;
            }
        }

        GroupFinish.Schedule(this, () => _allProgress.ToArray());
    }
}
