using Carom.Engine.Loop;

namespace Carom.Engine.Headless;

/// <summary>A clock that moves only when told to.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds > 0d)
        {
            Now += seconds;
        }
    }
}
