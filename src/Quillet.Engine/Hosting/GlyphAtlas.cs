using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// One texture holding the glyphs of every face and pixel size drawn, plus a white block that
/// shapes sample, so that a whole interface draws in very few draw calls. Each glyph is rasterised
/// the first time it is drawn at a face and size (a whole character set at a large size takes tens
/// of milliseconds, a frame's worth) and packed in shelves; a full page starts another.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int PageSize = 2048;
    private const int Padding = 2;
    private const int WhiteSize = 4;

    private readonly List<Page> pages = [];
    private readonly Dictionary<(FontFace Face, int Pixels), Dictionary<int, AtlasGlyph>> sets = [];
    private readonly Dictionary<FontFace, byte[]> files = [];
    private static readonly HashSet<int> Provided = [.. FontLibrary.Codepoints];

    // Glyphs rasterised per frame at most. Text growing in a tween asks for a new size every frame;
    // past the budget a glyph is drawn from the nearest size already made, and sharpens once the
    // size holds still.
    private const int GlyphsPerFrame = 24;
    private int rasterisedThisFrame;

    /// <summary>Starts a frame's glyph budget.</summary>
    public void BeginFrame() => rasterisedThisFrame = 0;

    /// <summary>Faces and sizes rasterised so far.</summary>
    public int SetCount => sets.Count;

    public int PageCount => pages.Count;

    /// <summary>The first page (shapes use its white block when no other texture is bound).</summary>
    public Page FirstPage => pages.Count > 0 ? pages[0] : AddPage();

    /// <summary>The page whose texture has this id, if any.</summary>
    public Page? PageOf(uint textureId)
    {
        foreach (Page page in pages)
        {
            if (page.Texture.Id == textureId)
            {
                return page;
            }
        }

        return null;
    }

    /// <summary>The glyph of a codepoint at a face and pixel size ("?" when the face lacks it).</summary>
    public AtlasGlyph Glyph(FontFace face, int pixels, int codepoint) => Glyph(face, pixels, codepoint, out _);

    /// <summary>
    /// The glyph of a codepoint at a face and pixel size, or, when this frame's rasterising budget is
    /// spent, at the nearest size already made; <paramref name="madeAt"/> is the size it was made at.
    /// </summary>
    public AtlasGlyph Glyph(FontFace face, int pixels, int codepoint, out int madeAt)
    {
        if (!Provided.Contains(codepoint))
        {
            codepoint = '?';
        }

        if (!sets.TryGetValue((face, pixels), out Dictionary<int, AtlasGlyph>? set))
        {
            set = [];
            sets[(face, pixels)] = set;
        }

        madeAt = pixels;
        if (set.TryGetValue(codepoint, out AtlasGlyph g))
        {
            return g;
        }

        if (rasterisedThisFrame >= GlyphsPerFrame && TryNearest(face, pixels, codepoint, out g, out madeAt))
        {
            return g;
        }

        rasterisedThisFrame++;
        madeAt = pixels;
        g = Rasterise(face, pixels, codepoint);
        set[codepoint] = g;
        return g;
    }

    private bool TryNearest(FontFace face, int pixels, int codepoint, out AtlasGlyph glyph, out int madeAt)
    {
        glyph = default;
        madeAt = 0;
        int best = int.MaxValue;
        foreach (((FontFace f, int size), Dictionary<int, AtlasGlyph> set) in sets)
        {
            if (f == face && Math.Abs(size - pixels) < best && set.TryGetValue(codepoint, out AtlasGlyph found))
            {
                best = Math.Abs(size - pixels);
                glyph = found;
                madeAt = size;
            }
        }

        return best != int.MaxValue;
    }

    public void Dispose()
    {
        foreach (Page page in pages)
        {
            Raylib.UnloadTexture(page.Texture);
        }

        pages.Clear();
        sets.Clear();
    }

    /// <summary>
    /// Copies a small picture into the atlas (its edge pixels repeated into the padding, so smooth
    /// sampling does not bleed) and returns where it sits; null when it does not fit a page.
    /// </summary>
    public AtlasGlyph? PlaceImage(byte[] rgba, int width, int height)
    {
        Page page = pages.Count > 0 ? pages[^1] : AddPage();
        int w = width + (2 * Padding);
        int h = height + (2 * Padding);
        if (!page.TryPlace(w, h, out int px, out int py))
        {
            page = AddPage();
            if (!page.TryPlace(w, h, out px, out py))
            {
                return null;
            }
        }

        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Padding, 0, height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Padding, 0, width - 1);
                int s = ((sy * width) + sx) * 4;
                int o = (((py + y) * page.Size) + px + x) * 4;
                page.Pixels[o] = rgba[s];
                page.Pixels[o + 1] = rgba[s + 1];
                page.Pixels[o + 2] = rgba[s + 2];
                page.Pixels[o + 3] = rgba[s + 3];
            }
        }

        page.Upload(py, py + h);
        return new AtlasGlyph(page, px + Padding, py + Padding, width, height, 0f, 0f);
    }

    private unsafe AtlasGlyph Rasterise(FontFace face, int pixels, int codepoint)
    {
        if (!files.TryGetValue(face, out byte[]? data))
        {
            data = FontLibrary.ReadFile(face);
            files[face] = data;
        }

        GlyphInfo* info;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* bytes = data)
        {
            info = Raylib.LoadFontData(bytes, data.Length, pixels, &codepoint, 1, FontType.Default);
        }

        if (info == null)
        {
            throw new InvalidDataException($"The font {FontLibrary.FileName(face)} could not be rasterised at {pixels} px.");
        }

        try
        {
            GlyphInfo g = info[0];
            int w = g.Image.Width + (2 * Padding);
            int h = g.Image.Height + (2 * Padding);
            Page page = pages.Count > 0 ? pages[^1] : AddPage();
            if (!page.TryPlace(w, h, out int px, out int py))
            {
                page = AddPage();
                if (!page.TryPlace(w, h, out px, out py))
                {
                    throw new InvalidOperationException($"A {g.Image.Width}x{g.Image.Height} glyph does not fit an atlas page.");
                }
            }

            byte* src = (byte*)g.Image.Data;
            for (int y = 0; y < g.Image.Height; y++)
            {
                for (int x = 0; x < g.Image.Width; x++)
                {
                    int o = (((py + Padding + y) * PageSize) + px + Padding + x) * 4;
                    page.Pixels[o] = 255;
                    page.Pixels[o + 1] = 255;
                    page.Pixels[o + 2] = 255;
                    page.Pixels[o + 3] = src == null ? (byte)0 : src[(y * g.Image.Width) + x];
                }
            }

            page.UploadRect(px, py, w, h);
            return new AtlasGlyph(page, px, py, w, h, g.OffsetX - Padding, g.OffsetY - Padding);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private Page AddPage()
    {
        Page page = new(PageSize, WhiteSize);
        pages.Add(page);
        return page;
    }

    /// <summary>One atlas texture and its shelf packer.</summary>
    internal sealed class Page
    {
        private int shelfX;
        private int shelfY;
        private int shelfHeight;

        public Page(int size, int white)
        {
            Size = size;
            Pixels = new byte[size * size * 4];
            for (int y = 0; y < white; y++)
            {
                for (int x = 0; x < white; x++)
                {
                    int o = ((y * size) + x) * 4;
                    Pixels[o] = Pixels[o + 1] = Pixels[o + 2] = Pixels[o + 3] = 255;
                }
            }

            WhiteU = (white / 2f) / size;
            WhiteV = (white / 2f) / size;
            shelfX = white + Padding;
            GCHandle pin = GCHandle.Alloc(Pixels, GCHandleType.Pinned);
            try
            {
                Image image;
                unsafe
                {
                    image = new Image { Data = (void*)pin.AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }

                Texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            }
            finally
            {
                pin.Free();
            }
        }

        public int Size { get; }

        public byte[] Pixels { get; }

        public Texture2D Texture { get; }

        /// <summary>Texture coordinates of the centre of the white block.</summary>
        public float WhiteU { get; }

        public float WhiteV { get; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            if (shelfX + w > Size)
            {
                shelfX = 0;
                shelfY += shelfHeight;
                shelfHeight = 0;
            }

            if (shelfY + h > Size || w > Size)
            {
                x = y = 0;
                return false;
            }

            x = shelfX;
            y = shelfY;
            shelfX += w;
            shelfHeight = Math.Max(shelfHeight, h);
            return true;
        }

        /// <summary>Sends one rectangle of the pixels to the texture (a glyph just placed).</summary>
        public unsafe void UploadRect(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0)
            {
                return;
            }

            byte[] block = new byte[w * h * 4];
            for (int row = 0; row < h; row++)
            {
                Buffer.BlockCopy(Pixels, (((y + row) * Size) + x) * 4, block, row * w * 4, w * 4);
            }

            fixed (byte* p = block)
            {
                Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
            }
        }

        /// <summary>Sends rows [top, bottom) of the pixels to the texture.</summary>
        public unsafe void Upload(int top, int bottom)
        {
            if (bottom <= top)
            {
                return;
            }

            fixed (byte* p = Pixels)
            {
                Raylib.UpdateTextureRec(Texture, new Rectangle(0, top, Size, bottom - top), p + ((long)top * Size * 4));
            }
        }
    }
}
