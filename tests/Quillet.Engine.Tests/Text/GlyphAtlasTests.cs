/*
 * Exercises GlyphAtlas, which makes the glyphs of a face one pixel size at a time, packs them into
 * texture pages and picks the size a text is drawn from. Each test calls BeginFrame with a rising
 * frame number, then SizeFor with the wanted size, then Glyph with the size that came back, which
 * may be another held one. Build connects the atlas to fake textures and a fake rasteriser, so the
 * tests can follow which pages are live and which sizes were made, in order.
 */
namespace Quillet.Engine.Tests;

/// <summary>The glyph atlas's bound and size choice, with pages and glyphs faked (no window).</summary>
public class GlyphAtlasTests
{
    private sealed class FakeTextures : IAtlasTextures
    {
        private uint next = 1;

        /// <summary>
        /// Holds the ids created and not yet released. Tests compare its count with PageCount to
        /// see that a dropped page also gives up its texture.
        /// </summary>
        public HashSet<uint> Live { get; } = [];

        public uint Create(int size, byte[] pixels)
        {
            Live.Add(next);
            return next++;
        }

        public void Upload(uint id, byte[] pixels, int size, int top, int bottom) => Assert.Contains(id, Live);

        /// <summary>
        /// Remove returns false for an id that is not live, so releasing a page twice fails the
        /// test.
        /// </summary>
        public void Release(uint id) => Assert.True(Live.Remove(id));
    }

    /// <summary>
    /// Without a background function a size is made inside SizeFor and can be drawn in the same
    /// frame. With one, the work goes to that function and the size is usable only after its task
    /// is done and a new frame has begun.
    /// </summary>
    private static (GlyphAtlas Atlas, FakeTextures Textures, List<int> Made) Build(int pageSize = 2048, int maxPages = 4, int settle = 4, Func<Func<RasterGlyph[]>, Task<RasterGlyph[]>>? background = null)
    {
        var textures = new FakeTextures();
        List<int> made = [];

        // Square glyphs a quarter of the pixel size: a set of ~210 glyphs at 16 px is 13 000 pixels.
        RasterGlyph[] Rasterise(FontFace face, int pixels, int[] cps)
        {
            // Noted when the rasteriser runs, not when a size is asked for, so held background
            // work does not show up until the test runs it.
            made.Add(pixels);
            int side = Math.Max(1, pixels / 4);
            return cps.Select(_ => new RasterGlyph(side, 0, 0, side, side, new byte[side * side])).ToArray();
        }

        var atlas = new GlyphAtlas(textures, Rasterise, pageSize, maxPages, new GlyphSizePolicy { SettleFrames = settle }, background);
        return (atlas, textures, made);
    }

    [Fact]
    public void A_size_rasterised_off_the_main_thread_is_drawn_from_the_frame_after_it_is_done_and_made_once()
    {
        // The work is held until the test lets it run.
        List<(Func<RasterGlyph[]> Work, TaskCompletionSource<RasterGlyph[]> Done)> queued = [];
        Task<RasterGlyph[]> Hold(Func<RasterGlyph[]> work)
        {
            var done = new TaskCompletionSource<RasterGlyph[]>();
            queued.Add((work, done));
            return done.Task;
        }

        (GlyphAtlas atlas, _, List<int> made) = Build(settle: 1, background: Hold);
        long frame = 0;

        // Nothing of the face is held: nothing to draw while the first size is made.
        atlas.BeginFrame(++frame);
        // SizeFor returns 0 when the face has no size to draw from yet.
        Assert.Equal(0, atlas.SizeFor(FontFace.Body, 24));
        atlas.BeginFrame(++frame);
        Assert.Equal(0, atlas.SizeFor(FontFace.Body, 24));
        Assert.Null(atlas.Glyph(FontFace.Body, 24, 'A'));
        // The second frame asked for the same size again without queuing it twice.
        Assert.Single(queued);
        Assert.Equal(1, atlas.PendingCount);

        // Running the work and completing its task changes nothing that is drawn until the next
        // BeginFrame takes the result in.
        queued[0].Done.SetResult(queued[0].Work());
        atlas.BeginFrame(++frame);
        Assert.Equal(24, atlas.SizeFor(FontFace.Body, 24));
        Assert.NotNull(atlas.Glyph(FontFace.Body, 24, 'A'));
        Assert.Equal(0, atlas.PendingCount);

        // Another size of the face draws from the held one until it is done.
        atlas.BeginFrame(++frame);
        // Size 40 is queued by this call, while 24 is returned so that the text can still be
        // drawn.
        Assert.Equal(24, atlas.SizeFor(FontFace.Body, 40));
        queued[1].Done.SetResult(queued[1].Work());
        atlas.BeginFrame(++frame);
        Assert.Equal(40, atlas.SizeFor(FontFace.Body, 40));
        Assert.Equal([24, 40], made);
    }

    /// <summary>
    /// The failure stays in the task until the next BeginFrame, which throws the original exception
    /// type, not an AggregateException.
    /// </summary>
    [Fact]
    public void A_failed_rasterising_off_the_main_thread_shows_on_the_main_thread()
    {
        (GlyphAtlas atlas, _, _) = Build(settle: 1, background: _ => Task.FromException<RasterGlyph[]>(new InvalidDataException("bad font")));
        atlas.BeginFrame(1);
        atlas.SizeFor(FontFace.Body, 24);
        Assert.Throws<InvalidDataException>(() => atlas.BeginFrame(2));
    }

    [Fact]
    public void A_zoom_in_motion_draws_from_held_sizes_and_the_settled_size_is_made_once_it_stops()
    {
        (GlyphAtlas atlas, _, List<int> made) = Build();
        List<int> drawn = [];
        long frame = 0;

        // 40 px to 80 px in 2 px steps, one a frame, then 10 frames at 80.
        IEnumerable<int> zoom = Enumerable.Range(0, 21).Select(i => 40 + (2 * i)).Concat(Enumerable.Repeat(80, 10));
        foreach (int wanted in zoom)
        {
            atlas.BeginFrame(++frame);
            drawn.Add(atlas.SizeFor(FontFace.Body, wanted));
            Assert.True(atlas.SizesMadeThisFrame <= 1);
        }

        Assert.Equal([40, 80], made);
        // The first size, 40, is made at once because nothing is held yet. The sizes passed
        // through on the way are drawn from it and never made, since none is wanted for long
        // enough.
        Assert.All(drawn.Take(21), s => Assert.Equal(40, s));
        Assert.Equal(80, drawn[^1]);

        // Settled after four frames at 80, not before.
        int firstAt80 = drawn.IndexOf(80);
        // 80 is first wanted at index 20, and with four settling frames it is drawn from its
        // fourth, index 23.
        Assert.Equal(20 + 3, firstAt80);
    }

    /// <summary>
    /// Repeated sizes are made once, and neighbours such as 30 and 31 are not merged. Twelve frames
    /// leave room for four frames of settling and then the remaining sizes, one a frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 64, 96, 28, 120 }, 4, 5)]
    [InlineData(new[] { 40, 40, 40 }, 4, 1)]
    [InlineData(new[] { 30, 31 }, 1, 2)]
    public void Texts_of_new_sizes_in_one_frame_are_made_one_a_frame(int[] sizes, int settle, int expectedMade)
    {
        (GlyphAtlas atlas, _, List<int> made) = Build(settle: settle);
        long frame = 0;
        for (int f = 0; f < 12; f++)
        {
            atlas.BeginFrame(++frame);
            foreach (int wanted in sizes)
            {
                int chosen = atlas.SizeFor(FontFace.Body, wanted);
                // There is a size to draw from even in the first frame, because the first one
                // asked for is made inside the call.
                Assert.NotEqual(0, chosen);
            }

            Assert.True(atlas.SizesMadeThisFrame <= 1, $"frame {f} made {atlas.SizesMadeThisFrame} sizes");
        }

        Assert.Equal(expectedMade, made.Count);
        Assert.Equal(sizes.Distinct().Order(), made.Order());
        foreach (int wanted in sizes)
        {
            Assert.Equal(wanted, atlas.SizeFor(FontFace.Body, wanted));
        }
    }

    [Fact]
    public void The_least_recently_drawn_page_is_cleared_and_a_page_drawn_from_this_frame_is_not()
    {
        // 320-pixel pages: a set of 64 px glyphs (16 px squares, 20 with padding) fills 280 rows of one.
        (GlyphAtlas atlas, FakeTextures textures, List<int> made) = Build(pageSize: 320, maxPages: 2, settle: 1);
        long frame = 0;
        atlas.BeginFrame(++frame);
        Assert.Equal(64, atlas.SizeFor(FontFace.Body, 64));
        atlas.BeginFrame(++frame);
        // The 64 px set leaves 40 of the first page's 320 rows, too few for the 56 px set, so a
        // second page is opened.
        Assert.Equal(56, atlas.SizeFor(FontFace.Body, 56));
        Assert.Equal(2, atlas.PageCount);

        // Draw from the second page only, then make a third size: the first page is the one cleared.
        atlas.BeginFrame(++frame);
        // Fetching a glyph marks its page as used in this frame. That protects the second page
        // when size 60 needs room, and leaves the first as the one to clear.
        AtlasGlyph kept = atlas.Glyph(FontFace.Body, 56, 'z')!.Value;
        Assert.Equal(60, atlas.SizeFor(FontFace.Body, 60));
        Assert.True(kept.IsValid, "a page drawn from this frame is not cleared under it");
        Assert.Equal(1, atlas.Evictions);
        Assert.DoesNotContain(64, atlas.SizesOf(FontFace.Body));
        Assert.Contains(60, atlas.SizesOf(FontFace.Body));
        Assert.Null(atlas.Glyph(FontFace.Body, 64, 'A'));
        Assert.Equal(2, atlas.PageCount);

        // Drawn again, a cleared size is made again.
        atlas.BeginFrame(++frame);
        Assert.Equal(64, atlas.SizeFor(FontFace.Body, 64));
        Assert.Equal([64, 56, 60, 64], made);
        Assert.Equal(atlas.PageCount, textures.Live.Count);
    }

    [Fact]
    public void Over_many_sizes_the_pages_stay_bounded_and_glyphs_drawn_in_a_frame_stay_valid_through_it()
    {
        (GlyphAtlas atlas, FakeTextures textures, _) = Build(pageSize: 320, maxPages: 3, settle: 1);
        int[] sizes = [40, 44, 48, 52, 56, 60, 64, 68];
        for (int frame = 1; frame <= 48; frame++)
        {
            atlas.BeginFrame(frame);
            List<AtlasGlyph> drawn = [];
            // Two sizes three places apart are drawn in each frame, so the second request may need
            // room while glyphs of the first are in use. Validity is checked only after both, when
            // any clearing has been done.
            foreach (int wanted in new[] { sizes[frame % sizes.Length], sizes[(frame + 3) % sizes.Length] })
            {
                int size = atlas.SizeFor(FontFace.Body, wanted);
                foreach (char c in "Az?")
                {
                    if (atlas.Glyph(FontFace.Body, size, c) is AtlasGlyph g)
                    {
                        drawn.Add(g);
                    }
                }
            }

            Assert.NotEmpty(drawn);
            Assert.All(drawn, g => Assert.True(g.IsValid));
            // One page over the limit is accepted within a frame, since pages already drawn from
            // cannot be cleared.
            Assert.True(atlas.PageCount <= atlas.MaxPages + 1, $"frame {frame}: {atlas.PageCount} pages");
        }

        Assert.True(atlas.Evictions > 0);
        // Two frames that draw nothing let the atlas drop back to its limit.
        atlas.BeginFrame(49);
        atlas.BeginFrame(50);
        Assert.True(atlas.PageCount <= atlas.MaxPages);
        Assert.Equal(atlas.PageCount, textures.Live.Count);
    }

    [Fact]
    public void Pages_made_while_every_page_was_in_use_are_let_go_when_stale()
    {
        (GlyphAtlas atlas, FakeTextures textures, _) = Build(pageSize: 256, maxPages: 1, settle: 1);
        atlas.BeginFrame(1);
        atlas.SizeFor(FontFace.Body, 64);
        atlas.BeginFrame(2);
        atlas.Glyph(FontFace.Body, 64, 'A');
        // The 64 px glyph was drawn earlier in this frame, so its page must stay and the atlas
        // goes over its limit of one.
        atlas.SizeFor(FontFace.Body, 68);
        Assert.True(atlas.PageCount >= 2, "the page in use is kept, so another is made");

        atlas.BeginFrame(3);
        atlas.Glyph(FontFace.Body, 68, 'A');
        // Nothing is drawn in frames 4 and 5, so the surplus goes stale; the live textures must
        // shrink along with the page count.
        atlas.BeginFrame(4);
        atlas.BeginFrame(5);
        Assert.Equal(1, atlas.PageCount);
        Assert.Single(textures.Live);
    }
}
