using System;

namespace Carom.Framework.Core;

/// <summary>
/// Marks a start hook that runs after every manager has started: the class carries it, and so
/// does the class's static method that is the hook's body.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class GameStartAfterManagerAttribute : Attribute;
