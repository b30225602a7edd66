/*
 * Turns drawing calls into entries of one command list instead of pixels. Most primitives work out
 * screen bounds through ToScreen and go through Add, which stores the command and, while Regions
 * is watching, folds it into the digests; picture operations append to the list directly. DrawTree
 * walks a scene subtree and sets Matrix and GroupAlpha before hooks and graphics run, so each
 * command carries the state it was drawn under. Call BeginFrame before each frame, because
 * commands, clip depth and the open picture persist until then.
 */
using System.Numerics;
using System.Text;
using Quillet.Engine.UI;

namespace Quillet.Engine;

/// <summary>
/// A render context that draws nothing and records every primitive, so headless tests can check
/// what a <c>Draw</c> produced. Points map through the current projection (the screen canvas's
/// unless a camera's is in use) to a screen the canvas's size, times <see cref="Scale"/>. It can make pictures, so effects take their
/// picture path; the pictures hold no pixels.
/// </summary>
public sealed class RecordingRenderContext : RenderContext
{
    private readonly List<DrawCommand> commands = [];
    /// <summary>
    /// Pushes not yet popped; it never drops below zero, because PopClip ignores a pop without a
    /// push.
    /// </summary>
    private int clipDepth;
    /// <summary>
    /// Set between BeginPicture and EndPicture; null means drawing goes to the screen. It is only
    /// referenced here, never disposed.
    /// </summary>
    private RenderPicture? openPicture;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Whether pictures can be made (turn off to test an effect's fallback).</summary>
    public bool PicturesAvailable { get; set; } = true;

    /// <summary>Commands since the last <see cref="BeginFrame"/>.</summary>
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>Pictures made so far (an effect that allocates every frame shows here).</summary>
    public int PicturesCreated { get; private set; }

    public override float PixelsPerUnit
    {
        get
        {
            // The matrix rows are the images of the local x and y axes, so their lengths are the
            // scales and rotation does not change them. With scales 2 and 3, zoom 1 and Scale 2,
            // the result is 3 * 1 * 2 = 6.
            float sx = new Vector2(Matrix.M11, Matrix.M12).Length();
            float sy = new Vector2(Matrix.M21, Matrix.M22).Length();
            return MathF.Max(sx, sy) * Projection.Zoom * Scale;
        }
    }

    public override bool SupportsPictures => PicturesAvailable;

    /// <summary>
    /// Only this size follows the open picture; ToScreen keeps mapping through Projection and
    /// Scale. The casts drop any fraction of a pixel.
    /// </summary>
    public override (int Width, int Height) TargetSize => openPicture is { } p
        ? (p.Width, p.Height)
        : ((int)(Geometry.CanvasWidth * Scale), (int)(Geometry.CanvasHeight * Scale));

    /// <summary>Starts a frame: forgets the commands recorded so far.</summary>
    public void BeginFrame()
    {
        // PicturesCreated is left alone, so it counts over the context's whole life and not per
        // frame.
        commands.Clear();
        clipDepth = 0;
        openPicture = null;
        UseProjection(CameraProjection.Screen);
        // Must run once per frame: it restarts the digests and drops watches not asked about since
        // the previous call.
        Regions.BeginFrame();
    }

    /// <summary>Commands of one kind.</summary>
    public IEnumerable<DrawCommand> OfKind(DrawKind kind) => commands.Where(c => c.Kind == kind);

    /// <summary>
    /// Draws an object and its active subtree as the scene renderer does: parents before children,
    /// group alphas multiplied down, render hooks around the subtree.
    /// </summary>
    public void DrawTree(SceneObject root) => DrawTree(root, root.Parent?.Transform.LocalToWorld ?? Matrix4x4.Identity, Alpha(root.Parent));

    /// <summary>
    /// Goes from local to world by Matrix, then to screen by the projection, and scales last, so
    /// Scale enlarges positions as well as sizes.
    /// </summary>
    public override Vector2 ToScreen(Vector2 local)
    {
        Vector2 world = Vector2.Transform(local, Matrix);
        return Projection.WorldToScreen(world) * Scale;
    }

    public override void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, ScreenBounds(rect), color);

    public override void FillRectGradient(Rect rect, Color top, Color bottom) => Add(DrawKind.RectGradient, ScreenBounds(rect), top, bottom);

    /// <summary>
    /// The radius is not recorded, so calls that differ only in it give equal commands.
    /// </summary>
    public override void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, ScreenBounds(rect), color);

    public override void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom) => Add(DrawKind.RoundedRectGradient, ScreenBounds(rect), top, bottom);

    public override void StrokeRoundedRect(Rect rect, float radius, float width, Color color) => Add(DrawKind.StrokeRoundedRect, ScreenBounds(rect), color);

    public override void FillCircle(Vector2 center, float radius, Color color) => Add(DrawKind.Circle, ScreenBounds(Rect.FromCenter(center, new Vector2(radius * 2f))), color);

    /// <summary>
    /// The bounds are those of the full outer disc even for a partial arc; inner radius and angles
    /// are not recorded.
    /// </summary>
    public override void FillRing(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0, float endAngle = 360) =>
        Add(DrawKind.Ring, ScreenBounds(Rect.FromCenter(center, new Vector2(outerRadius * 2f))), color);

    public override void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Add(DrawKind.Polygon, Bounds(points), color);

    public override void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> points = [a, b, c];
        Add(DrawKind.Triangle, Bounds(points), color);
    }

    /// <summary>
    /// The bounds span the two end points only and leave the width out, so a level line has a box
    /// of zero height.
    /// </summary>
    public override void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Span<Vector2> points = [from, to];
        Add(DrawKind.Line, Bounds(points), color);
    }

    public override void DrawTexture(Texture texture, Rect rect, Color tint, Rect? uv = null) =>
        Add(DrawKind.Texture, ScreenBounds(rect), tint, texture: texture);

    public override void DrawText(TextLayout layout, Vector2 origin, float alpha, int maxVisibleCharacters = -1)
    {
        var text = new StringBuilder();
        foreach (PlacedGlyph g in layout.Glyphs)
        {
            // The limit compares source character positions, not the number of glyphs placed; a
            // negative limit keeps them all.
            if (maxVisibleCharacters < 0 || g.CharIndex < maxVisibleCharacters)
            {
                // A code point above U+FFFF becomes two chars, so the text can be longer than the
                // glyph count.
                text.Append(char.ConvertFromUtf32(g.Codepoint));
            }
        }

        // The origin is the top edge with y up: origin y 100 and content height 20 give a box
        // starting at y 80. It covers the whole layout even when fewer characters are visible.
        Rect box = new(origin.X, origin.Y - layout.ContentHeight, layout.ContentWidth, layout.ContentHeight);
        Color color = layout.Settings.Color.WithAlpha(layout.Settings.Color.A * alpha);
        Add(DrawKind.Text, ScreenBounds(box), color, text: text.ToString());
    }

    public override void PushClip(Rect rect)
    {
        clipDepth++;
        // Nothing is cut: later commands keep their full bounds. Clips stay out of the digests,
        // since they paint nothing themselves.
        Add(DrawKind.PushClip, ScreenBounds(rect), Color.White, digest: false);
    }

    public override void PopClip()
    {
        if (clipDepth > 0)
        {
            clipDepth--;
            Add(DrawKind.PopClip, default, Color.White, digest: false);
        }
    }

    public override RenderPicture? CreatePicture(int width, int height)
    {
        // A refused request returns before the counter, so PicturesCreated counts only pictures
        // really handed out.
        if (!PicturesAvailable || width <= 0 || height <= 0)
        {
            return null;
        }

        PicturesCreated++;
        return new RecordedPicture(width, height);
    }

    public override bool CopyDrawnPixels(RenderPicture target)
    {
        // Only pictures made by a recording context are accepted; the caller sees false for
        // others, as for disposed ones.
        if (target is not RecordedPicture || target.IsDisposed)
        {
            return false;
        }

        commands.Add(new DrawCommand(DrawKind.CopyDrawnPixels, default, Color.White, Matrix, GroupAlpha) { Picture = target });
        return true;
    }

    public override bool ReadDrawnPixels(ref byte[]? pixels, out int width, out int height)
    {
        width = height = 0;
        if (!PicturesAvailable || openPicture != null)
        {
            return false;
        }

        (width, height) = TargetSize;
        int bytes = width * height * 4;
        // The caller's buffer is reused when large enough, and then keeps its old bytes; a 100 by
        // 50 target needs 20000. It may be longer than the image, so rely on width and height.
        if (pixels == null || pixels.Length < bytes)
        {
            pixels = new byte[bytes];
        }

        // Picture stays null here, which tells a read apart from a copy of the same kind.
        commands.Add(new DrawCommand(DrawKind.CopyDrawnPixels, default, Color.White, Matrix, GroupAlpha));
        return true;
    }

    public override bool CopyFinishedFrame(RenderPicture picture)
    {
        if (picture is not RecordedPicture || picture.IsDisposed || openPicture != null)
        {
            return false;
        }

        commands.Add(new DrawCommand(DrawKind.CopyDrawnPixels, default, Color.White, Matrix, GroupAlpha) { Picture = picture });
        return true;
    }

    /// <summary>
    /// Only checks the arguments and records no command; a 4 by 4 picture needs at least 64 bytes.
    /// </summary>
    public override bool SetPicturePixels(RenderPicture picture, ReadOnlySpan<byte> rgba) =>
        picture is RecordedPicture && !picture.IsDisposed && rgba.Length >= picture.Width * picture.Height * 4;

    public override bool BlurPass(RenderPicture source, RenderPicture target, Vector2 texelStep)
    {
        if (source is not RecordedPicture || target is not RecordedPicture || source.IsDisposed || target.IsDisposed)
        {
            return false;
        }

        commands.Add(new DrawCommand(DrawKind.BlurPass, default, Color.White, Matrix, GroupAlpha) { Picture = source, Target = target, TexelStep = texelStep });
        return true;
    }

    public override bool BeginPicture(RenderPicture target, Color clear)
    {
        // Pictures do not nest: a second begin returns false and leaves the first one open.
        if (target is not RecordedPicture || openPicture != null)
        {
            return false;
        }

        openPicture = target;
        commands.Add(new DrawCommand(DrawKind.BeginPicture, default, clear, Matrix, GroupAlpha) { Picture = target });
        return true;
    }

    public override void EndPicture()
    {
        if (openPicture != null)
        {
            // Recorded before the field is cleared, because the command carries the picture being
            // closed.
            commands.Add(new DrawCommand(DrawKind.EndPicture, default, Color.White, Matrix, GroupAlpha) { Picture = openPicture });
            openPicture = null;
        }
    }

    public override void DrawPicture(RenderPicture picture, Rect rect, Color tint, bool screenMapped) =>
        Add(DrawKind.Picture, ScreenBounds(rect), tint, picture: picture);

    /// <summary>
    /// Multiplies from the object up to its root, so a tree drawn from the middle of a scene starts
    /// with its ancestors' fade: two groups of 0.5 give 0.25. Null gives 1.
    /// </summary>
    private static float Alpha(SceneObject? obj)
    {
        float alpha = 1f;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            alpha *= OwnAlpha(o);
        }

        return alpha;
    }

    private static float OwnAlpha(SceneObject obj)
    {
        float alpha = 1f;
        foreach (Component c in obj.Components)
        {
            if (c is CanvasGroup { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }

    private void DrawTree(SceneObject obj, Matrix4x4 parent, float alpha)
    {
        // Skips the whole subtree, since children are reached only from here.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        // Local comes first because vectors are rows: a point goes through the object's own
        // matrix, then its parent's.
        Matrix4x4 matrix = obj.Transform.LocalMatrix * parent;
        alpha *= OwnAlpha(obj);
        // Hooks and children are skipped too. Nested alphas of 0.03 and 0.03 give 0.0009, which
        // falls below the limit.
        if (alpha <= 0.001f)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        Matrix = matrix;
        GroupAlpha = alpha;
        foreach (Component c in components)
        {
            if (c is IRenderHook hook && c.Enabled)
            {
                hook.BeforeRender(this);
            }
        }

        foreach (Component c in components)
        {
            if (c is Graphic { Enabled: true } graphic)
            {
                // Set again for each graphic, so changes made by a hook or an earlier graphic do
                // not carry over.
                Matrix = matrix;
                GroupAlpha = alpha;
                graphic.Draw(this);
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            // Passes the local values, not the context's properties, so children inherit from the
            // hierarchy alone.
            DrawTree(child.SceneObject, matrix, alpha);
        }

        // Drawing the children left their state in the context; the closing hooks need this
        // object's again.
        Matrix = matrix;
        GroupAlpha = alpha;
        // Runs backwards so that hooks nest: before A, before B, then after B, after A.
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is IRenderHook hook && components[i].Enabled)
            {
                hook.AfterRender(this);
            }
        }
    }

    /// <summary>
    /// Maps each point before taking the extremes, so a turned shape gets the upright box around
    /// its turned corners.
    /// </summary>
    private Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 p in points)
        {
            Vector2 s = ToScreen(p);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return Rect.FromMinMax(min, max);
    }

    private void Add(DrawKind kind, Rect bounds, Color color, Color? second = null, string? text = null, Texture? texture = null, RenderPicture? picture = null, bool digest = true)
    {
        // Without a second colour, SecondColor repeats the first, so it is never left at its
        // default.
        commands.Add(new DrawCommand(kind, bounds, color, Matrix, GroupAlpha) { SecondColor = second ?? color, Text = text, Texture = texture, Picture = picture });
        if (digest && Regions.IsWatching)
        {
            // The kind stands where a texture id would go, so different primitives with equal
            // bounds digest differently.
            Regions.BeginPrimitive((uint)kind);
            uint rgba = (uint)(color.R8 | (color.G8 << 8) | (color.B8 << 16) | (color.A8 << 24));
            // Two opposite corners are enough to test which watched areas the box meets. The
            // texture coordinate slots carry group alpha, text hash and texture version, so a
            // change in these shows in the digest. String hashes vary between processes, so
            // compare digests of text only within one run.
            Regions.Vertex(new Vector2(bounds.XMin, bounds.YMin), GroupAlpha, (text?.GetHashCode() ?? 0) + (texture?.Version ?? 0), rgba);
            Regions.Vertex(new Vector2(bounds.XMax, bounds.YMax), Matrix.M11, Matrix.M12, rgba);
            Regions.EndPrimitive();
        }
    }

    /// <summary>
    /// Being private, this type also serves as the mark by which the picture methods recognise
    /// their own pictures.
    /// </summary>
    private sealed class RecordedPicture(int width, int height) : RenderPicture(width, height)
    {
        protected override void Release()
        {
        }
    }
}
