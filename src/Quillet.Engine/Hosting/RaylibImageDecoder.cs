using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>Decodes image files on the CPU through the image loader (no window needed).</summary>
internal static class RaylibImageDecoder
{
    /// <summary>Reads <paramref name="path"/> as RGBA rows, top to bottom, and hands them to <paramref name="make"/>.</summary>
    public static T Load<T>(string path, Func<int, int, byte[], T> make)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Image file '{path}' does not exist.", path);
        }

        Image image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0)
            {
                throw new InvalidDataException($"'{path}' is not an image the decoder can read.");
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            byte[] pixels = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            }

            return make(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
