using Carom.Engine.Loop;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>A promise completed by frame routines, which it records so that cancelling it stops them.</summary>
public interface IFramePromise : IPromise
{
    void AddFrameRoutine(Routine routine);
}
