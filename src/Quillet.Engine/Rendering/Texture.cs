namespace Quillet.Engine;

/// <summary>
/// An image for drawing: loaded from a file or made from pixels in code. Pixels stay in memory so
/// headless runs know its size; the window host uploads it on first use.
/// </summary>
public sealed class Texture
{
    private Texture(int width, int height, byte[] rgba, string? path)
    {
        Width = width;
        Height = height;
        Pixels = rgba;
        SourcePath = path;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 8 bits a channel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    public string? SourcePath { get; }

    /// <summary>Smooth (bilinear) sampling; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped whenever the pixels change, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (the GPU texture); owned by the window host.</summary>
    internal object? BackendHandle { get; set; }

    internal int BackendVersion { get; set; } = -1;

    public static Texture FromPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes, not {rgba.Length}.");
        }

        return new Texture(width, height, rgba, null);
    }

    /// <summary>Makes a texture by asking <paramref name="pixel"/> for each pixel (x, y from the top-left).</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color> pixel)
    {
        byte[] data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color c = pixel(x, y);
                int i = ((y * width) + x) * 4;
                data[i] = c.R8;
                data[i + 1] = c.G8;
                data[i + 2] = c.B8;
                data[i + 3] = c.A8;
            }
        }

        return FromPixels(width, height, data);
    }

    /// <summary>Loads a PNG (or another format the image decoder reads) from a file.</summary>
    public static Texture Load(string path) => RaylibImageDecoder.Load(path, (w, h, px) => new Texture(w, h, px, path));

    /// <summary>Marks the pixels changed after editing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;
}
