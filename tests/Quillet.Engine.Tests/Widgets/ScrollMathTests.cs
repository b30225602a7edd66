/*
 * Checks the two conversions between a scroll position, where 1 is the top and 0 the bottom, and a
 * content offset in units, including input out of range.
 */
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class ScrollMathTests
{
    [Theory]
    [InlineData(1f, 1000f, 400f, 0f)]
    [InlineData(0f, 1000f, 400f, 600f)]
    [InlineData(0.5f, 1000f, 400f, 300f)]
    [InlineData(-3f, 1000f, 400f, 600f)]
    [InlineData(7f, 1000f, 400f, 0f)]
    [InlineData(float.NaN, 1000f, 400f, 0f)]
    [InlineData(0f, 300f, 400f, 0f)]
    public void Position_maps_to_a_clamped_content_offset(float normalised, float content, float viewport, float offset)
    {
        // Travel is content minus viewport: 1000 - 400 = 600, so 0.5 gives 300.
        Assert.Equal(offset, ScrollMath.OffsetFor(normalised, content, viewport), 3);
    }

    [Theory]
    [InlineData(0f, 1000f, 400f, 1f)]
    [InlineData(600f, 1000f, 400f, 0f)]
    [InlineData(900f, 1000f, 400f, 0f)]
    [InlineData(-50f, 1000f, 400f, 1f)]
    [InlineData(150f, 1000f, 400f, 0.75f)]
    [InlineData(150f, 200f, 400f, 1f)]
    public void Offset_maps_back_to_a_clamped_position(float offset, float content, float viewport, float normalised)
    {
        // 1 - 150 / 600 = 0.75; content shorter than the window stays at 1.
        Assert.Equal(normalised, ScrollMath.NormalisedFor(offset, content, viewport), 4);
    }
}
