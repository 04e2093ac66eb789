using Carom.Engine.Scene;

namespace Carom.Framework.UI.Component;

/// <summary>A marker that tags a scene object; it has no state or behaviour.</summary>
public sealed class UIMark : Behaviour;
