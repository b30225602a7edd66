using Quillet.Core;
using Raylib_cs;

namespace Quillet.Engine.UI;

/// <summary>
/// A blurred copy of what the window shows at one moment: the framebuffer is copied on the GPU,
/// shrunk to a quarter, and run through the separable Gaussian shader across and down twice. The result is
/// a texture the blur panel keeps drawing until it closes, so the cost is paid once per opening.
/// Main thread, inside a frame of the window host.
/// </summary>
internal sealed class BlurredPicture : IDisposable
{
    private const int Downsample = 4;
    private const float Spread = 1.6f;

    private static Shader? shader;
    private static int directionLocation = -1;
    private static bool shaderFailed;

    private RenderTexture2D result;
    private bool disposed;

    private BlurredPicture(RenderTexture2D result, int screenWidth, int screenHeight)
    {
        this.result = result;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public uint TextureId => result.Texture.Id;

    /// <summary>Captures and blurs the picture drawn so far; null when no window is drawing.</summary>
    public static BlurredPicture? Capture()
    {
        if (!Raylib.IsWindowReady() || shaderFailed)
        {
            return null;
        }

        Shader blur = EnsureShader();
        if (shaderFailed)
        {
            return null;
        }

        // The framebuffer has pixels; drawing maps the picture onto logical screen units, which
        // differ from pixels on high-DPI displays.
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        RenderTexture2D full = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(full.Texture, TextureFilter.Bilinear);
        FramebufferCopy.CopyScreenTo(full, w, h);

        int sw = Math.Max(1, w / Downsample), sh = Math.Max(1, h / Downsample);
        RenderTexture2D a = Raylib.LoadRenderTexture(sw, sh);
        RenderTexture2D b = Raylib.LoadRenderTexture(sw, sh);
        Raylib.SetTextureFilter(a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(b.Texture, TextureFilter.Bilinear);

        // Shrink first (bilinear), then blur across and down twice at the small size.
        Pass(full.Texture, Flipped(full), a, null, default);
        for (int i = 0; i < 2; i++)
        {
            Pass(a.Texture, Flipped(a), b, blur, new System.Numerics.Vector2(Spread / sw, 0f));
            Pass(b.Texture, Flipped(b), a, blur, new System.Numerics.Vector2(0f, Spread / sh));
        }

        Raylib.UnloadRenderTexture(full);
        Raylib.UnloadRenderTexture(b);
        return new BlurredPicture(a, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            if (Raylib.IsWindowReady())
            {
                Raylib.UnloadRenderTexture(result);
            }
        }
    }

    private static Rectangle Flipped(RenderTexture2D rt) => new(0, 0, rt.Texture.Width, -rt.Texture.Height);

    private static void Pass(Texture2D from, Rectangle source, RenderTexture2D to, Shader? shaderToUse, System.Numerics.Vector2 direction)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (shaderToUse is Shader s)
        {
            Raylib.BeginShaderMode(s);
            Raylib.SetShaderValue(s, directionLocation, direction, ShaderUniformDataType.Vec2);
        }

        Raylib.DrawTexturePro(from, source, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (shaderToUse != null)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndTextureMode();
    }

    private static Shader EnsureShader()
    {
        if (shader is Shader ready)
        {
            return ready;
        }

        Shader loaded = Raylib.LoadShaderFromMemory(null, BlurShaderSource.Fragment);
        if (!Raylib.IsShaderValid(loaded) || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            shaderFailed = true;
            Log.Warning("The blur shader could not be built; blur panels show a plain tint.");
            return loaded;
        }

        directionLocation = Raylib.GetShaderLocation(loaded, "direction");
        shader = loaded;
        return loaded;
    }
}
