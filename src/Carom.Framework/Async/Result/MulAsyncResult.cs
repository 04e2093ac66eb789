using System.Collections.Generic;

namespace Carom.Framework.Async.Result;

/// <summary>
/// A result standing for a group of results: <see cref="Progress"/> is the fraction of members
/// done, and it completes successfully (whatever the members' outcomes) on a frame after the
/// last member finished. A group without members is done at once.
/// </summary>
public class MulAsyncResult : AsyncResult
{
    private readonly List<IAsyncResult> _allProgress = new();

    /// <summary>Creates a non-cancelable group of <paramref name="allProgress"/>.</summary>
    public MulAsyncResult(params IAsyncResult[] allProgress)
        : this(false, allProgress)
    {
    }

    public MulAsyncResult(bool cancelable, params IAsyncResult[] allProgress)
        : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

    /// <summary>The fraction of members done, 0 to 1.</summary>
    public float Progress { get; set; }

    public override bool IsDone => _allProgress.Count == 0 || base.IsDone;

    /// <summary>Adds a member (null is ignored); a group may grow until it has completed.</summary>
    public void AddAsyncResult(IAsyncResult? member)
    {
        if (member is null)
        {
            return;
        }

        _allProgress.Add(member);
        if (!member.IsDone)
        {
            member.Callbackable().OnCallback(_ => RaiseOnProgress());
        }

        // A done member sends no callback; the group must still notice when all are done.
        RaiseOnProgress();
    }

    public void AddAsyncResult(IEnumerable<IAsyncResult>? members)
    {
        if (members is null)
        {
            return;
        }

        foreach (IAsyncResult member in members)
        {
            AddAsyncResult(member);
        }
    }

    private void RaiseOnProgress()
    {
        Progress = CountDone() / (float)_allProgress.Count;
        if (Progress >= 1f)
        {
            GroupCompletion.OnLaterFrame(() =>
            {
                if (CountDone() == _allProgress.Count)
                {
                    SetResult(null);
                }
            });
        }
    }

    private int CountDone()
    {
        int done = 0;
        foreach (IAsyncResult member in _allProgress.ToArray())
        {
            if (member.IsDone)
            {
                done++;
            }
        }

        return done;
    }
}
