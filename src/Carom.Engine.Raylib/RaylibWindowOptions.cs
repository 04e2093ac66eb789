namespace Carom.Engine.Raylib;

/// <summary>How the native window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Carom";

    public bool Resizable { get; init; } = true;
}
