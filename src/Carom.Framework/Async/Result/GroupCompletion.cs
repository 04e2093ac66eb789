using System;
using Carom.Framework.Async.Execution;

namespace Carom.Framework.Async.Result;

/// <summary>
/// How the combined results complete: through a one-frame timer on the main thread, never inside
/// a member's callback. Members may complete on any thread, so the timer is registered from the
/// main thread; the completion re-checks its condition when the timer fires, because members may
/// still be added until then.
/// </summary>
internal static class GroupCompletion
{
    public static void OnLaterFrame(Action complete)
    {
        // A statement body: an expression lambda returning the timer would pick the blocking Func overload.
        Executors.RunOnMainThread(() => { Timer.RegisterFrame(complete); });
    }
}
