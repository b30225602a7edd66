namespace Quillet.Engine.UI;

/// <summary>
/// The vertical scroll arithmetic: how far content taller than its viewport moves for a normalised
/// position, where 1 shows the top and 0 the bottom.
/// </summary>
public static class ScrollMath
{
    /// <summary>How far the content can travel (0 when it fits).</summary>
    public static float Range(float contentHeight, float viewportHeight) => MathF.Max(0f, contentHeight - viewportHeight);

    /// <summary>Content offset below the top (0 at position 1, the full range at position 0).</summary>
    public static float OffsetFor(float normalised, float contentHeight, float viewportHeight) =>
        (1f - Clamp(normalised)) * Range(contentHeight, viewportHeight);

    /// <summary>The normalised position for an offset below the top; content that fits is always at the top.</summary>
    public static float NormalisedFor(float offset, float contentHeight, float viewportHeight)
    {
        float range = Range(contentHeight, viewportHeight);
        return range <= 0f ? 1f : Clamp(1f - (offset / range));
    }

    public static float Clamp(float normalised) => float.IsNaN(normalised) ? 1f : Math.Clamp(normalised, 0f, 1f);
}
