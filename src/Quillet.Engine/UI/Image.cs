using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A filled rectangle, rounded rectangle or circle in its colour, or a texture, or procedural art,
/// with an optional outline, soft shadow and vertical gradient.
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in units for <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Drawn stretched over the rectangle, tinted by the colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Part of the texture to draw (0..1, y down); all of it when null.</summary>
    public Rect? TextureRegion { get; set; }

    /// <summary>Draws instead of the plain fill when set.</summary>
    public ImagePainter? Painter { get; set; }

    /// <summary>When set, the fill runs from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>A darker copy drawn offset below the shape (depth), when its alpha is above 0.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0f, -10f);

    /// <summary>Sets shape and radius in one call.</summary>
    public Image Rounded(float radius)
    {
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = radius;
        return this;
    }

    public override void Draw(RenderContext context)
    {
        Rect rect = LocalRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Color tint = context.Tint(Color);
        if (ShadowColor.A > 0f && tint.A > 0f)
        {
            Color shadow = context.Tint(ShadowColor.WithAlpha(ShadowColor.A * Color.A));
            Rect shadowRect = rect with { X = rect.X + ShadowOffset.X, Y = rect.Y + ShadowOffset.Y };

            // The shadow's edge lies under the face or against the table: a hard edge is not seen.
            context.SmoothEdges = false;
            FillShape(context, shadowRect, shadow, null);
            context.SmoothEdges = true;
        }

        if (Painter != null)
        {
            Painter.Paint(context, rect, tint);
        }
        else if (Texture != null)
        {
            context.DrawTexture(Texture, rect, tint, TextureRegion);
        }
        else if (tint.A > 0f)
        {
            FillShape(context, rect, tint, GradientBottom.HasValue ? context.Tint(GradientBottom.Value.WithAlpha(GradientBottom.Value.A * Color.A)) : null);
        }

        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            Color outline = context.Tint(OutlineColor.WithAlpha(OutlineColor.A * Color.A));
            float radius = Shape switch
            {
                ImageShape.RoundedRectangle => CornerRadius,
                ImageShape.Circle => MathF.Min(rect.Width, rect.Height) / 2f,
                _ => 0f,
            };
            context.StrokeRoundedRect(rect, radius, OutlineWidth, outline);
        }
    }

    private void FillShape(RenderContext context, Rect rect, Color color, Color? bottom)
    {
        switch (Shape)
        {
            case ImageShape.Circle:
                context.FillCircle(rect.Center, MathF.Min(rect.Width, rect.Height) / 2f, color);
                break;
            case ImageShape.RoundedRectangle when bottom.HasValue:
                context.FillRoundedRectGradient(rect, CornerRadius, color, bottom.Value);
                break;
            case ImageShape.RoundedRectangle:
                context.FillRoundedRect(rect, CornerRadius, color);
                break;
            default:
                if (bottom.HasValue)
                {
                    context.FillRectGradient(rect, color, bottom.Value);
                }
                else
                {
                    context.FillRect(rect, color);
                }

                break;
        }
    }
}
