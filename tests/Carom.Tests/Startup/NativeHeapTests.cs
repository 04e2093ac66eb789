using System;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class NativeHeapTests
{
    [SkippableFact]
    public void Configure_OnLinuxWithGlibc_TakesTheFixedLimit()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the setting is glibc's");

        // The C library accepts the parameter and the value (it answers 0 to an unknown one):
        // the window's start-up depends on both being right.
        Assert.True(NativeHeap.Configure());
        Assert.True(NativeHeap.Configure());
    }
}
