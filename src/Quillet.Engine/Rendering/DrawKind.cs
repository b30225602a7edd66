/*
 * Tags each recorded command with the operation behind it; pixel copies, pixel reads and
 * finished-frame copies share one value.
 */
namespace Quillet.Engine;

/// <summary>What a recorded draw command was.</summary>
public enum DrawKind
{
    Rect,
    RectGradient,
    RoundedRect,
    RoundedRectGradient,
    StrokeRoundedRect,
    Circle,
    Ring,
    Polygon,
    Triangle,
    Line,
    Texture,
    Text,
    PushClip,
    PopClip,
    Picture,
    CopyDrawnPixels,
    BlurPass,
    BeginPicture,
    EndPicture,
}
