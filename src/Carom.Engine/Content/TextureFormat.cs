namespace Carom.Engine.Content;

/// <summary>How a <see cref="Texture"/>'s pixels are laid out.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue and alpha.</summary>
    Rgba32,

    /// <summary>
    /// One byte a pixel: white of that opacity (a font atlas, which the vertex colour tints). A
    /// quarter of the memory of the same picture in RGBA; drawn at about its own size, so backends
    /// make no mipmaps of it.
    /// </summary>
    Coverage8,
}
