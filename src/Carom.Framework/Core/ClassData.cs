using System;

namespace Carom.Framework.Core;

/// <summary>A registered class and the attribute it was registered by.</summary>
public sealed record ClassData(ManagerAttribute Attribute, Type Type);
