using System.Collections.Concurrent;

namespace Quillet.Engine;

/// <summary>
/// The shipped font files and their glyph metrics. Metrics come from the real outlines (no window
/// needed), measured once at a reference size and scaled, so layout is the same headless and on
/// screen at any window size.
/// </summary>
public static class FontLibrary
{
    /// <summary>Pixel size the metrics are measured at.</summary>
    public const int ReferenceSize = 128;

    // Lazy: a face being measured on a worker is waited for, not measured twice.
    private static readonly ConcurrentDictionary<FontFace, Lazy<FontMetrics>> Metrics = new();

    /// <summary>Codepoints every face provides: ASCII, Latin-1 and the typographic marks the texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The folder holding the font files: assets/fonts next to the program.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static string FileName(FontFace face) => face switch
    {
        FontFace.Body => "Inter-Regular.otf",
        FontFace.BodySemiBold => "Inter-SemiBold.otf",
        FontFace.BodyBold => "Inter-Bold.otf",
        FontFace.Display => "LeagueSpartan-Bold.otf",
        _ => throw new ArgumentOutOfRangeException(nameof(face), face, "Unknown font face."),
    };

    /// <summary>The bold counterpart used by the rich-text bold tag.</summary>
    public static FontFace BoldOf(FontFace face) => face switch
    {
        FontFace.Body => FontFace.BodyBold,
        FontFace.BodySemiBold => FontFace.BodyBold,
        _ => face,
    };

    public static string PathOf(FontFace face) => Path.Combine(Folder, FileName(face));

    public static byte[] ReadFile(FontFace face)
    {
        string path = PathOf(face);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The font file '{path}' is missing; the game ships its fonts in assets/fonts.", path);
        }

        return File.ReadAllBytes(path);
    }

    public static FontMetrics Get(FontFace face) =>
        Metrics.GetOrAdd(face, f => new Lazy<FontMetrics>(() => Load(f), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Measures every face on workers (some tens of milliseconds each), so that the first text of
    /// a face does not hold up a frame. A failure shows where the face is first used.
    /// </summary>
    public static void PreloadInBackground()
    {
        foreach (FontFace face in Enum.GetValues<FontFace>())
        {
            _ = Task.Run(() =>
            {
                try
                {
                    Get(face);
                }
                catch (IOException)
                {
                    // Reported by the first text of the face.
                }
                catch (InvalidDataException)
                {
                }
            });
        }
    }

    private static FontMetrics Load(FontFace face)
    {
        RasterGlyph[] raster = RaylibFontRasteriser.Rasterise(ReadFile(face), FileName(face), ReferenceSize, Codepoints, coverage: false);
        Dictionary<int, GlyphMetrics> glyphs = new(Codepoints.Length);
        for (int i = 0; i < Codepoints.Length; i++)
        {
            RasterGlyph g = raster[i];
            glyphs[Codepoints[i]] = new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY, g.Width, g.Height);
        }

        return new FontMetrics(face, ReferenceSize, glyphs);
    }

    private static int[] BuildCodepoints()
    {
        List<int> list = [];
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2039, 0x203A, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2713]);
        return [.. list];
    }
}
