using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Engine;

/// <summary>
/// Draws the primitives with Raylib's immediate batcher: every local point goes through the object's
/// matrix, a slight perspective about the object's pivot (so x/y flips squash like turning tiles),
/// the camera or canvas view and the letterbox, in window points.
/// </summary>
internal sealed class RaylibRenderContext : RenderContext, IDisposable
{
    // Eye distance of the flip perspective, in canvas units.
    private const float PerspectiveDistance = 2600f;

    private readonly Dictionary<(FontFace Face, int Pixels), Font> atlases = [];
    private readonly Dictionary<FontFace, byte[]> fontFiles = [];
    private readonly List<Texture> uploaded = [];
    private readonly Stack<Rectangle> clips = new();
    private readonly List<Vector2> scratch = new(128);
    private readonly List<Vector2> scratchInner = new(128);
    private Letterbox box;
    private Vector2 cameraPosition;
    private float zoom = 1f;
    private float dpiScale = 1f;

    public override float PixelsPerUnit
    {
        get
        {
            float sx = new Vector2(Matrix.M11, Matrix.M12).Length();
            float sy = new Vector2(Matrix.M21, Matrix.M22).Length();
            return MathF.Max(sx, sy) * zoom * box.Scale;
        }
    }

    /// <summary>Set once per frame.</summary>
    public void BeginFrame(Letterbox letterbox, float dpi)
    {
        box = letterbox;
        dpiScale = dpi;
        clips.Clear();
    }

    /// <summary>World units seen through a camera.</summary>
    public void UseCamera(Vector2 position, float cameraZoom)
    {
        cameraPosition = position;
        zoom = cameraZoom;
    }

    /// <summary>Canvas units, origin at the centre.</summary>
    public void UseCanvas()
    {
        cameraPosition = Vector2.Zero;
        zoom = 1f;
    }

    public override Vector2 ToScreen(Vector2 local)
    {
        Vector3 w = Vector3.Transform(new Vector3(local, 0f), Matrix);
        Vector3 pivot = Matrix.Translation;
        float dz = w.Z - pivot.Z;
        if (dz != 0f)
        {
            float f = PerspectiveDistance / MathF.Max(PerspectiveDistance * 0.2f, PerspectiveDistance + dz);
            w = new Vector3(pivot.X + ((w.X - pivot.X) * f), pivot.Y + ((w.Y - pivot.Y) * f), w.Z);
        }

        float cx = (w.X - cameraPosition.X) * zoom;
        float cy = (w.Y - cameraPosition.Y) * zoom;
        return new Vector2(((cx + (Geometry.CanvasWidth / 2f)) * box.Scale) + box.OffsetX, (((Geometry.CanvasHeight / 2f) - cy) * box.Scale) + box.OffsetY);
    }

    public override void FillRect(Rect rect, Color color) => FillRectGradient(rect, color, color);

    public override void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        Vector2 a = ToScreen(new Vector2(rect.XMin, rect.YMax));
        Vector2 b = ToScreen(new Vector2(rect.XMax, rect.YMax));
        Vector2 c = ToScreen(new Vector2(rect.XMax, rect.YMin));
        Vector2 d = ToScreen(new Vector2(rect.XMin, rect.YMin));
        RColor t = ToRaylib(top);
        RColor bt = ToRaylib(bottom);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a, t);
        Vertex(d, bt);
        Vertex(c, bt);
        Vertex(a, t);
        Vertex(c, bt);
        Vertex(b, t);
        Rlgl.End();
    }

    public override void FillRoundedRect(Rect rect, float radius, Color color) => FillRoundedRectGradient(rect, radius, color, color);

    public override void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        if (radius <= 0.5f)
        {
            FillRectGradient(rect, top, bottom);
            return;
        }

        RoundedOutline(rect, radius, scratch);
        Vector2 center = rect.Center;
        RColor cc = ToRaylib(Color.Lerp(top, bottom, 0.5f));
        Vector2 sc = ToScreen(center);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < scratch.Count; i++)
        {
            Vector2 p0 = scratch[i];
            Vector2 p1 = scratch[(i + 1) % scratch.Count];
            Vertex(sc, cc);
            Vertex(ToScreen(p1), ToRaylib(GradientAt(rect, p1.Y, top, bottom)));
            Vertex(ToScreen(p0), ToRaylib(GradientAt(rect, p0.Y, top, bottom)));
        }

        Rlgl.End();
    }

    public override void StrokeRoundedRect(Rect rect, float radius, float width, Color color)
    {
        RoundedOutline(rect, radius, scratch);
        RoundedOutline(rect.Inset(width), MathF.Max(0f, radius - width), scratchInner, scratch.Count);
        RColor c = ToRaylib(color);
        Rlgl.Begin(DrawMode.Triangles);
        int n = Math.Min(scratch.Count, scratchInner.Count);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector2 o0 = ToScreen(scratch[i]);
            Vector2 o1 = ToScreen(scratch[j]);
            Vector2 i0 = ToScreen(scratchInner[i]);
            Vector2 i1 = ToScreen(scratchInner[j]);
            Vertex(o0, c);
            Vertex(i0, c);
            Vertex(i1, c);
            Vertex(o0, c);
            Vertex(i1, c);
            Vertex(o1, c);
        }

        Rlgl.End();
    }

    public override void FillCircle(Vector2 center, float radius, Color color) => FillRing(center, 0f, radius, color);

    public override void FillRing(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0f, float endAngle = 360f)
    {
        float span = endAngle - startAngle;
        int segments = Math.Clamp((int)(outerRadius * PixelsPerUnit * MathF.Abs(span) / 360f / 2f), 8, 180);
        RColor c = ToRaylib(color);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < segments; i++)
        {
            float a0 = (startAngle + (span * i / segments)) * MathF.PI / 180f;
            float a1 = (startAngle + (span * (i + 1) / segments)) * MathF.PI / 180f;
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0));
            Vector2 d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            Vector2 o0 = ToScreen(center + (d0 * outerRadius));
            Vector2 o1 = ToScreen(center + (d1 * outerRadius));
            if (innerRadius <= 0f)
            {
                Vertex(ToScreen(center), c);
                Vertex(o1, c);
                Vertex(o0, c);
                continue;
            }

            Vector2 i0 = ToScreen(center + (d0 * innerRadius));
            Vector2 i1 = ToScreen(center + (d1 * innerRadius));
            Vertex(o0, c);
            Vertex(i0, c);
            Vertex(i1, c);
            Vertex(o0, c);
            Vertex(i1, c);
            Vertex(o1, c);
        }

        Rlgl.End();
    }

    public override void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        RColor c = ToRaylib(color);
        Vector2 first = ToScreen(points[0]);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 1; i < points.Length - 1; i++)
        {
            Vertex(first, c);
            Vertex(ToScreen(points[i]), c);
            Vertex(ToScreen(points[i + 1]), c);
        }

        Rlgl.End();
    }

    public override void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        RColor rc = ToRaylib(color);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(ToScreen(a), rc);
        Vertex(ToScreen(b), rc);
        Vertex(ToScreen(c), rc);
        Rlgl.End();
    }

    public override void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Vector2 d = to - from;
        float length = d.Length();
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
        Texture2D gpu = Upload(texture);
        Rect src = uv ?? new Rect(0f, 0f, 1f, 1f);
        Vector2 a = ToScreen(new Vector2(rect.XMin, rect.YMax));
        Vector2 b = ToScreen(new Vector2(rect.XMax, rect.YMax));
        Vector2 c = ToScreen(new Vector2(rect.XMax, rect.YMin));
        Vector2 d = ToScreen(new Vector2(rect.XMin, rect.YMin));
        Quad(gpu.Id, a, b, c, d, src, ToRaylib(tint));
    }

    public override void DrawText(TextLayout layout, Vector2 origin, float alpha, int maxVisibleCharacters = -1)
    {
        float size = layout.Settings.Size;
        float ppu = PixelsPerUnit;
        int pixels = Math.Clamp((int)MathF.Round(size * ppu * dpiScale), 6, 512);
        float atlasPerUnit = pixels / size;
        bool upright = MathF.Abs(Matrix.M12) < 1e-4f && MathF.Abs(Matrix.M21) < 1e-4f && MathF.Abs(Matrix.M13) < 1e-4f && MathF.Abs(Matrix.M23) < 1e-4f;
        bool back = IsBackFacing;
        foreach (PlacedGlyph g in layout.Glyphs)
        {
            if (maxVisibleCharacters >= 0 && g.CharIndex >= maxVisibleCharacters)
            {
                continue;
            }

            Font font = Atlas(g.Face, pixels);
            int index = Raylib.GetGlyphIndex(font, g.Codepoint);
            Rectangle rec;
            GlyphInfo info;
            unsafe
            {
                rec = font.Recs[index];
                info = font.Glyphs[index];
            }

            float pad = font.GlyphPadding;
            float left = origin.X + g.X + ((info.OffsetX - pad) / atlasPerUnit);
            float top = origin.Y - g.Y - ((info.OffsetY - pad) / atlasPerUnit);
            float w = (rec.Width + (2f * pad)) / atlasPerUnit;
            float h = (rec.Height + (2f * pad)) / atlasPerUnit;
            Vector2 a = ToScreen(new Vector2(left, top));
            if (upright)
            {
                // Whole pixels keep glyph edges sharp.
                a = new Vector2(MathF.Round(a.X * dpiScale) / dpiScale, MathF.Round(a.Y * dpiScale) / dpiScale);
                Vector2 size2 = new(w * ppu * MathF.Sign(Matrix.M11), h * ppu * MathF.Sign(Matrix.M22));
                Vector2 bq = a + new Vector2(size2.X, 0f);
                Vector2 cq = a + size2;
                Vector2 dq = a + new Vector2(0f, size2.Y);
                Color tint = g.Color.WithAlpha(g.Color.A * alpha);
                QuadPixels(font, rec, pad, a, bq, cq, dq, ToRaylib(back ? tint.Shade(0.62f) : tint));
                continue;
            }

            Vector2 b2 = ToScreen(new Vector2(left + w, top));
            Vector2 c2 = ToScreen(new Vector2(left + w, top - h));
            Vector2 d2 = ToScreen(new Vector2(left, top - h));
            Color t2 = g.Color.WithAlpha(g.Color.A * alpha);
            QuadPixels(font, rec, pad, a, b2, c2, d2, ToRaylib(back ? t2.Shade(0.62f) : t2));
        }
    }

    public override void PushClip(Rect rect)
    {
        Vector2 a = ToScreen(new Vector2(rect.XMin, rect.YMin));
        Vector2 b = ToScreen(new Vector2(rect.XMax, rect.YMax));
        Vector2 c = ToScreen(new Vector2(rect.XMin, rect.YMax));
        Vector2 d = ToScreen(new Vector2(rect.XMax, rect.YMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        Rectangle clip = new(x0, y0, x1 - x0, y1 - y0);
        if (clips.Count > 0)
        {
            Rectangle outer = clips.Peek();
            float nx0 = MathF.Max(clip.X, outer.X);
            float ny0 = MathF.Max(clip.Y, outer.Y);
            float nx1 = MathF.Min(clip.X + clip.Width, outer.X + outer.Width);
            float ny1 = MathF.Min(clip.Y + clip.Height, outer.Y + outer.Height);
            clip = new Rectangle(nx0, ny0, MathF.Max(0f, nx1 - nx0), MathF.Max(0f, ny1 - ny0));
        }

        clips.Push(clip);
        ApplyClip(clip);
    }

    public override void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    public void Dispose()
    {
        foreach (Font font in atlases.Values)
        {
            Raylib.UnloadFont(font);
        }

        atlases.Clear();
        foreach (Texture texture in uploaded)
        {
            if (texture.BackendHandle is Texture2D gpu)
            {
                Raylib.UnloadTexture(gpu);
            }

            texture.BackendHandle = null;
        }

        uploaded.Clear();
    }

    /// <summary>Number of cached font atlases (one per face and pixel size drawn).</summary>
    public int AtlasCount => atlases.Count;

    private static void ApplyClip(Rectangle clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    private static Color GradientAt(Rect rect, float y, Color top, Color bottom) => rect.Height <= 0f ? top : Color.Lerp(top, bottom, (rect.YMax - y) / rect.Height);

    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private void RoundedOutline(Rect rect, float radius, List<Vector2> points, int wanted = 0)
    {
        points.Clear();
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        int perCorner = wanted > 0 ? (wanted / 4) - 1 : Math.Clamp((int)(radius * PixelsPerUnit / 3f), 3, 16);
        perCorner = Math.Max(1, perCorner);
        Span<Vector2> centers =
        [
            new(rect.XMax - radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMin + radius),
            new(rect.XMax - radius, rect.YMin + radius),
        ];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = corner * 90f;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (start + (90f * i / perCorner)) * MathF.PI / 180f;
                points.Add(centers[corner] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }
    }

    private static void Quad(uint textureId, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv, RColor tint)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y + uv.Height);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y + uv.Height);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void QuadPixels(Font font, Rectangle rec, float pad, Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor tint)
    {
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
        Rect uv = new((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.Width + (2f * pad)) / tw, (rec.Height + (2f * pad)) / th);
        Quad(font.Texture.Id, a, b, c, d, uv, tint);
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is Texture2D existing && texture.BackendVersion == texture.Version)
        {
            return existing;
        }

        if (texture.BackendHandle is Texture2D stale)
        {
            Raylib.UnloadTexture(stale);
        }
        else
        {
            uploaded.Add(texture);
        }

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

    private Font Atlas(FontFace face, int pixels)
    {
        if (atlases.TryGetValue((face, pixels), out Font font))
        {
            return font;
        }

        if (!fontFiles.TryGetValue(face, out byte[]? data))
        {
            data = FontLibrary.ReadFile(face);
            fontFiles[face] = data;
        }

        font = Raylib.LoadFontFromMemory(".otf", data, pixels, FontLibrary.Codepoints, FontLibrary.Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[(face, pixels)] = font;
        return font;
    }
}
