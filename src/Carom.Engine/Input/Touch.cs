using System.Numerics;

namespace Carom.Engine.Input;

/// <summary>One finger on the screen this frame; positions in window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
