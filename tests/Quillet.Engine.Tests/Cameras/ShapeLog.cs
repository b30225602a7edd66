using System.Numerics;

namespace Quillet.Engine.Tests;

/// <summary>
/// A render context that draws nothing and notes where each filled rectangle and each clip landed
/// on the screen, through the matrix and projection the renderer handed it.
/// </summary>
internal sealed class ShapeLog : RenderContext
{
    public List<(Color Color, Vector2 Centre)> Fills { get; } = [];

    /// <summary>Screen corners of every clip pushed, in push order.</summary>
    public List<Vector2[]> Clips { get; } = [];

    public override float PixelsPerUnit => new Vector2(Matrix.M11, Matrix.M12).Length() * Projection.Zoom;

    public override Vector2 ToScreen(Vector2 local)
    {
        Vector2 world = Vector2.Transform(local, new Matrix3x2(Matrix.M11, Matrix.M12, Matrix.M21, Matrix.M22, Matrix.M41, Matrix.M42));
        return Projection.WorldToScreen(world);
    }

    /// <summary>The screen centre of the one fill drawn in <paramref name="color"/>.</summary>
    public Vector2 CentreOf(Color color) => Assert.Single(Fills, f => f.Color == color).Centre;

    public override void FillRect(Rect rect, Color color) => Fills.Add((color, ToScreen(rect.Center)));

    public override void FillRectGradient(Rect rect, Color top, Color bottom) => FillRect(rect, top);

    public override void FillRoundedRect(Rect rect, float radius, Color color) => FillRect(rect, color);

    public override void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom) => FillRect(rect, top);

    public override void StrokeRoundedRect(Rect rect, float radius, float width, Color color)
    {
    }

    public override void FillCircle(Vector2 center, float radius, Color color)
    {
    }

    public override void FillRing(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0f, float endAngle = 360f)
    {
    }

    public override void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
    }

    public override void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
    }

    public override void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
    }

    public override void DrawTexture(Texture texture, Rect rect, Color tint, Rect? uv = null)
    {
    }

    public override void DrawText(TextLayout layout, Vector2 origin, float alpha, int maxVisibleCharacters = -1)
    {
    }

    public override void PushClip(Rect rect) =>
        Clips.Add([ToScreen(new Vector2(rect.XMin, rect.YMin)), ToScreen(new Vector2(rect.XMax, rect.YMin)), ToScreen(new Vector2(rect.XMax, rect.YMax)), ToScreen(new Vector2(rect.XMin, rect.YMax))]);

    public override void PopClip()
    {
    }
}
