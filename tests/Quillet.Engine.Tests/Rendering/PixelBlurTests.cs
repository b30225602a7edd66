/*
 * Runs the processor blur over small generated pictures and checks the bytes that come back. Fill
 * makes a four-byte-per-pixel source with its rows from the top, and Blur works out the reduced
 * size, allocates the buffers and returns the reduced picture. The tests then read that result
 * directly, so each one relies on the target's layout: four bytes a pixel, rows from the bottom.
 */
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

/// <summary>The processor blur of a captured frame: size, orientation, and what it keeps of the picture.</summary>
public class PixelBlurTests
{
    private static byte[] Blur(byte[] source, int width, int height, int downsample, out int sw, out int sh)
    {
        (sw, sh) = PixelBlur.SmallSize(width, height, downsample);
        // The target holds four bytes for each reduced pixel, while the two float work buffers
        // hold three. All are sized from SmallSize's result, not from the source.
        byte[] target = new byte[sw * sh * 4];
        PixelBlur.Blur(source, width, height, downsample, 1.6f, target, new float[sw * sh * 3], new float[sw * sh * 3]);
        return target;
    }

    private static byte[] Fill(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        byte[] pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) = colour(x, y);
                // Alpha is written as 0 here, so the 255 expected in the result must come from the
                // blur, not from the source.
                int i = ((y * width) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 0);
            }
        }

        return pixels;
    }

    /// <summary>
    /// The reduced size is a whole division with a floor of one: 541 / 4 gives 135, and 3 / 4 gives
    /// 0, which is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 4, 135, 240)]
    [InlineData(541, 963, 4, 135, 240)]
    [InlineData(3, 2, 4, 1, 1)]
    public void A_flat_colour_stays_that_colour_and_opaque_at_any_size(int width, int height, int downsample, int sw, int sh)
    {
        byte[] result = Blur(Fill(width, height, (_, _) => (200, 90, 17)), width, height, downsample, out int w, out int h);

        Assert.Equal((sw, sh), (w, h));
        for (int i = 0; i < result.Length; i += 4)
        {
            Assert.Equal((200, 90, 17, 255), (result[i], result[i + 1], result[i + 2], result[i + 3]));
        }
    }

    [Fact]
    public void Rows_come_out_from_the_bottom_and_an_edge_is_softened_without_overshoot()
    {
        // Red above, blue below, in rows from the top.
        const int W = 64, H = 128;
        // 128 rows reduced by 4 give 32. Row 0 of the result is the blue bottom of the picture and
        // row 31 the red top.
        byte[] result = Blur(Fill(W, H, (_, y) => y < H / 2 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255)), W, H, 4, out int sw, out int sh);

        byte Red(int row) => result[((row * sw) + (sw / 2)) * 4];
        Assert.Equal(0, Red(0));
        Assert.Equal(255, Red(sh - 1));

        // Across the edge the red rises step by step, with colours in between.
        int between = 0;
        for (int row = 1; row < sh; row++)
        {
            Assert.True(Red(row) >= Red(row - 1), $"row {row}");
            between += Red(row) is > 10 and < 245 ? 1 : 0;
        }

        Assert.InRange(between, 4, 16);
    }

    [Fact]
    public void Each_small_pixel_starts_as_the_mean_of_its_block()
    {
        // Checks of single pixels average out to grey before any blurring.
        const int W = 80, H = 80;
        byte[] result = Blur(Fill(W, H, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0)), W, H, 4, out _, out _);

        // A 4 by 4 block holds eight white and eight black pixels, so its mean is 127.5; the range
        // leaves room for rounding.
        for (int i = 0; i < result.Length; i += 4)
        {
            Assert.InRange(result[i], 126, 129);
        }
    }
}
