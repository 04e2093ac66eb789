using System.Collections.Generic;

namespace Carom.Framework.Async.Result;

/// <summary>
/// A progress result standing for a group of progress results: its progress is the mean of the
/// members' (a done member counts as 1). On a frame after the last member finished it completes,
/// failing with the texts of the members' exceptions, each followed by a line break, if any failed.
/// </summary>
public class MulProgressResult : ProgressResult<float>
{
    private readonly List<IProgressResult<float>> _allProgress = new();

    /// <summary>Creates a non-cancelable group of <paramref name="allProgress"/>.</summary>
    public MulProgressResult(params IProgressResult<float>[] allProgress)
        : this(false, allProgress)
    {
    }

    public MulProgressResult(bool cancelable, params IProgressResult<float>[] allProgress)
        : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

    /// <summary>A label for the group; the group itself does not read it.</summary>
    public string? Name { get; set; }

    public override bool IsDone => _allProgress.Count == 0 || base.IsDone;

    /// <summary>Adds a member (null is ignored); a group may grow until it has completed.</summary>
    public void AddAsyncResult(IProgressResult<float>? member)
    {
        if (member is null)
        {
            return;
        }

        _allProgress.Add(member);
        if (member.IsDone)
        {
            RaiseOnProgress();
            return;
        }

        member.Callbackable().OnProgressCallback(_ => RaiseOnProgress());
        member.Callbackable().OnCallback(_ => RaiseOnProgress());
    }

    public void AddAsyncResult(IEnumerable<IProgressResult<float>>? members)
    {
        if (members is null)
        {
            return;
        }

        foreach (IProgressResult<float> member in members)
        {
            AddAsyncResult(member);
        }
    }

    private void RaiseOnProgress()
    {
        IProgressResult<float>[] members = _allProgress.ToArray();
        float sum = 0f;
        foreach (IProgressResult<float> member in members)
        {
            sum += member.IsDone ? 1f : member.Progress;
        }

        UpdateProgress(sum / members.Length);
        if (Progress >= 1f && AllDone(members))
        {
            GroupFinish.Schedule(this, () => _allProgress.ToArray());
        }
    }

    private static bool AllDone(IAsyncResult[] members)
    {
        foreach (IAsyncResult member in members)
        {
            if (!member.IsDone)
            {
                return false;
            }
        }

        return true;
    }
}
