/*
 * Checks the painted dice faces by their average colour: letters must contrast with the face, and
 * skins must differ from one another. MeanFace reduces a painted face to one colour, which
 * Luminance then turns into brightness for the contrast test. Repeatable painting and the fallback
 * for unknown skin numbers are checked too.
 */
namespace Quillet.Game.Tests;

public class DiceArtTests
{
    /// <summary>
    /// Takes channels from 0 to 1 and returns 0 for black and 1 for white; Channel undoes the sRGB
    /// curve before weighting.
    /// </summary>
    private static double Luminance(double r, double g, double b)
    {
        static double Channel(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return (0.2126 * Channel(r)) + (0.7152 * Channel(g)) + (0.0722 * Channel(b));
    }

    private static (double R, double G, double B) MeanFace(int skin)
    {
        RgbaImage face = DiceArt.PaintFace(skin, 64);
        double r = 0, g = 0, b = 0, n = 0;
        for (int i = 0; i < face.Pixels.Length; i += 4)
        {
            // Only fully opaque pixels count, so transparent corners and soft edges do not shift
            // the average.
            if (face.Pixels[i + 3] == 255)
            {
                r += face.Pixels[i];
                g += face.Pixels[i + 1];
                b += face.Pixels[i + 2];
                n++;
            }
        }

        return (r / n / 255, g / n / 255, b / n / 255);
    }

    public static TheoryData<int> Skins => [.. DiceSkins.All];

    [Theory]
    [MemberData(nameof(Skins))]
    public void LettersStandOutFromEveryFace(int skin)
    {
        (double r, double g, double b) = MeanFace(skin);
        uint ink = DiceSkins.LetterColour(skin);
        double face = Luminance(r, g, b);
        // The ink holds red, green and blue in its low 24 bits, from high to low.
        double letter = Luminance(((ink >> 16) & 0xFF) / 255.0, ((ink >> 8) & 0xFF) / 255.0, (ink & 0xFF) / 255.0);
        // The lighter goes on top, so the ratio is at least 1; black on white gives 1.05 / 0.05 =
        // 21.
        double contrast = (Math.Max(face, letter) + 0.05) / (Math.Min(face, letter) + 0.05);

        // The contrast large display text needs to read well.
        Assert.True(contrast >= 4.5, $"skin {skin}: contrast {contrast:0.0}");
    }

    [Fact]
    public void EverySkinLooksDifferentAndPaintsTheSameEachTime()
    {
        var means = DiceSkins.All.Select(MeanFace).ToList();
        for (int i = 0; i < means.Count; i++)
        {
            for (int j = i + 1; j < means.Count; j++)
            {
                // Sums the three channel differences; 0.08 is about 20 of 255 levels in total.
                double distance = Math.Abs(means[i].R - means[j].R) + Math.Abs(means[i].G - means[j].G) + Math.Abs(means[i].B - means[j].B);
                Assert.True(distance > 0.08, $"skins {DiceSkins.All[i]} and {DiceSkins.All[j]} look alike");
            }
        }

        Assert.Equal(DiceArt.PaintFace(DiceSkins.Space, 48).Pixels, DiceArt.PaintFace(DiceSkins.Space, 48).Pixels);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void UnknownStoredSkinsFallBackToStandard(int stored, int skin)
    {
        // 0, 7 and -3 become 1, while the known skin 4 is kept.
        Assert.Equal(skin, DiceSkins.Normalise(stored));
    }
}
