namespace Carom.Engine.Loop;

/// <summary>A source of real time in seconds; only differences between readings matter.</summary>
public interface IClock
{
    double Now { get; }
}
