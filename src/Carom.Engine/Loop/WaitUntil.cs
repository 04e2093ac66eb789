using System;

namespace Carom.Engine.Loop;

/// <summary>Resumes the routine on the first frame the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    private readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !condition();
}
