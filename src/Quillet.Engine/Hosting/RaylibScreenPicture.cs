using Quillet.Engine.UI;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// A still copy of what the window shows at one moment, kept on the GPU and drawn back as a
/// textured quad. Main thread, inside a frame of the window host.
/// </summary>
internal sealed class RaylibScreenPicture : IDisposable
{
    private RenderTexture2D texture;
    private bool disposed;

    private RaylibScreenPicture(RenderTexture2D texture, int screenWidth, int screenHeight)
    {
        this.texture = texture;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>Copies the picture drawn so far; null when no window is drawing.</summary>
    public static RaylibScreenPicture? Capture()
    {
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        // The framebuffer has pixels; drawing maps the picture onto logical screen units, which
        // differ from pixels on high-DPI displays.
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RaylibFramebufferCopy.CopyScreenTo(target, w, h);
        return new RaylibScreenPicture(target, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Draws the part of the picture that lay under <paramref name="rect"/> back onto it.</summary>
    public void Draw(RenderContext context, Rect rect, Color tint)
    {
        Span<System.Numerics.Vector2> corners =
        [
            new(rect.XMin, rect.YMax),
            new(rect.XMin, rect.YMin),
            new(rect.XMax, rect.YMin),
            new(rect.XMax, rect.YMax),
        ];
        Rlgl.SetTexture(texture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (System.Numerics.Vector2 corner in corners)
        {
            System.Numerics.Vector2 s = context.ToScreen(corner);

            // A render texture's rows run bottom to top.
            Rlgl.TexCoord2f(s.X / ScreenWidth, 1f - (s.Y / ScreenHeight));
            Rlgl.Vertex2f(s.X, s.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            if (Raylib.IsWindowReady())
            {
                Raylib.UnloadRenderTexture(texture);
            }
        }
    }
}
