using Raylib_cs;

namespace Quillet.Engine;

/// <summary>Rasterises glyphs from a font file through the font loader (CPU only, no window needed).</summary>
internal static class RaylibFontRasteriser
{
    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> at <paramref name="pixels"/>, in order; with
    /// <paramref name="coverage"/> false only their metrics.
    /// </summary>
    public static unsafe RasterGlyph[] Rasterise(byte[] fontFile, string name, int pixels, int[] codepoints, bool coverage)
    {
        // The loader warns about tall glyphs such as '|'; they are fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        GlyphInfo* info;
        fixed (byte* bytes = fontFile)
        fixed (int* cps = codepoints)
        {
            info = Raylib.LoadFontData(bytes, fontFile.Length, pixels, cps, codepoints.Length, FontType.Default);
        }

        if (info == null)
        {
            throw new InvalidDataException($"The font {name} could not be rasterised at {pixels} px.");
        }

        try
        {
            var glyphs = new RasterGlyph[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo g = info[i];
                int w = g.Image.Width, h = g.Image.Height;
                byte[]? alpha = null;
                if (coverage)
                {
                    alpha = new byte[Math.Max(0, w * h)];
                    if (g.Image.Data != null && alpha.Length > 0)
                    {
                        new ReadOnlySpan<byte>(g.Image.Data, alpha.Length).CopyTo(alpha);
                    }
                }

                glyphs[i] = new RasterGlyph(g.AdvanceX, g.OffsetX, g.OffsetY, w, h, alpha);
            }

            return glyphs;
        }
        finally
        {
            Raylib.UnloadFontData(info, codepoints.Length);
        }
    }
}
