using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// Offscreen buffers of colour alone. What is drawn into them (the world in depth order, the
/// interface in its order) uses no depth test, so the depth buffer Raylib's render textures carry
/// would only be cleared, every frame, at the cost on a software renderer of a second buffer's
/// worth of memory written, and held for nothing.
/// </summary>
internal static unsafe class ColourTarget
{
    /// <summary>
    /// An offscreen buffer of <paramref name="w"/> x <paramref name="h"/> RGBA pixels. Where the
    /// driver will not take a framebuffer without a depth buffer, Raylib's own render texture.
    /// </summary>
    public static RlRenderTexture Load(int w, int h)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTexture(null, w, h, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
            return RL.LoadRenderTexture(w, h);
        }

        return new RlRenderTexture
        {
            Id = framebuffer,
            Texture = new RlTexture { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 },
        };
    }
}
