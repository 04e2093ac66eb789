using GamePlay.Game.Controller;

namespace GamePlay.Tests.TestSupport;

/// <summary>A pointer the test holds and releases.</summary>
public sealed class TestPointer : IPointerState
{
    public bool IsHeld { get; set; }

    public bool IsOverUI { get; set; }
}
