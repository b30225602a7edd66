/*
 * Decodes a PNG into a flat byte array so tests can look up single colours. `Load` walks the
 * chunks, joins the image data, inflates it and undoes each row's filter; the indexer then reads
 * from the result. Other bit depths, interlacing and colour types are refused with an exception.
 */
using System.IO.Compression;

namespace Quillet.EndToEnd;

/// <summary>Reads an 8-bit RGB or RGBA, non-interlaced PNG (what the game writes) into pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] pixels;
    private readonly int channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue of the pixel at x, y from the top-left.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Alpha, if present, is skipped. `x` has to stay below `Width`, since index `Width` is
            // already the first pixel of the next row.
            int i = ((y * Width) + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // Steps over the 8-byte signature. Each chunk after it is a big-endian length, a 4-letter
        // type, the data and a 4-byte checksum.
        int pos = 8;
        int width = 0, height = 0, colorType = 0;
        using MemoryStream idat = new();
        while (pos < file.Length)
        {
            int length = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = (file[data] << 24) | (file[data + 1] << 16) | (file[data + 2] << 8) | file[data + 3];
                height = (file[data + 4] << 24) | (file[data + 5] << 16) | (file[data + 6] << 8) | file[data + 7];
                if (file[data + 8] != 8 || file[data + 12] != 0)
                {
                    throw new NotSupportedException("Only 8-bit, non-interlaced PNGs are read.");
                }

                colorType = file[data + 9];
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several chunks, so the pieces are joined
                // in order before inflating.
                idat.Write(file, data, length);
            }

            // The 4 skips the checksum; chunks of other types are passed over here too.
            pos = data + length + 4;
        }

        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {colorType} is not read.") };
        idat.Position = 0;
        using ZLibStream z = new(idat, CompressionMode.Decompress);
        using MemoryStream raw = new();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        int stride = width * channels;
        byte[] outp = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row starts with its filter byte, so source rows are `stride + 1` apart
            // and output rows `stride`.
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int s = (y * (stride + 1)) + 1 + x;
                // Left, above and above-left bytes of the same channel, taken from decoded output,
                // hence the top-down, left-to-right order. Outside the image they count as 0.
                int a = x >= channels ? outp[(y * stride) + x - channels] : 0;
                int b = y > 0 ? outp[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? outp[((y - 1) * stride) + x - channels] : 0;
                int v = src[s];
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter} is unknown."),
                };
                // The sum wraps at 256: 250 + 10 is stored as 4.
                outp[(y * stride) + x] = (byte)(v + p);
            }
        }

        return new PngImage(width, height, channels, outp);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 10 the
        // estimate is 20, so b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
