namespace Quillet.Game;

/// <summary>A square RGBA picture painted in code (straight alpha, rows from the top).</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>Writes a pixel from channels in 0..1.</summary>
    public void Set(int x, int y, float r, float g, float b, float a)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = ToByte(r);
        Pixels[i + 1] = ToByte(g);
        Pixels[i + 2] = ToByte(b);
        Pixels[i + 3] = ToByte(a);
    }

    public float Alpha(int x, int y) => Pixels[(((y * Width) + x) * 4) + 3] / 255f;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
