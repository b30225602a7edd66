/*
 * Turns local-space shapes, text and pictures into textured triangles in one vertex batch, which
 * is flushed whenever the clip or the render target changes. A frame runs SettlePictures,
 * BeginFrame, UseProjection and the draw calls, then EndFrame and CopyFinishedFrames. Shapes take
 * their texture from White and textured quads go through Quad; both keep currentTexture and
 * currentPage in step so that neighbouring draws can stay on one atlas page. Clips form a stack
 * whose top entry is the one in force. Offscreen work redirects the same batch into a picture,
 * with only one open at a time.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Engine;

/// <summary>
/// Draws the primitives into an indexed vertex batch: every local point goes through the object's
/// matrix, a slight perspective about the object's pivot (so x/y flips squash like turning tiles),
/// the camera or canvas view and the letterbox, in window points. Shapes sample the white block of
/// the glyph atlas, so text and shapes share draw calls.
/// </summary>
internal sealed class RaylibRenderContext : RenderContext, IDisposable
{
    // Eye distance of the flip perspective, in canvas units.
    private const float PerspectiveDistance = 2600f;

    // Pictures up to this size (pixels a side) are packed into the glyph atlas.
    private const int MaxAtlasPicture = 256;

    /// <summary>
    /// Handed to the rasterise callback, which runs on worker threads for whole sizes; nothing else
    /// in this class reads or writes it.
    /// </summary>
    private readonly Dictionary<FontFace, byte[]> fontFiles = [];
    private readonly GlyphAtlas atlas;
    private readonly RaylibAtlasTextures atlasTextures = new();
    /// <summary>
    /// A null Region is a remembered refusal: that version of the texture did not go into the atlas
    /// and draws from its own texture.
    /// </summary>
    private readonly Dictionary<Texture, (AtlasGlyph? Region, int Version)> packedTextures = [];
    private readonly VertexBatch batch = new();
    /// <summary>
    /// Textures whose BackendHandle this context created and must unload in Dispose. Upload adds a
    /// texture only when it has no handle yet, so a re-upload does not list it twice.
    /// </summary>
    private readonly List<Texture> uploaded = [];
    /// <summary>
    /// Each entry is already cut down by the one beneath it, so applying the top entry alone gives
    /// the whole nested clip.
    /// </summary>
    private readonly Stack<(Rectangle Scissor, Vector2[]? Polygon)> clips = new();
    /// <summary>
    /// The scratch lists are refilled by RoundedOutline and hold one shape at a time; their
    /// contents last only until the next outline is built.
    /// </summary>
    private readonly List<Vector2> scratch = new(128);
    private readonly List<Vector2> scratchInner = new(128);
    private readonly List<Vector2> scratchNormals = new(128);
    /// <summary>
    /// Steady pictures whose plain texture is behind. SetPicturePixels and DrawPicture add to it,
    /// checking for duplicates, and SettlePictures empties it before the next frame draws.
    /// </summary>
    private readonly List<RaylibPicture> unsettled = [];
    private readonly List<RaylibPicture> finishedFrameCopies = [];
    private Letterbox box;
    private float dpiScale = 1f;
    /// <summary>
    /// The texture last drawn with, paired with currentPage, which is its atlas page or null. Code
    /// that batches another texture has to update both, or White would carry on with the wrong
    /// page.
    /// </summary>
    private uint currentTexture;
    private GlyphAtlas.Page? currentPage;
    /// <summary>
    /// Set between BeginPicture and EndPicture. While it is set, a second picture, blur passes and
    /// reads of the drawn pixels are refused.
    /// </summary>
    private RaylibPicture? openPicture;
    private long frameNumber;
    /// <summary>
    /// Running total of pixels packed into the atlas, held against the area of one page in InAtlas.
    /// A picture packed again is counted again.
    /// </summary>
    private int packedPixels;

    // Whole sizes are rasterised on workers, so a new size never holds up a frame.
    public RaylibRenderContext() => atlas = new GlyphAtlas(atlasTextures, (face, pixels, cps) => RaylibAtlasTextures.Rasterise(fontFiles, face, pixels, cps), background: Task.Run);

    public override float PixelsPerUnit
    {
        // Window points per local unit, without the dpi factor, which DrawText multiplies in
        // itself. The larger axis wins, so a tile turning about its vertical axis keeps its full
        // value while its width shrinks. For example, a matrix scale of 2, a zoom of 1.5 and a
        // letterbox scale of 0.5 give 1.5.
        get
        {
            float sx = new Vector2(Matrix.M11, Matrix.M12).Length();
            float sy = new Vector2(Matrix.M21, Matrix.M22).Length();
            return MathF.Max(sx, sy) * Projection.Zoom * box.Scale;
        }
    }

    /// <summary>Faces and pixel sizes rasterised into the glyph atlas.</summary>
    public int GlyphSetCount => atlas.SetCount;

    /// <summary>Glyph atlas pages cleared for newer sizes so far.</summary>
    public int GlyphPageEvictions => atlas.Evictions;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Set once per frame.</summary>
    public void BeginFrame(Letterbox letterbox, float dpi)
    {
        box = letterbox;
        dpiScale = dpi;
        // The stack stays empty until UseProjection pushes the viewport as its bottom entry.
        clips.Clear();
        currentPage = null;
        currentTexture = 0;
        batch.DrawCalls = 0;
        Regions.BeginFrame();
        batch.Regions = Regions;
        atlas.BeginFrame(++frameNumber);
    }

    /// <summary>Draws what is batched; call before anything draws with the engine directly.</summary>
    public override void Flush() => batch.Flush();

    /// <summary>Ends the frame's drawing.</summary>
    public void EndFrame()
    {
        // Flushed before the count is read, so that the last pending batch is part of the frame's
        // figure.
        batch.Flush();
        DrawCalls = batch.DrawCalls;
    }

    /// <summary>A camera's world or the screen canvas; a pass draws only inside its viewport.</summary>
    public override void UseProjection(in CameraProjection projection)
    {
        base.UseProjection(projection);
        // The viewport is trimmed to the screen and converted to window points. It then replaces
        // the whole stack, so clips pushed under an earlier projection do not carry over and have
        // to be pushed again.
        Rect v = projection.Viewport.Intersect(CameraProjection.FullScreen);
        Vector2 topLeft = box.CanvasToWindow(new Vector2(v.X, v.Y));
        clips.Clear();
        clips.Push((new Rectangle(topLeft.X, topLeft.Y, v.Width * box.Scale, v.Height * box.Scale), null));
        ApplyClip(clips.Peek());
    }

    public override Vector2 ToScreen(Vector2 local)
    {
        // Applies the matrix by hand with row vectors: M41 and M42 are the object's pivot, and dz
        // is how far the point is tilted away from the pivot's depth. The matrix's own depth
        // translation is left out, so only a tilt brings perspective in.
        Matrix4x4 m = Matrix;
        float wx = (local.X * m.M11) + (local.Y * m.M21) + m.M41;
        float wy = (local.X * m.M12) + (local.Y * m.M22) + m.M42;
        float dz = (local.X * m.M13) + (local.Y * m.M23);
        if (dz != 0f)
        {
            // Scales the point's distance from the pivot. With dz = 650 the factor is 2600 / 3250
            // = 0.8, so a point 100 units to the side lands at 80. The floor of 520 keeps the
            // divisor positive for points tilted far towards the eye and limits the enlargement to
            // 5 times.
            float f = PerspectiveDistance / MathF.Max(PerspectiveDistance * 0.2f, PerspectiveDistance + dz);
            wx = m.M41 + ((wx - m.M41) * f);
            wy = m.M42 + ((wy - m.M42) * f);
        }

        Vector2 screen = Projection.WorldToScreen(new Vector2(wx, wy));
        return new Vector2((screen.X * box.Scale) + box.OffsetX, (screen.Y * box.Scale) + box.OffsetY);
    }

    public override void FillRect(Rect rect, Color color) => FillRectGradient(rect, color, color);

    public override void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        (uint tex, float u, float v) = White();
        // Reserve takes the vertex count, the index count and the texture, and returns the index
        // of the first new vertex. The vertices that follow must match the reserved count, and the
        // triangles are numbered from that index. Local y points up, so the top colour goes to the
        // YMax corners.
        int i = batch.Reserve(4, 6, tex);
        RColor t = ToRaylib(top);
        RColor b = ToRaylib(bottom);
        batch.Vertex(ToScreen(new Vector2(rect.XMin, rect.YMax)), u, v, t);
        batch.Vertex(ToScreen(new Vector2(rect.XMax, rect.YMax)), u, v, t);
        batch.Vertex(ToScreen(new Vector2(rect.XMax, rect.YMin)), u, v, b);
        batch.Vertex(ToScreen(new Vector2(rect.XMin, rect.YMin)), u, v, b);
        batch.Triangle(i, i + 1, i + 2);
        batch.Triangle(i, i + 2, i + 3);
    }

    public override void FillRoundedRect(Rect rect, float radius, Color color) => FillRoundedRectGradient(rect, radius, color, color);

    public override void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        // A radius of half a unit or less is drawn as a plain square-cornered quad, which needs
        // four vertices instead of an outline.
        if (radius <= 0.5f)
        {
            FillRectGradient(rect, top, bottom);
            return;
        }

        if (batch.HasShapeShader)
        {
            ShapeQuad(rect, radius, 0f, top, bottom);
            return;
        }

        RoundedOutline(rect, radius, scratch, normals: scratchNormals);
        bool flat = top == bottom;
        RColor solid = ToRaylib(top);
        (uint tex, float u, float v) = White();
        int n = scratch.Count;
        float fringe = FringeWidth();
        int stride = fringe > 0f ? 2 : 1;
        // One hub vertex plus one vertex per outline point, or two when there is a fade. Nine
        // indices per edge cover the fan triangle and the two fade triangles, and are reserved
        // even without a fade. With 12 points and a fade that is 25 vertices and 108 indices.
        int i = batch.Reserve((stride * n) + 1, n * 9, tex);
        // The hub sits at half height, so it takes the colour halfway down the gradient; the
        // outline points take theirs from GradientAt.
        batch.Vertex(ToScreen(rect.Center), u, v, flat ? solid : ToRaylib(Color.Lerp(top, bottom, 0.5f)));
        for (int k = 0; k < n; k++)
        {
            Vector2 p = scratch[k];
            RColor c = flat ? solid : ToRaylib(GradientAt(rect, p.Y, top, bottom));
            batch.Vertex(ToScreen(p), u, v, c);
            if (fringe > 0f)
            {
                // The outer vertex keeps the colour and drops only the alpha, so the fade does not
                // darken towards black.
                batch.Vertex(ToScreen(p + (scratchNormals[k] * fringe)), u, v, new RColor(c.R, c.G, c.B, (byte)0));
            }
        }

        for (int k = 0; k < n; k++)
        {
            int a = i + 1 + (stride * k);
            // The modulo joins the last outline point back to the first and closes the shape.
            int b = i + 1 + (stride * ((k + 1) % n));
            batch.Triangle(i, a, b);
            if (fringe > 0f)
            {
                // A one-pixel fade outside the edge smooths it without multisampling.
                batch.Triangle(a, a + 1, b + 1);
                batch.Triangle(a, b + 1, b);
            }
        }
    }

    public override void StrokeRoundedRect(Rect rect, float radius, float width, Color color)
    {
        if (batch.HasShapeShader && width > 0f)
        {
            ShapeQuad(rect, radius, width, color, color);
            return;
        }

        RoundedOutline(rect, radius, scratch, normals: scratchNormals);
        // The inner outline is built with the outer one's point count, so point k on one faces
        // point k on the other whatever the smaller radius would have chosen. The stroke lies
        // wholly inside the rectangle.
        RoundedOutline(rect.Inset(width), MathF.Max(0f, radius - width), scratchInner, scratch.Count);
        int n = Math.Min(scratch.Count, scratchInner.Count);
        (uint tex, float u, float v) = White();
        RColor c = ToRaylib(color);
        RColor clear = new(c.R, c.G, c.B, (byte)0);
        // Square corners get no fade. The clear vertices then coincide with the outer edge, and
        // the first band has no area.
        float fringe = radius > 0.5f ? FringeWidth() : 0f;
        int i = batch.Reserve(n * 3, n * 12, tex);
        for (int k = 0; k < n; k++)
        {
            batch.Vertex(ToScreen(scratch[k] + (scratchNormals[k] * fringe)), u, v, clear);
            batch.Vertex(ToScreen(scratch[k]), u, v, c);
            batch.Vertex(ToScreen(scratchInner[k]), u, v, c);
        }

        for (int k = 0; k < n; k++)
        {
            int o = i + (3 * k);
            int q = i + (3 * ((k + 1) % n));
            for (int band = 0; band < 2; band++)
            {
                // Band 0 runs from the clear edge to the outer outline and is the fade; band 1
                // runs from the outer to the inner outline and is the stroke itself.
                batch.Triangle(o + band, o + band + 1, q + band + 1);
                batch.Triangle(o + band, q + band + 1, q + band);
            }
        }
    }

    public override void FillCircle(Vector2 center, float radius, Color color) => FillRing(center, 0f, radius, color);

    public override void FillRing(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0f, float endAngle = 360f)
    {
        float span = endAngle - startAngle;
        if (batch.HasShapeShader && MathF.Abs(span) >= 360f && outerRadius > 0f)
        {
            // A full disc or ring is a rounded box whose radius is half its side.
            Rect box = new(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2f, outerRadius * 2f);
            // This box is the local shape and hides the letterbox field. A stroke of 0 means a
            // filled disc; otherwise the stroke is the ring's thickness, so radii of 10 and 6 give
            // a stroke of 4.
            ShapeQuad(box, outerRadius, innerRadius > 0f ? outerRadius - innerRadius : 0f, color, color);
            return;
        }

        // The segment count follows the arc's length on screen, at roughly 9 window points a
        // segment. A full circle of radius 90 points gets 60 segments and a quarter of it 15. The
        // clamp keeps tiny arcs round and bounds the vertices of huge ones.
        int segments = Math.Clamp((int)(outerRadius * PixelsPerUnit * MathF.Abs(span) / 360f / 1.5f), 8, 160);
        (uint tex, float u, float v) = White();
        RColor c = ToRaylib(color);
        RColor clear = new(c.R, c.G, c.B, (byte)0);
        float fringe = FringeWidth();
        if (innerRadius <= 0f)
        {
            int stride = fringe > 0f ? 2 : 1;
            // An arc has open ends, so there is one more rim point than segments and no
            // wrap-around. Only the curved edge fades; the straight sides of a partial disc do
            // not.
            int i = batch.Reserve((stride * (segments + 1)) + 1, segments * 9, tex);
            batch.Vertex(ToScreen(center), u, v, c);
            for (int k = 0; k <= segments; k++)
            {
                float a = (startAngle + (span * k / segments)) * MathF.PI / 180f;
                Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
                batch.Vertex(ToScreen(center + (d * outerRadius)), u, v, c);
                if (fringe > 0f)
                {
                    batch.Vertex(ToScreen(center + (d * (outerRadius + fringe))), u, v, clear);
                }
            }

            for (int k = 0; k < segments; k++)
            {
                int a = i + 1 + (stride * k);
                int b = a + stride;
                batch.Triangle(i, a, b);
                if (fringe > 0f)
                {
                    batch.Triangle(a, a + 1, b + 1);
                    batch.Triangle(a, b + 1, b);
                }
            }

            return;
        }

        // Each spoke has four vertices, from outside in: clear, outer edge, inner edge, clear.
        // That makes three bands between neighbouring spokes, or 18 indices a segment.
        int j = batch.Reserve((segments + 1) * 4, segments * 18, tex);
        for (int k = 0; k <= segments; k++)
        {
            float a = (startAngle + (span * k / segments)) * MathF.PI / 180f;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            batch.Vertex(ToScreen(center + (d * (outerRadius + fringe))), u, v, clear);
            batch.Vertex(ToScreen(center + (d * outerRadius)), u, v, c);
            batch.Vertex(ToScreen(center + (d * innerRadius)), u, v, c);
            // The floor at zero stops the inner fade from crossing the centre when the hole is
            // narrower than the fade.
            batch.Vertex(ToScreen(center + (d * MathF.Max(0f, innerRadius - fringe))), u, v, clear);
        }

        for (int k = 0; k < segments; k++)
        {
            int o = j + (4 * k);
            int q = o + 4;
            for (int band = 0; band < 3; band++)
            {
                batch.Triangle(o + band, o + band + 1, q + band + 1);
                batch.Triangle(o + band, q + band + 1, q + band);
            }
        }
    }

    public override void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Fewer than three points enclose no area and draw nothing. Otherwise the triangles fan
        // out from the first point, which covers the shape correctly only if the points are convex
        // and in order around the edge.
        if (points.Length < 3)
        {
            return;
        }

        (uint tex, float u, float v) = White();
        RColor c = ToRaylib(color);
        int i = batch.Reserve(points.Length, (points.Length - 2) * 3, tex);
        foreach (Vector2 p in points)
        {
            batch.Vertex(ToScreen(p), u, v, c);
        }

        for (int k = 1; k < points.Length - 1; k++)
        {
            batch.Triangle(i, i + k, i + k + 1);
        }
    }

    public override void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> points = [a, b, c];
        FillConvexPolygon(points, color);
    }

    public override void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Vector2 d = to - from;
        float length = d.Length();
        // A line with almost no length has no direction to build a normal from, so the body is
        // skipped and the two round caps below draw it as a dot.
        if (length > 1e-4f)
        {
            Vector2 n = new Vector2(-d.Y, d.X) / length * (width / 2f);
            Span<Vector2> quad = [from + n, to + n, to - n, from - n];
            FillConvexPolygon(quad, color);
        }

        FillCircle(from, width / 2f, color);
        FillCircle(to, width / 2f, color);
    }

    public override void DrawTexture(Texture texture, Rect rect, Color tint, Rect? uv = null)
    {
        Rect src = uv ?? new Rect(0f, 0f, 1f, 1f);
        if (InAtlas(texture) is AtlasGlyph region)
        {
            // Small smooth pictures live in the atlas, so drawing them does not break the batch.
            atlas.Touch(region.Page);
            float ps = region.Page.Size;
            // Maps the wanted part of the picture into the page. With a region at X = 100 that is
            // 64 wide, on a page of 1024, a source X of 0.5 becomes (100 + 32) / 1024, about
            // 0.129.
            Rect packed = new((region.X + (src.X * region.Width)) / ps, (region.Y + (src.Y * region.Height)) / ps, src.Width * region.Width / ps, src.Height * region.Height / ps);
            Quad(region.Page.TextureId, ToScreen(new Vector2(rect.XMin, rect.YMax)), ToScreen(new Vector2(rect.XMax, rect.YMax)), ToScreen(new Vector2(rect.XMax, rect.YMin)), ToScreen(new Vector2(rect.XMin, rect.YMin)), packed, ToRaylib(tint));
            return;
        }

        Texture2D gpu = Upload(texture);
        Quad(gpu.Id, ToScreen(new Vector2(rect.XMin, rect.YMax)), ToScreen(new Vector2(rect.XMax, rect.YMax)), ToScreen(new Vector2(rect.XMax, rect.YMin)), ToScreen(new Vector2(rect.XMin, rect.YMin)), src, ToRaylib(tint));
    }

    public override void DrawText(TextLayout layout, Vector2 origin, float alpha, int maxVisibleCharacters = -1)
    {
        float size = layout.Settings.Size;
        float ppu = PixelsPerUnit;
        // The glyph size is chosen in device pixels, so the dpi factor comes in here. Size 20 at
        // 1.5 points per unit and dpi 2 asks for 60 pixels.
        int wanted = QuantizePixels(size * ppu * dpiScale);
        // True when the text is neither turned nor tilted. Scaling and mirroring still count as
        // upright, which is why the extent below takes its signs from the matrix.
        bool upright = Projection.IsUpright && MathF.Abs(Matrix.M12) < 1e-4f && MathF.Abs(Matrix.M21) < 1e-4f && MathF.Abs(Matrix.M13) < 1e-4f && MathF.Abs(Matrix.M23) < 1e-4f;
        bool back = IsBackFacing;
        FontFace face = default;
        // The negative value makes the first visible glyph look up its size; later lookups happen
        // only when the face changes.
        int pixels = -1;
        float atlasPerUnit = 1f;
        float screenPerAtlasPixel = 1f;
        foreach (PlacedGlyph g in layout.Glyphs)
        {
            // Skips rather than stops, so the glyphs need not be in character order.
            if (maxVisibleCharacters >= 0 && g.CharIndex >= maxVisibleCharacters)
            {
                continue;
            }

            if (pixels < 0 || g.Face != face)
            {
                // While a zoom is in motion this is the nearest size held, drawn scaled.
                face = g.Face;
                pixels = atlas.SizeFor(face, wanted);
                // The first ratio turns atlas pixels into local units, the second into window
                // points. A 60-pixel face at size 20 holds 3 atlas pixels per unit; at 1.5 points
                // per unit each covers 0.5 points, which is one device pixel at dpi 2.
                atlasPerUnit = pixels / size;
                screenPerAtlasPixel = ppu / MathF.Max(atlasPerUnit, 1e-6f);
            }

            // A size of 0 or a glyph the atlas does not return is left out of this draw. The check
            // also has to come before the offsets below, which divide by atlasPerUnit.
            if (pixels == 0 || atlas.Glyph(g.Face, pixels, g.Codepoint) is not AtlasGlyph glyph)
            {
                continue;
            }

            float left = origin.X + g.X + (glyph.OffsetX / atlasPerUnit);
            float top = origin.Y - g.Y - (glyph.OffsetY / atlasPerUnit);
            Color tint = g.Color.WithAlpha(g.Color.A * alpha);
            RColor color = ToRaylib(back ? tint.Shade(0.62f) : tint);
            float ps = glyph.Page.Size;
            Rect uv = new(glyph.X / ps, glyph.Y / ps, glyph.Width / ps, glyph.Height / ps);
            Vector2 a = ToScreen(new Vector2(left, top));
            Vector2 b;
            Vector2 c;
            Vector2 d;
            if (upright)
            {
                // Whole pixels keep glyph edges sharp.
                a = new Vector2(MathF.Round(a.X * dpiScale) / dpiScale, MathF.Round(a.Y * dpiScale) / dpiScale);
                // The size is computed from the rounded corner instead of projecting the other
                // three, so rounding cannot stretch the glyph. A negative scale makes the extent
                // negative and mirrors it.
                Vector2 extent = new(glyph.Width * screenPerAtlasPixel * MathF.Sign(Matrix.M11), glyph.Height * screenPerAtlasPixel * MathF.Sign(Matrix.M22));
                b = a + new Vector2(extent.X, 0f);
                c = a + extent;
                d = a + new Vector2(0f, extent.Y);
            }
            else
            {
                float w = glyph.Width / atlasPerUnit;
                float h = glyph.Height / atlasPerUnit;
                b = ToScreen(new Vector2(left + w, top));
                c = ToScreen(new Vector2(left + w, top - h));
                d = ToScreen(new Vector2(left, top - h));
            }

            Quad(glyph.Page.TextureId, a, b, c, d, uv, color);
        }
    }

    public override void PushClip(Rect rect)
    {
        Span<Vector2> quad =
        [
            ToScreen(new Vector2(rect.XMin, rect.YMin)),
            ToScreen(new Vector2(rect.XMax, rect.YMin)),
            ToScreen(new Vector2(rect.XMax, rect.YMax)),
            ToScreen(new Vector2(rect.XMin, rect.YMax)),
        ];
        // The scissor can only be an axis-aligned box, so it starts as the bounds of the four
        // projected corners and is then intersected with the enclosing clip.
        float x0 = MathF.Min(MathF.Min(quad[0].X, quad[1].X), MathF.Min(quad[2].X, quad[3].X));
        float y0 = MathF.Min(MathF.Min(quad[0].Y, quad[1].Y), MathF.Min(quad[2].Y, quad[3].Y));
        float x1 = MathF.Max(MathF.Max(quad[0].X, quad[1].X), MathF.Max(quad[2].X, quad[3].X));
        float y1 = MathF.Max(MathF.Max(quad[0].Y, quad[1].Y), MathF.Max(quad[2].Y, quad[3].Y));
        (Rectangle outer, Vector2[]? outerPolygon) = clips.Count > 0 ? clips.Peek() : (new Rectangle(x0, y0, x1 - x0, y1 - y0), null);
        float nx0 = MathF.Max(x0, outer.X);
        float ny0 = MathF.Max(y0, outer.Y);
        float nx1 = MathF.Min(x1, outer.X + outer.Width);
        float ny1 = MathF.Min(y1, outer.Y + outer.Height);
        // Clips that do not overlap give a zero size instead of a negative one, so nothing inside
        // them shows.
        Rectangle scissor = new(nx0, ny0, MathF.Max(0f, nx1 - nx0), MathF.Max(0f, ny1 - ny0));

        // A rectangle that stays screen-aligned is exactly its scissor; a turned one also cuts the
        // triangles to its outline (nested in any turned mask around it).
        Vector2[]? polygon = outerPolygon;
        if (!IsScreenAligned(quad))
        {
            // The corners live in a stack span, so they are copied to an array that can outlive
            // this call on the clip stack.
            polygon = outerPolygon != null ? ConvexClip.Intersect(quad, outerPolygon) : quad.ToArray();
        }

        clips.Push((scissor, polygon));
        ApplyClip(clips.Peek());
    }

    public override void PopClip()
    {
        // The bottom entry is the canvas (or the camera's viewport) itself and stays.
        if (clips.Count <= 1)
        {
            return;
        }

        clips.Pop();
        ApplyClip(clips.Peek());
    }

    /// <summary>Clips everything to the canvas area (the bottom of the clip stack).</summary>
    public void ClipToCanvas() => UseProjection(CameraProjection.Screen);

    // ---- Offscreen pictures ----

    public override bool SupportsPictures => true;

    public override (int Width, int Height) TargetSize => openPicture is RaylibPicture p
        ? (p.Width, p.Height)
        : (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    /// <summary>
    /// Sides from 1 to 8192 are accepted; anything else returns null. The render texture itself is
    /// made later, when Target is first read.
    /// </summary>
    public override RenderPicture? CreatePicture(int width, int height) =>
        width > 0 && height > 0 && width <= 8192 && height <= 8192 ? new RaylibPicture(width, height) : null;

    public override bool CopyDrawnPixels(RenderPicture target)
    {
        if (target is not RaylibPicture picture || openPicture != null)
        {
            return false;
        }

        // What is still batched has to reach the screen first, or the copy would lack the latest
        // shapes.
        batch.Flush();
        (int w, int h) = TargetSize;
        RaylibFramebufferCopy.CopyScreenTo(picture.Target, w, h);
        picture.Changed();
        return true;
    }

    public override bool ReadDrawnPixels(ref byte[]? pixels, out int width, out int height)
    {
        width = height = 0;
        if (openPicture != null)
        {
            return false;
        }

        batch.Flush();
        // The engine keeps a batch of its own besides this one, and it must be drawn too before
        // the pixels are read.
        Rlgl.DrawRenderBatchActive();
        (width, height) = TargetSize;
        int bytes = width * height * 4;
        // A buffer that is large enough is reused, so it may be longer than the image. Callers
        // must go by width and height, not by the array's length.
        if (pixels == null || pixels.Length < bytes)
        {
            pixels = new byte[bytes];
        }

        unsafe
        {
            byte* read = Rlgl.ReadScreenPixels(width, height);
            if (read == null)
            {
                return false;
            }

            // The rows are copied out because the read returns native memory, which is freed
            // straight afterwards.
            new ReadOnlySpan<byte>(read, bytes).CopyTo(pixels);
            Raylib.MemFree(read);
        }

        return true;
    }

    public override bool CopyFinishedFrame(RenderPicture picture)
    {
        if (picture is not RaylibPicture p || p.IsDisposed || openPicture != null)
        {
            return false;
        }

        // Only queues the request: true means accepted, not filled. CopyFinishedFrames does the
        // copying and passes over pictures whose size differs from the frame.
        finishedFrameCopies.Add(p);
        return true;
    }

    /// <summary>Fills the pictures asked for by <see cref="CopyFinishedFrame"/>; call once the frame is drawn.</summary>
    public void CopyFinishedFrames()
    {
        if (finishedFrameCopies.Count == 0)
        {
            return;
        }

        byte[]? pixels = null;
        if (ReadDrawnPixels(ref pixels, out int w, out int h) && pixels != null)
        {
            // Read rows run from the top, a picture's from the bottom.
            int row = w * 4;
            byte[] flipped = new byte[row * h];
            for (int y = 0; y < h; y++)
            {
                // Turns the rows upside down; in a frame three rows high, row 0 goes to row 2 and
                // row 1 stays.
                pixels.AsSpan(y * row, row).CopyTo(flipped.AsSpan((h - 1 - y) * row, row));
            }

            foreach (RaylibPicture picture in finishedFrameCopies)
            {
                // Checked again here because the picture may have been disposed since it was
                // queued.
                if (!picture.IsDisposed && picture.Width == w && picture.Height == h)
                {
                    SetPicturePixels(picture, flipped);
                }
            }
        }

        // Cleared even when the read failed, so requests do not spill over into a later frame.
        finishedFrameCopies.Clear();
    }

    public override bool SetPicturePixels(RenderPicture picture, ReadOnlySpan<byte> rgba)
    {
        if (picture is not RaylibPicture p || p.IsDisposed || rgba.Length != p.Width * p.Height * 4)
        {
            return false;
        }

        // SetPixels has to run on each call to take the new bytes, so it stands before the list
        // check. It returns false when it uploaded at once and nothing is left to settle.
        if (p.SetPixels(rgba) && !unsettled.Contains(p))
        {
            unsettled.Add(p);
        }

        return true;
    }

    public override bool BlurPass(RenderPicture source, RenderPicture target, Vector2 texelStep)
    {
        if (source is not RaylibPicture from || target is not RaylibPicture to || openPicture != null)
        {
            return false;
        }

        (Shader Shader, int Direction)? blur = texelStep == Vector2.Zero ? null : RaylibBlurShader.Get();
        // A zero step means a plain scaled copy and needs no shader. A real blur without an
        // available shader returns false before the target is touched.
        if (texelStep != Vector2.Zero && blur == null)
        {
            return false;
        }

        batch.Flush();
        Raylib.BeginTextureMode(to.Target);
        Raylib.ClearBackground(RColor.Black);
        if (blur is (Shader shader, int direction))
        {
            Raylib.BeginShaderMode(shader);
            Raylib.SetShaderValue(shader, direction, texelStep, ShaderUniformDataType.Vec2);
        }

        // Render textures store their rows bottom first; the negative height flips the source so
        // the result has the same way up as its source.
        Rectangle flipped = new(0, 0, from.Width, -from.Height);
        Raylib.DrawTexturePro(from.Target.Texture, flipped, new Rectangle(0, 0, to.Width, to.Height), Vector2.Zero, 0f, RColor.White);
        if (blur != null)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndTextureMode();
        to.Changed();
        ReapplyClip();
        return true;
    }

    public override bool BeginPicture(RenderPicture target, Color clear)
    {
        if (target is not RaylibPicture picture || openPicture != null)
        {
            return false;
        }

        batch.Flush();
        // The scissor is lifted so that the clear below reaches the whole picture and not just the
        // last clip.
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(picture.Target);
        // Mirrored and flipped shapes reverse their winding and would vanish if back faces were
        // culled.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRaylib(clear));

        // Screen points map onto the picture as onto the window (the picture has the window's pixels).
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Replaces the projection that texture mode set up with one in window points, y down. A
        // window 800 points wide fills a 1600-pixel picture exactly, and ToScreen works unchanged.
        Rlgl.Ortho(0, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        openPicture = picture;
        picture.Changed();
        return true;
    }

    public override void EndPicture()
    {
        if (openPicture == null)
        {
            return;
        }

        // Flushed while the picture is still the target; afterwards the remaining triangles would
        // land in the window.
        batch.Flush();
        Raylib.EndTextureMode();
        openPicture = null;
        ReapplyClip();
    }

    public override void DrawPicture(RenderPicture picture, Rect rect, Color tint, bool screenMapped)
    {
        // A steady picture waiting for its first pixels has nothing to show yet.
        if (picture is not RaylibPicture p || p.IsDisposed || (p.Steady && p.Settled == null && !p.HasTarget))
        {
            return;
        }

        Vector2 a = ToScreen(new Vector2(rect.XMin, rect.YMax));
        Vector2 b = ToScreen(new Vector2(rect.XMax, rect.YMax));
        Vector2 c = ToScreen(new Vector2(rect.XMax, rect.YMin));
        Vector2 d = ToScreen(new Vector2(rect.XMin, rect.YMin));
        RColor color = ToRaylib(tint);
        uint id = p.Target.Texture.Id;
        if (p.Steady)
        {
            // Queued for the next SettlePictures; until then this draw uses the older settled copy
            // if there is one, else the render texture.
            if (!p.IsSettled && !unsettled.Contains(p))
            {
                unsettled.Add(p);
            }

            // The last settled copy, even when one change behind: see RaylibPicture.Settle.
            if (p.Settled is Texture2D plain)
            {
                id = plain.Id;
            }
        }
        if (!screenMapped)
        {
            // Rows run bottom to top: the top edge samples v = 1.
            Quad(id, a, b, c, d, new Rect(0f, 1f, 1f, -1f), color);
            return;
        }

        float sw = Math.Max(1, Raylib.GetScreenWidth());
        float sh = Math.Max(1, Raylib.GetScreenHeight());
        // This path bypasses Quad, so it records the texture itself. A picture is no atlas page,
        // hence the null.
        currentTexture = id;
        currentPage = null;
        int i = batch.Reserve(4, 6, id);
        // Texture coordinates come from the window position, so each point shows the picture's
        // pixel at the same place. In an 800 by 600 window, a corner at (200, 150) samples (0.25,
        // 0.75).
        batch.Vertex(a, a.X / sw, 1f - (a.Y / sh), color);
        batch.Vertex(b, b.X / sw, 1f - (b.Y / sh), color);
        batch.Vertex(c, c.X / sw, 1f - (c.Y / sh), color);
        batch.Vertex(d, d.X / sw, 1f - (d.Y / sh), color);
        batch.Triangle(i, i + 3, i + 2);
        batch.Triangle(i, i + 2, i + 1);
    }

    /// <summary>Uploads the atlas rows and the steady pictures changed last frame; call before the frame draws.</summary>
    public void SettlePictures()
    {
        atlasTextures.UploadChanged();
        foreach (RaylibPicture picture in unsettled)
        {
            picture.Settle();
        }

        unsettled.Clear();
    }

    private void ReapplyClip()
    {
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
    }

    public void Dispose()
    {
        batch.Dispose();
        atlas.Dispose();
        foreach (Texture texture in uploaded)
        {
            if (texture.BackendHandle is Texture2D gpu)
            {
                Raylib.UnloadTexture(gpu);
            }

            // Dropping the handle keeps the texture from pointing at a freed GPU texture; a later
            // Upload would create a new one.
            texture.BackendHandle = null;
        }

        uploaded.Clear();
    }

    /// <summary>
    /// Measures down from the top edge: in a rectangle 40 high with YMax at 100, y = 70 is 0.75 of
    /// the way to the bottom colour. A rectangle without height takes the top colour, which avoids
    /// dividing by zero.
    /// </summary>
    private static Color GradientAt(Rect rect, float y, Color top, Color bottom) => rect.Height <= 0f ? top : Color.Lerp(top, bottom, (rect.YMax - y) / rect.Height);

    private static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Font pixel sizes, rounded so that zooming text does not fill the atlas with near-equal sizes.</summary>
    private static int QuantizePixels(float pixels)
    {
        // Sizes up to 48 stay exact with a minimum of 6; above that they round to steps of 2, 4
        // and 8, up to 512. So 3 becomes 6, 47 stays, 101 becomes 102, 131 becomes 132 and 300
        // becomes 304.
        int p = (int)MathF.Round(pixels);
        if (p <= 48)
        {
            return Math.Max(6, p);
        }

        int step = p <= 128 ? 2 : p <= 256 ? 4 : 8;
        return Math.Min(512, (p + (step / 2)) / step * step);
    }

    private static bool IsScreenAligned(ReadOnlySpan<Vector2> quad)
    {
        const float Tolerance = 0.01f;
        // Expects the corners in order around the shape. Straight means the first edge is
        // horizontal, quarter that it is vertical after a quarter turn; in both cases the shape
        // equals its bounds to within 0.01 points.
        bool straight = MathF.Abs(quad[0].Y - quad[1].Y) < Tolerance && MathF.Abs(quad[1].X - quad[2].X) < Tolerance && MathF.Abs(quad[2].Y - quad[3].Y) < Tolerance && MathF.Abs(quad[3].X - quad[0].X) < Tolerance;
        bool quarter = MathF.Abs(quad[0].X - quad[1].X) < Tolerance && MathF.Abs(quad[1].Y - quad[2].Y) < Tolerance && MathF.Abs(quad[2].X - quad[3].X) < Tolerance && MathF.Abs(quad[3].Y - quad[0].Y) < Tolerance;
        return straight || quarter;
    }

    private void ApplyClip((Rectangle Scissor, Vector2[]? Polygon) clip)
    {
        // The scissor is state: what is batched so far is drawn under the old one.
        batch.Flush();
        Rectangle r = clip.Scissor;
        // Whole pixels whose centres lie inside, as the rasteriser decides for the triangles.
        int x0 = (int)MathF.Round(r.X);
        int y0 = (int)MathF.Round(r.Y);
        // The width is the rounded right edge minus the rounded left one, so clips that share an
        // edge meet without a gap. From 10.4 with a width of 5.3, the edges round to 10 and 16 and
        // the width is 6.
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Round(r.X + r.Width) - x0), Math.Max(0, (int)MathF.Round(r.Y + r.Height) - y0));
        batch.SetClip(clip.Polygon);
    }

    /// <summary>The texture for untextured shapes: the current atlas page if one is in use, else the first page.</summary>
    private (uint Texture, float U, float V) White()
    {
        // Staying on the page last used lets shapes between runs of text join the same draw call.
        // A released page must not be used again, so the atlas then supplies another.
        GlyphAtlas.Page page = currentPage is { IsReleased: false } held ? atlas.Touch(held) : atlas.AnyPage;
        currentPage = page;
        currentTexture = page.TextureId;
        return (currentTexture, page.WhiteU, page.WhiteV);
    }

    /// <summary>
    /// A rounded box (fill, or outline of <paramref name="stroke"/> units) as one quad one pixel larger
    /// than the shape, for the distance shader to cut out and smooth.
    /// </summary>
    private void ShapeQuad(Rect rect, float radius, float stroke, Color top, Color bottom)
    {
        float ppu = PixelsPerUnit;
        // An object scaled to nothing is not drawn, and the division for the margin below needs a
        // scale above zero.
        if (ppu <= 1e-6f)
        {
            return;
        }

        // The radius cannot exceed half the shorter side: a 100 by 40 box asked for 30 gets 20.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        // The margin is 1.5 window points on each side, converted to local units, which leaves the
        // shader room for the soft edge outside the shape.
        float grow = 1.5f / ppu;
        Rect outer = new(rect.X - grow, rect.Y - grow, rect.Width + (2f * grow), rect.Height + (2f * grow));
        Vector2 center = rect.Center;
        Vector2 half = new(rect.Width / 2f * ppu, rect.Height / 2f * ppu);
        float r = radius * ppu;
        float w = stroke * ppu;
        (uint tex, float u, float v) = White();
        RColor t = ToRaylib(top);
        RColor b = top == bottom ? t : ToRaylib(bottom);
        int i = batch.Reserve(4, 6, tex);
        Corner(new Vector2(outer.XMin, outer.YMax), t);
        Corner(new Vector2(outer.XMax, outer.YMax), t);
        Corner(new Vector2(outer.XMax, outer.YMin), b);
        Corner(new Vector2(outer.XMin, outer.YMin), b);
        batch.Triangle(i, i + 1, i + 2);
        batch.Triangle(i, i + 2, i + 3);

        // Each corner carries its offset from the centre, and the half size, radius and stroke in
        // the same scaled units. The offset is taken before projection, so a turned or flipped
        // shape is still measured in its own plane.
        void Corner(Vector2 p, RColor c) => batch.ShapeVertex(ToScreen(p), u, v, c, (p - center) * ppu, half, r, w);
    }

    /// <summary>One screen pixel in local units, the width of the edge fade.</summary>
    private float FringeWidth()
    {
        float ppu = PixelsPerUnit;
        // Zero means no fade, and the callers leave the fringe out or collapse it. At 2 points per
        // unit the fade is 0.5 units wide.
        return SmoothEdges && ppu > 1e-6f ? 1f / ppu : 0f;
    }

    private void RoundedOutline(Rect rect, float radius, List<Vector2> points, int wanted = 0, List<Vector2>? normals = null)
    {
        points.Clear();
        normals?.Clear();
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        // Steps per corner, each corner giving one point more than that. A radius of 30 at scale 1
        // gives 10 steps, so 44 points in all; passing 44 as wanted gives 44 / 4 - 1 = 10 steps
        // again.
        int perCorner = wanted > 0 ? (wanted / 4) - 1 : Math.Clamp((int)(radius * PixelsPerUnit / 3f), 2, 16);
        perCorner = Math.Max(1, perCorner);
        Span<Vector2> centers =
        [
            new(rect.XMax - radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMin + radius),
            new(rect.XMax - radius, rect.YMin + radius),
        ];
        // Corners run counter-clockwise from the top right, in the order of the centres above,
        // each sweeping 90 degrees. With radius 0 a corner's points coincide, but their normals
        // still fan out.
        for (int corner = 0; corner < 4; corner++)
        {
            float start = corner * 90f;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (start + (90f * i / perCorner)) * MathF.PI / 180f;
                Vector2 direction = new(MathF.Cos(a), MathF.Sin(a));
                points.Add(centers[corner] + (direction * radius));
                normals?.Add(direction);
            }
        }
    }

    private void Quad(uint textureId, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv, RColor tint)
    {
        // Records the page behind the new texture, so that the next White call can keep using it.
        if (textureId != currentTexture)
        {
            currentTexture = textureId;
            currentPage = atlas.PageOf(textureId);
        }

        int i = batch.Reserve(4, 6, textureId);
        batch.Vertex(a, uv.X, uv.Y, tint);
        batch.Vertex(b, uv.X + uv.Width, uv.Y, tint);
        batch.Vertex(c, uv.X + uv.Width, uv.Y + uv.Height, tint);
        batch.Vertex(d, uv.X, uv.Y + uv.Height, tint);
        batch.Triangle(i, i + 3, i + 2);
        batch.Triangle(i, i + 2, i + 1);
    }

    private AtlasGlyph? InAtlas(Texture texture)
    {
        // Pictures that are not smooth keep their own texture, where Upload can set point
        // filtering.
        if (!texture.Smooth || texture.Width > MaxAtlasPicture || texture.Height > MaxAtlasPicture)
        {
            return null;
        }

        // The cached answer holds while the version is unchanged and the region, if any, is still
        // valid in the atlas. Otherwise the picture is placed anew.
        if (packedTextures.TryGetValue(texture, out (AtlasGlyph? Region, int Version) entry) && entry.Version == texture.Version &&
            (entry.Region == null || entry.Region.Value.IsValid))
        {
            return entry.Region;
        }

        // A game that keeps making new pictures must not fill the atlas with them: up to a page's
        // worth is packed, the rest draws from its own texture.
        int area = texture.Width * texture.Height;
        AtlasGlyph? region = packedPixels + area <= atlas.PageSize * atlas.PageSize ? atlas.PlaceImage(texture.Pixels, texture.Width, texture.Height) : null;
        if (region != null)
        {
            packedPixels += area;
        }

        packedTextures[texture] = (region, texture.Version);
        return region;
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is Texture2D existing && texture.BackendVersion == texture.Version)
        {
            return existing;
        }

        if (texture.BackendHandle is Texture2D stale)
        {
            // The pixels changed, so the old GPU copy is freed before its handle is overwritten.
            // The texture is already in the uploaded list.
            Raylib.UnloadTexture(stale);
        }
        else
        {
            uploaded.Add(texture);
        }

        // Pinned so that the garbage collector cannot move the array while the engine reads it
        // through a raw pointer. The finally block releases it even if the upload throws.
        GCHandle pin = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            Image image;
            unsafe
            {
                image = new Image
                {
                    Data = (void*)pin.AddrOfPinnedObject(),
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            Texture2D gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            texture.BackendHandle = gpu;
            texture.BackendVersion = texture.Version;
            return gpu;
        }
        finally
        {
            pin.Free();
        }
    }
}
