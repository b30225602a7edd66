using Raylib_cs;

namespace Quillet.Engine;

/// <summary>A render texture on the GPU. Released on the main thread while the window is open.</summary>
internal sealed class RaylibPicture : RenderPicture
{
    public RaylibPicture(int width, int height)
        : base(width, height)
    {
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    public RenderTexture2D Target { get; }

    protected override void Release()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.UnloadRenderTexture(Target);
        }
    }
}
