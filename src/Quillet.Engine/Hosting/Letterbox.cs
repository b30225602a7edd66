using System.Numerics;

namespace Quillet.Engine;

/// <summary>Where the 1080×1920 canvas sits in a window: uniform scale, centred, bars on the long side.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / Geometry.CanvasWidth, windowHeight / Geometry.CanvasHeight);
        if (scale <= 0f)
        {
            scale = 1e-3f;
        }

        return new Letterbox(scale, (windowWidth - (Geometry.CanvasWidth * scale)) / 2f, (windowHeight - (Geometry.CanvasHeight * scale)) / 2f);
    }

    /// <summary>Window point to screen canvas point.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>Screen canvas point to window point.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new((canvas.X * Scale) + OffsetX, (canvas.Y * Scale) + OffsetY);
}
