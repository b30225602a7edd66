using System.Numerics;
using Raylib_cs;

namespace Quillet.Engine.UI;

/// <summary>
/// Shows a blurred picture of what lies behind it. The picture is taken and blurred once, the
/// first time the panel draws after it is shown, and reused while it stays up; fading is just
/// <see cref="Opacity"/>. Without a window (headless) it keeps its state and draws nothing.
/// </summary>
public sealed class BlurPanel : Graphic
{
    private BlurredPicture? picture;
    private bool needsCapture = true;
    private float opacity;

    /// <summary>0 shows nothing, 1 the full blur (the panel starts transparent).</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Laid over the blur to settle it into the theme (a soft darkening by default).</summary>
    public Color Overlay { get; set; } = new(0.043f, 0.078f, 0.149f, 0.28f);

    /// <summary>True once a picture has been taken for the current showing.</summary>
    public bool HasPicture => picture != null;

    public void SetOpacity(float value) => Opacity = value;

    /// <summary>Takes a fresh picture at the next draw (the scene behind changed).</summary>
    public void Recapture() => needsCapture = true;

    public override void OnEnable()
    {
        base.OnEnable();
        needsCapture = true;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    public override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    public override void Draw(RenderContext context)
    {
        if (needsCapture)
        {
            // Everything behind the panel has been drawn by now: that is the picture.
            needsCapture = false;
            Release();
            picture = BlurredPicture.Capture();
        }

        float alpha = opacity * Color.A;
        if (alpha <= 0f)
        {
            return;
        }

        Rect rect = LocalRect;
        if (picture != null)
        {
            DrawPicture(context, picture, rect, context.Tint(Color.WithAlpha(alpha)));
        }

        if (Overlay.A > 0f || picture == null)
        {
            Color overlay = picture == null ? Overlay.WithAlpha(MathF.Max(Overlay.A, 0.55f)) : Overlay;
            context.FillRect(rect, context.Tint(overlay.WithAlpha(overlay.A * alpha)));
        }
    }

    private static void DrawPicture(RenderContext context, BlurredPicture pic, Rect rect, Color tint)
    {
        Span<Vector2> corners =
        [
            new(rect.XMin, rect.YMax),
            new(rect.XMin, rect.YMin),
            new(rect.XMax, rect.YMin),
            new(rect.XMax, rect.YMax),
        ];
        Rlgl.SetTexture(pic.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (Vector2 corner in corners)
        {
            Vector2 s = context.ToScreen(corner);

            // The picture is a render texture: its rows run bottom to top.
            Rlgl.TexCoord2f(s.X / pic.ScreenWidth, 1f - (s.Y / pic.ScreenHeight));
            Rlgl.Vertex2f(s.X, s.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Release()
    {
        picture?.Dispose();
        picture = null;
    }
}
