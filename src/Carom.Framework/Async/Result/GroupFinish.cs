using System;
using System.Text;

namespace Carom.Framework.Async.Result;

/// <summary>The finish step of the progress groups: on a later frame, fail with the members' exception texts or succeed.</summary>
internal static class GroupFinish
{
    public static void Schedule(AsyncResult group, Func<IAsyncResult[]> members)
    {
        GroupCompletion.OnLaterFrame(() =>
        {
            IAsyncResult[] all = members();
            var errors = new StringBuilder();
            foreach (IAsyncResult member in all)
            {
                if (!member.IsDone)
                {
                    // A member joined after the finish was scheduled; its own completion finishes the group.
                    return;
                }

                if (member.Exception is { } error)
                {
                    errors.Append(error).Append('\n');
                }
            }

            if (errors.Length > 0)
            {
                group.SetException(errors.ToString());
            }
            else
            {
                group.SetResult(null);
            }
        });
    }
}
