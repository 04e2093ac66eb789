using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Support;

/// <summary>A behaviour with no callbacks at all.</summary>
public sealed class Plain : Behaviour;
