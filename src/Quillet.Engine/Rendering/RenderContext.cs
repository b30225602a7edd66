using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// What a graphic draws with. Coordinates are the graphic's local units; the context carries the
/// object's transform (including x/y flips, drawn as a perspective squash) and the view onto the
/// screen, so every primitive turns, scales and flips with its object.
/// </summary>
public abstract class RenderContext
{
    /// <summary>Local to world of the object being drawn.</summary>
    public Matrix4x4 Matrix { get; protected internal set; } = Matrix4x4.Identity;

    /// <summary>Product of the group alphas above the object (canvas-group fades).</summary>
    public float GroupAlpha { get; protected internal set; } = 1f;

    /// <summary>
    /// Whether curved shapes fade their edge over a pixel (anti-aliasing without multisampling).
    /// Turn it off for shapes whose edge is hidden or soft anyway (shadows) to save fill work.
    /// </summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>The view drawn through: a camera's projection, or the screen canvas's.</summary>
    public CameraProjection Projection { get; private set; } = CameraProjection.Screen;

    /// <summary>Draws what follows through <paramref name="projection"/> (a camera's pass, or the screen canvases).</summary>
    public virtual void UseProjection(in CameraProjection projection) => Projection = projection;

    /// <summary>Screen pixels per local unit at the object (for picking font sizes and stroke widths).</summary>
    public abstract float PixelsPerUnit { get; }

    /// <summary>True when the object's face points away from the viewer (flipped past 90°).</summary>
    public bool IsBackFacing => (Matrix.M11 * Matrix.M22) - (Matrix.M12 * Matrix.M21) < 0f;

    /// <summary>A colour as it should be drawn here: group alpha applied, darker on a back face.</summary>
    public Color Tint(Color color)
    {
        Color c = color.WithAlpha(color.A * GroupAlpha);
        return IsBackFacing ? c.Shade(0.62f) : c;
    }

    public abstract void FillRect(Rect rect, Color color);

    /// <summary>A rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public abstract void FillRectGradient(Rect rect, Color top, Color bottom);

    public abstract void FillRoundedRect(Rect rect, float radius, Color color);

    /// <summary>A rounded rectangle with a vertical gradient.</summary>
    public abstract void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom);

    /// <summary>The outline of a (rounded) rectangle, <paramref name="width"/> units thick, inside the rectangle.</summary>
    public abstract void StrokeRoundedRect(Rect rect, float radius, float width, Color color);

    public abstract void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A ring between two radii, optionally only an arc (degrees, counter-clockwise from +x).</summary>
    public abstract void FillRing(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0f, float endAngle = 360f);

    /// <summary>A convex polygon, points in order.</summary>
    public abstract void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color);

    public abstract void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A straight stroke with round ends.</summary>
    public abstract void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>A texture stretched over <paramref name="rect"/>; <paramref name="uv"/> selects part of it (0..1, y down).</summary>
    public abstract void DrawTexture(Texture texture, Rect rect, Color tint, Rect? uv = null);

    /// <summary>Draws laid-out text; <paramref name="origin"/> is the local top-left of the layout box.</summary>
    public abstract void DrawText(TextLayout layout, Vector2 origin, float alpha, int maxVisibleCharacters = -1);

    /// <summary>Clips what follows exactly to a local rectangle (also turned, or under a rolled camera), until <see cref="PopClip"/>.</summary>
    public abstract void PushClip(Rect rect);

    public abstract void PopClip();

    /// <summary>Draws what has been batched so far; call it before drawing with the engine's backend directly.</summary>
    public virtual void Flush()
    {
    }

    /// <summary>Screen pixels (window) of a local point.</summary>
    public abstract Vector2 ToScreen(Vector2 local);

    // ---- Offscreen pictures: render targets, framebuffer copies, blur, and what lies under a rectangle ----

    /// <summary>What has been drawn under watched rectangles this frame (see <see cref="DigestUnder"/>).</summary>
    protected DrawnRegions Regions { get; } = new();

    /// <summary>Whether this context can make, fill and blur pictures (false: effects fall back to plain tints).</summary>
    public virtual bool SupportsPictures => false;

    /// <summary>Pixel size of what is being drawn into (the window's framebuffer, or the open picture).</summary>
    public virtual (int Width, int Height) TargetSize => (0, 0);

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels; null when none can be made.</summary>
    public virtual RenderPicture? CreatePicture(int width, int height) => null;

    /// <summary>Copies every pixel drawn so far this frame into <paramref name="target"/> (scaled to its size).</summary>
    public virtual bool CopyDrawnPixels(RenderPicture target) => false;

    /// <summary>
    /// Copies every pixel drawn so far this frame into memory, RGBA with rows from the top,
    /// into <paramref name="pixels"/> (grown as needed). Waits for the frame drawn so far.
    /// </summary>
    public virtual bool ReadDrawnPixels(ref byte[]? pixels, out int width, out int height)
    {
        width = height = 0;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="picture"/> (the target's size) with this frame as it will be shown,
    /// once all of it is drawn; it shows from the next frame. Reading a finished frame costs no
    /// more than showing it, where reading one half drawn waits for the drawing so far.
    /// </summary>
    public virtual bool CopyFinishedFrame(RenderPicture picture) => false;

    /// <summary>
    /// Gives <paramref name="picture"/> new pixels (RGBA, its size, rows from the bottom as a
    /// picture's run; copied). A picture that has never been drawn shows them at once; otherwise
    /// they show from the next frame, so that drawing never waits on the upload.
    /// </summary>
    public virtual bool SetPicturePixels(RenderPicture picture, ReadOnlySpan<byte> rgba) => false;

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="target"/>, scaled, through a separable
    /// Gaussian pass along <paramref name="texelStep"/> (zero: a plain scaled copy).
    /// </summary>
    public virtual bool BlurPass(RenderPicture source, RenderPicture target, Vector2 texelStep) => false;

    /// <summary>
    /// Sends what is drawn from now on into <paramref name="target"/>, cleared to
    /// <paramref name="clear"/>, until <see cref="EndPicture"/> (a subtree or a camera drawn to a
    /// texture). Screen points map to the picture as they map to the window.
    /// </summary>
    public virtual bool BeginPicture(RenderPicture target, Color clear) => false;

    public virtual void EndPicture()
    {
    }

    /// <summary>
    /// Draws a picture over a local rectangle. With <paramref name="screenMapped"/> each point shows
    /// the picture's pixel at the same screen place (a capture of the window); otherwise the whole
    /// picture stretches over the rectangle.
    /// </summary>
    public virtual void DrawPicture(RenderPicture picture, Rect rect, Color tint, bool screenMapped)
    {
    }

    /// <summary>
    /// A digest of everything drawn so far this frame under a local rectangle (by screen bounds), so
    /// an effect can tell whether what lies under it changed. Null when unknown: the first time an
    /// owner asks, when the rectangle moved on screen, or when this context does not follow drawing.
    /// </summary>
    public ulong? DigestUnder(object owner, Rect rect) => Regions.DigestUnder(owner, ScreenBounds(rect));

    /// <summary>Stops following the rectangle of <paramref name="owner"/>.</summary>
    public void StopWatching(object owner) => Regions.Forget(owner);

    /// <summary>Screen-aligned bounds (pixels, y down) of a local rectangle as drawn now.</summary>
    public Rect ScreenBounds(Rect rect)
    {
        Vector2 a = ToScreen(new Vector2(rect.XMin, rect.YMin));
        Vector2 b = ToScreen(new Vector2(rect.XMax, rect.YMax));
        Vector2 c = ToScreen(new Vector2(rect.XMin, rect.YMax));
        Vector2 d = ToScreen(new Vector2(rect.XMax, rect.YMin));
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
