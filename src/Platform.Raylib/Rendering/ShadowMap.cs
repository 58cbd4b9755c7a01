using Raylib_cs;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The directional light's depth map: a framebuffer with only a depth texture, loaded and unloaded
/// as a pair. Rendered to and sampled with the same OpenGL conventions, so the stored picture's
/// orientation never matters. Needs an open window; main thread only.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _framebuffer;
    private uint _depth;

    /// <summary>A map of <paramref name="size"/> x <paramref name="size"/> texels.</summary>
    public ShadowMap(int size)
    {
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            throw new InvalidOperationException("No framebuffer for the shadow map.");
        }
        Rlgl.EnableFramebuffer(_framebuffer);
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete || _depth == 0)
        {
            Dispose();
            throw new InvalidOperationException("The shadow map's framebuffer is incomplete.");
        }
    }

    /// <summary>Side in texels.</summary>
    public int Size { get; }

    /// <summary>The framebuffer to draw into.</summary>
    public uint Framebuffer => _framebuffer;

    /// <summary>The depth texture, as a texture the materials can bind.</summary>
    public Texture2D DepthTexture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <inheritdoc />
    public void Dispose()
    {
        if (_depth != 0)
        {
            Rlgl.UnloadTexture(_depth);
            _depth = 0;
        }
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }
    }
}
