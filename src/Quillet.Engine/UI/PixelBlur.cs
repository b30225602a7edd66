using System.Runtime.CompilerServices;

namespace Quillet.Engine.UI;

/// <summary>
/// The blur of a captured frame, on the processor: shrunk by a whole factor (each small pixel the
/// mean of its block), then the nine-tap Gaussian (linear-sampled into five fetches, edges
/// clamped) across and down, twice. Runs off the main thread. Compiled optimised from the first
/// call: a blur runs a few times a second at most, too seldom for the runtime to optimise it soon.
/// </summary>
internal static class PixelBlur
{
    private const float Weight0 = 0.2270270270f;
    private const float Weight1 = 0.3162162162f;
    private const float Weight2 = 0.0702702703f;
    private const float Offset1 = 1.3846153846f;
    private const float Offset2 = 3.2307692308f;

    /// <summary>Size of the blurred picture of a <paramref name="width"/> × <paramref name="height"/> capture.</summary>
    public static (int Width, int Height) SmallSize(int width, int height, int downsample) =>
        (Math.Max(1, width / downsample), Math.Max(1, height / downsample));

    /// <summary>
    /// Blurs <paramref name="source"/> (RGBA, rows from the top) into <paramref name="target"/>
    /// (RGBA of <see cref="SmallSize"/>, rows from the bottom, opaque); <paramref name="a"/> and
    /// <paramref name="b"/> are working space of three floats a small pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blur(ReadOnlySpan<byte> source, int width, int height, int downsample, float spread, Span<byte> target, float[] a, float[] b)
    {
        (int sw, int sh) = SmallSize(width, height, downsample);
        if (source.Length < width * height * 4 || target.Length < sw * sh * 4 || a.Length < sw * sh * 3 || b.Length < sw * sh * 3)
        {
            throw new ArgumentException("The pixel buffers are smaller than their sizes.");
        }

        Shrink(source, width, height, sw, sh, a);
        for (int round = 0; round < 2; round++)
        {
            Pass(a, b, sw, sh, 3, sw * 3, spread);
            Pass(b, a, sh, sw, sw * 3, 3, spread);
        }

        for (int y = 0; y < sh; y++)
        {
            int to = (sh - 1 - y) * sw * 4;
            int from = y * sw * 3;
            for (int x = 0; x < sw; x++, to += 4, from += 3)
            {
                target[to] = ToByte(a[from]);
                target[to + 1] = ToByte(a[from + 1]);
                target[to + 2] = ToByte(a[from + 2]);
                target[to + 3] = 255;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shrink(ReadOnlySpan<byte> source, int width, int height, int sw, int sh, float[] target)
    {
        for (int y = 0; y < sh; y++)
        {
            int y0 = y * height / sh, y1 = Math.Max(y0 + 1, (y + 1) * height / sh);
            for (int x = 0; x < sw; x++)
            {
                int x0 = x * width / sw, x1 = Math.Max(x0 + 1, (x + 1) * width / sw);
                int r = 0, g = 0, bl = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    int i = ((yy * width) + x0) * 4;
                    for (int xx = x0; xx < x1; xx++, i += 4)
                    {
                        r += source[i];
                        g += source[i + 1];
                        bl += source[i + 2];
                    }
                }

                float n = (y1 - y0) * (x1 - x0);
                int t = ((y * sw) + x) * 3;
                target[t] = r / n;
                target[t + 1] = g / n;
                target[t + 2] = bl / n;
            }
        }
    }

    /// <summary>
    /// One Gaussian pass along lines of <paramref name="length"/> samples <paramref name="step"/>
    /// floats apart; <paramref name="lines"/> lines <paramref name="lineStep"/> floats apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pass(float[] from, float[] to, int length, int lines, int step, int lineStep, float spread)
    {
        float o1 = Offset1 * spread, o2 = Offset2 * spread;
        for (int line = 0; line < lines; line++)
        {
            int start = line * lineStep;
            for (int i = 0; i < length; i++)
            {
                int at = start + (i * step);
                for (int c = 0; c < 3; c++)
                {
                    int s = start + c;
                    float sum = from[at + c] * Weight0;
                    sum += (Sample(from, s, step, length, i + o1) + Sample(from, s, step, length, i - o1)) * Weight1;
                    sum += (Sample(from, s, step, length, i + o2) + Sample(from, s, step, length, i - o2)) * Weight2;
                    to[at + c] = sum;
                }
            }
        }
    }

    private static float Sample(float[] line, int start, int step, int length, float position)
    {
        int i0 = (int)MathF.Floor(position);
        float f = position - i0;
        int a = Math.Clamp(i0, 0, length - 1), b = Math.Clamp(i0 + 1, 0, length - 1);
        float va = line[start + (a * step)], vb = line[start + (b * step)];
        return va + ((vb - va) * f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
