using System;

namespace Carom.Framework.Async.Tasks;

/// <summary>The failures the awaiters and tasks share.</summary>
internal static class TaskNotFinished
{
    public static InvalidOperationException Create() => new("The task is not finished yet");
}
