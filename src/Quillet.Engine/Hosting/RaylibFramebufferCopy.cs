using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// Copies the window's framebuffer into a render texture on the GPU. Raylib-cs 7.0.2 binds
/// rlBlitFramebuffer without its arguments, so the native function is declared here as the C
/// library exports it.
/// </summary>
internal static partial class RaylibFramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies the whole window (<paramref name="width"/> × <paramref name="height"/> pixels) into <paramref name="target"/>, scaled to its size.</summary>
    public static void CopyScreenTo(RenderTexture2D target, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, target.Texture.Width, target.Texture.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
