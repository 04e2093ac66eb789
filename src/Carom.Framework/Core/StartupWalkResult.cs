using System;
using System.Collections.Generic;

namespace Carom.Framework.Core;

/// <summary>What the start-up walk sorted the classes into, each list in walk order.</summary>
public sealed class StartupWalkResult
{
    public List<IManager> Managers { get; } = [];

    public List<Type> BeforeHooks { get; } = [];

    public List<Type> AfterHooks { get; } = [];

    public List<Type> Attributed { get; } = [];
}
