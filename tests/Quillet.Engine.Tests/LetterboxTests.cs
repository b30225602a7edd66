/*
 * Checks that the canvas is fitted into windows of several shapes as large as possible, centred
 * and unstretched, and that mapping a point to the window and back returns it.
 */
using System.Numerics;

namespace Quillet.Engine.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1080f)]
    [InlineData(1920f, 1080f)]
    [InlineData(400f, 1200f)]
    public void TheCanvasFitsCentredAndPointsMapBothWays(float width, float height)
    {
        Letterbox box = Letterbox.For(width, height);
        Vector2 topLeft = box.CanvasToWindow(Vector2.Zero);
        Vector2 bottomRight = box.CanvasToWindow(new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight));
        Assert.True(topLeft.X >= -0.01f && topLeft.Y >= -0.01f && bottomRight.X <= width + 0.01f && bottomRight.Y <= height + 0.01f);
        // Opposite margins must be equal, which is what centres the canvas.
        Assert.True(MathF.Abs(topLeft.X - (width - bottomRight.X)) < 0.01f && MathF.Abs(topLeft.Y - (height - bottomRight.Y)) < 0.01f);
        // At least one pair of margins is zero; otherwise the canvas could be larger. A 1080 by
        // 1080 window fills its height and leaves bars at the sides.
        Assert.True(MathF.Abs(topLeft.X) < 0.01f || MathF.Abs(topLeft.Y) < 0.01f);
        Assert.Equal(Geometry.CanvasWidth / Geometry.CanvasHeight, (bottomRight.X - topLeft.X) / (bottomRight.Y - topLeft.Y), 3);
        Vector2 canvasPoint = new(321f, 1234f);
        Vector2 back = box.WindowToCanvas(box.CanvasToWindow(canvasPoint));
        Assert.True(Vector2.Distance(canvasPoint, back) < 0.01f);
    }
}
