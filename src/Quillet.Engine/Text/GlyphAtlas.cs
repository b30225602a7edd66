namespace Quillet.Engine;

/// <summary>
/// Textures holding the glyphs of the faces and pixel sizes drawn, small pictures, and a white
/// block that shapes sample, so that a whole interface draws in very few draw calls. Bounded: at
/// most <see cref="MaxPages"/> pages; when another is needed the page drawn from least recently is
/// cleared and every size with glyphs on it is forgotten (made again when next drawn). Which size
/// text is drawn from is the <see cref="GlyphSizePolicy"/>'s choice, so a zoom in motion does not
/// rasterise a size per frame.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    /// <summary>Sizes up to this are rasterised whole (every codepoint) at once; larger ones glyph by glyph as drawn.</summary>
    public const int WholeSetLimit = 96;

    private const int Padding = 2;
    private const int WhiteSize = 4;

    private readonly IAtlasTextures textures;
    private readonly Func<FontFace, int, int[], RasterGlyph[]> rasterise;
    private readonly List<Page> pages = [];
    private readonly Dictionary<(FontFace Face, int Pixels), GlyphSet> sets = [];
    private readonly Dictionary<FontFace, List<int>> sizes = [];
    private readonly GlyphSizePolicy policy;
    private readonly Func<Func<RasterGlyph[]>, Task<RasterGlyph[]>>? background;
    private readonly Dictionary<(FontFace Face, int Pixels), Task<RasterGlyph[]>> pending = [];
    private Page? fill;
    private long frame;

    /// <param name="textures">Where pages live.</param>
    /// <param name="rasterise">Rasterises codepoints of a face at a pixel size (with coverage).</param>
    /// <param name="background">
    /// Runs a whole size's rasterising off the main thread (null: at once, where it is asked for).
    /// Until it is done the text draws from the nearest size held, or not at all when the face has none.
    /// </param>
    public GlyphAtlas(IAtlasTextures textures, Func<FontFace, int, int[], RasterGlyph[]> rasterise, int pageSize = 2048, int maxPages = 4, GlyphSizePolicy? policy = null, Func<Func<RasterGlyph[]>, Task<RasterGlyph[]>>? background = null)
    {
        this.textures = textures;
        this.rasterise = rasterise;
        this.background = background;
        PageSize = pageSize;
        MaxPages = Math.Max(1, maxPages);
        this.policy = policy ?? new GlyphSizePolicy();
    }

    public int PageSize { get; }

    public int MaxPages { get; }

    /// <summary>Faces and sizes held now.</summary>
    public int SetCount => sets.Count;

    public int PageCount => pages.Count;

    /// <summary>Pages cleared for newer glyphs so far.</summary>
    public int Evictions { get; private set; }

    /// <summary>Sizes being rasterised off the main thread.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Sizes rasterised in the current frame.</summary>
    public int SizesMadeThisFrame { get; private set; }

    /// <summary>A page for shapes' white block (one drawn from this frame when possible).</summary>
    public Page AnyPage => Touch(fill ?? (pages.Count > 0 ? pages[^1] : NewPage()));

    /// <summary>Starts a frame: pages beyond the bound (made while every page was in use) are let go.</summary>
    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        SizesMadeThisFrame = 0;
        policy.BeginFrame(frameNumber);
        TakeFinished();
        while (pages.Count > MaxPages)
        {
            Page? stale = LeastRecent(frame - 1);
            if (stale == null)
            {
                break;
            }

            Forget(stale);
            pages.Remove(stale);
            stale.IsReleased = true;
            textures.Release(stale.TextureId);
            if (fill == stale)
            {
                fill = null;
            }
        }
    }

    /// <summary>The page whose texture has this id, if any.</summary>
    public Page? PageOf(uint textureId) => pages.Find(p => p.TextureId == textureId);

    /// <summary>Marks the page as drawn from this frame (it will not be cleared before the next).</summary>
    public Page Touch(Page page)
    {
        page.LastUsed = frame;
        return page;
    }

    /// <summary>The sizes of a face held now.</summary>
    public IReadOnlyCollection<int> SizesOf(FontFace face) => sizes.TryGetValue(face, out List<int>? list) ? list : [];

    /// <summary>
    /// The held size to draw <paramref name="wanted"/> from, rasterising it when the policy says so;
    /// 0 when nothing of the face can be drawn this frame.
    /// </summary>
    public int SizeFor(FontFace face, int wanted)
    {
        if (pending.ContainsKey((face, wanted)))
        {
            return GlyphSizePolicy.Nearest(wanted, SizesOf(face));
        }

        int chosen = policy.Choose(face, wanted, SizesOf(face), out bool make);
        if (make)
        {
            if (background != null && wanted <= WholeSetLimit)
            {
                pending[(face, wanted)] = background(() => rasterise(face, wanted, FontLibrary.Codepoints));
                return GlyphSizePolicy.Nearest(wanted, SizesOf(face));
            }

            MakeSet(face, wanted, null);
        }

        return chosen;
    }

    /// <summary>Puts the sizes rasterised off the main thread since the last frame into the pages.</summary>
    private void TakeFinished()
    {
        if (pending.Count == 0)
        {
            return;
        }

        foreach (var (key, task) in pending.Where(kv => kv.Value.IsCompleted).ToArray())
        {
            pending.Remove(key);
            if (!sets.ContainsKey(key))
            {
                // A failure shows here, on the main thread, as it would have where the size was asked for.
                MakeSet(key.Face, key.Pixels, task.GetAwaiter().GetResult());
            }
        }
    }

    /// <summary>The glyph of a codepoint at a held size ("?" when the face lacks it); null when the size is not held.</summary>
    public AtlasGlyph? Glyph(FontFace face, int pixels, int codepoint)
    {
        if (!sets.TryGetValue((face, pixels), out GlyphSet? set))
        {
            return null;
        }

        if (set.Glyphs.TryGetValue(codepoint, out AtlasGlyph g) && g.IsValid)
        {
            Touch(g.Page);
            return g;
        }

        if (set.Lazy && Array.IndexOf(FontLibrary.Codepoints, codepoint) >= 0)
        {
            Add(set, face, pixels, [codepoint]);
            if (sets.ContainsKey((face, pixels)) && set.Glyphs.TryGetValue(codepoint, out g))
            {
                Touch(g.Page);
                return g;
            }

            return null;
        }

        return codepoint != '?' ? Glyph(face, pixels, '?') : null;
    }

    /// <summary>
    /// Copies a small picture into the atlas (its edge pixels repeated into the padding, so smooth
    /// sampling does not bleed) and returns where it sits; null when it does not fit a page.
    /// </summary>
    public AtlasGlyph? PlaceImage(byte[] rgba, int width, int height)
    {
        int w = width + (2 * Padding);
        int h = height + (2 * Padding);
        if (!Place(w, h, null, out Page page, out int px, out int py))
        {
            return null;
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

        textures.Upload(page.TextureId, page.Pixels, page.Size, py, py + h);
        return new AtlasGlyph(Touch(page), px + Padding, py + Padding, width, height, 0f, 0f, page.Generation);
    }

    public void Dispose()
    {
        foreach (Page page in pages)
        {
            page.IsReleased = true;
            textures.Release(page.TextureId);
        }

        pages.Clear();
        sets.Clear();
        sizes.Clear();
        fill = null;
    }

    private void MakeSet(FontFace face, int pixels, RasterGlyph[]? raster)
    {
        var set = new GlyphSet(pixels > WholeSetLimit);
        sets[(face, pixels)] = set;
        if (!sizes.TryGetValue(face, out List<int>? list))
        {
            sizes[face] = list = [];
        }

        list.Add(pixels);
        SizesMadeThisFrame++;

        // A large size starts with what every text needs: the fallback mark and the space.
        Add(set, face, pixels, set.Lazy ? ['?', ' '] : FontLibrary.Codepoints, raster);
    }

    private void Add(GlyphSet set, FontFace face, int pixels, int[] codepoints, RasterGlyph[]? done = null)
    {
        RasterGlyph[] raster = done ?? rasterise(face, pixels, codepoints);
        Page? dirty = null;
        int top = int.MaxValue, bottom = 0;
        for (int i = 0; i < codepoints.Length; i++)
        {
            RasterGlyph g = raster[i];
            int w = g.Width + (2 * Padding), h = g.Height + (2 * Padding);
            if (!Place(w, h, set, out Page page, out int px, out int py))
            {
                throw new InvalidOperationException($"A {g.Width}x{g.Height} glyph does not fit an atlas page.");
            }

            if (!sets.ContainsKey((face, pixels)))
            {
                // Placing cleared a page this very set had glyphs on: start it again from here.
                sets[(face, pixels)] = set;
                set.Glyphs.Clear();
                set.Pages.Clear();
                sizes.TryAdd(face, []);
                sizes[face].Add(pixels);
            }

            if (dirty != page)
            {
                Flush(dirty, top, bottom);
                dirty = page;
                top = int.MaxValue;
                bottom = 0;
            }

            for (int y = 0; y < g.Height; y++)
            {
                for (int x = 0; x < g.Width; x++)
                {
                    int o = (((py + Padding + y) * page.Size) + px + Padding + x) * 4;
                    page.Pixels[o] = 255;
                    page.Pixels[o + 1] = 255;
                    page.Pixels[o + 2] = 255;
                    page.Pixels[o + 3] = g.Coverage == null ? (byte)0 : g.Coverage[(y * g.Width) + x];
                }
            }

            top = Math.Min(top, py);
            bottom = Math.Max(bottom, py + h);
            set.Pages.Add(page);
            set.Glyphs[codepoints[i]] = new AtlasGlyph(Touch(page), px, py, w, h, g.OffsetX - Padding, g.OffsetY - Padding, page.Generation);
        }

        Flush(dirty, top, bottom);
    }

    private void Flush(Page? page, int top, int bottom)
    {
        if (page != null && bottom > top)
        {
            textures.Upload(page.TextureId, page.Pixels, page.Size, top, bottom);
        }
    }

    private bool Place(int w, int h, GlyphSet? forSet, out Page page, out int x, out int y)
    {
        page = fill ?? (pages.Count > 0 ? pages[^1] : NewPage());
        if (page.TryPlace(w, h, out x, out y))
        {
            fill = page;
            return true;
        }

        page = NextPage();
        fill = page;
        return page.TryPlace(w, h, out x, out y);
    }

    // Another page: a new one under the bound, else the least recently drawn one cleared. When
    // every page is drawn from this frame, one more is made and let go once it is stale.
    private Page NextPage()
    {
        if (pages.Count < MaxPages)
        {
            return NewPage();
        }

        Page? oldest = LeastRecent(frame);
        if (oldest == null)
        {
            return NewPage();
        }

        Forget(oldest);
        oldest.Clear();
        textures.Upload(oldest.TextureId, oldest.Pixels, oldest.Size, 0, oldest.Size);
        Evictions++;
        return oldest;
    }

    private Page? LeastRecent(long before)
    {
        Page? oldest = null;
        foreach (Page p in pages)
        {
            if (p.LastUsed < before && (oldest == null || p.LastUsed < oldest.LastUsed))
            {
                oldest = p;
            }
        }

        return oldest;
    }

    // Every size with a glyph on the page goes; its glyphs elsewhere are simply no longer used.
    private void Forget(Page page)
    {
        foreach (var key in sets.Where(kv => kv.Value.Pages.Contains(page)).Select(kv => kv.Key).ToArray())
        {
            sets.Remove(key);
            sizes[key.Face].Remove(key.Pixels);
        }

        page.Generation++;
    }

    private Page NewPage()
    {
        Page page = new(PageSize, WhiteSize);
        page.TextureId = textures.Create(page.Size, page.Pixels);
        page.LastUsed = frame;
        pages.Add(page);
        return page;
    }

    private sealed class GlyphSet(bool lazy)
    {
        public bool Lazy { get; } = lazy;

        public Dictionary<int, AtlasGlyph> Glyphs { get; } = [];

        public HashSet<Page> Pages { get; } = [];
    }

    /// <summary>One atlas texture and its shelf packer.</summary>
    internal sealed class Page
    {
        private readonly int white;
        private int shelfX;
        private int shelfY;
        private int shelfHeight;

        public Page(int size, int white)
        {
            Size = size;
            this.white = white;
            Pixels = new byte[size * size * 4];
            WhiteU = (white / 2f) / size;
            WhiteV = (white / 2f) / size;
            Clear();
        }

        public int Size { get; }

        public byte[] Pixels { get; }

        public uint TextureId { get; set; }

        /// <summary>Bumped each time the page is cleared for other glyphs.</summary>
        public int Generation { get; set; }

        public long LastUsed { get; set; }

        public bool IsReleased { get; set; }

        /// <summary>Texture coordinates of the centre of the white block.</summary>
        public float WhiteU { get; }

        public float WhiteV { get; }

        /// <summary>Empties the page but for its white block.</summary>
        public void Clear()
        {
            Array.Clear(Pixels);
            for (int y = 0; y < white; y++)
            {
                for (int x = 0; x < white; x++)
                {
                    int o = ((y * Size) + x) * 4;
                    Pixels[o] = Pixels[o + 1] = Pixels[o + 2] = Pixels[o + 3] = 255;
                }
            }

            shelfX = white + Padding;
            shelfY = 0;
            shelfHeight = 0;
        }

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
    }
}
