using Raylib_cs;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// A depth-only framebuffer of 16-bit texels the sun's view is drawn into, read back by the lit
/// shader through a shadow sampler: filtered, each read blends the comparisons of the four nearest texels;
/// unfiltered, it answers lit or not per texel (the hard stair-stepped edge).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size, bool filtered = true)
    {
        Size = size;
        FramebufferId = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(FramebufferId);
        DepthTextureId = Rlgl.LoadTextureDepth(size, size, false);
        SystemGl.UseDepth16(DepthTextureId, size);
        Rlgl.FramebufferAttach(FramebufferId, DepthTextureId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(FramebufferId);
        Rlgl.DisableFramebuffer();
        Valid &= SystemGl.UseDepthComparison(DepthTextureId, filtered);
        Target = new RenderTexture2D
        {
            Id = FramebufferId,
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = DepthTextureId, Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 },
        };
    }

    /// <summary>The framebuffer as Raylib's render target, so texture mode sets its viewport and size.</summary>
    public RenderTexture2D Target { get; }

    public int Size { get; }

    public uint FramebufferId { get; }

    public uint DepthTextureId { get; }

    /// <summary>False when the driver refused the framebuffer or its comparison; the game then draws without shadows.</summary>
    public bool Valid { get; }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(FramebufferId);
        Rlgl.UnloadTexture(DepthTextureId);
    }
}
