using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>Atlas pages as GPU textures. Main thread, window open.</summary>
internal sealed class RaylibAtlasTextures : IAtlasTextures
{
    private readonly Dictionary<uint, Texture2D> made = [];

    public uint Create(int size, byte[] pixels)
    {
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            Image image;
            unsafe
            {
                image = new Image { Data = (void*)pin.AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }

            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            made[texture.Id] = texture;
            return texture.Id;
        }
        finally
        {
            pin.Free();
        }
    }

    public unsafe void Upload(uint id, byte[] pixels, int size, int top, int bottom)
    {
        if (bottom <= top || !made.TryGetValue(id, out Texture2D texture))
        {
            return;
        }

        fixed (byte* p = pixels)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(0, top, size, bottom - top), p + ((long)top * size * 4));
        }
    }

    public void Release(uint id)
    {
        if (made.Remove(id, out Texture2D texture))
        {
            Raylib.UnloadTexture(texture);
        }
    }

    /// <summary>Rasterises with coverage, for the atlas.</summary>
    public static RasterGlyph[] Rasterise(Dictionary<FontFace, byte[]> files, FontFace face, int pixels, int[] codepoints)
    {
        if (!files.TryGetValue(face, out byte[]? data))
        {
            data = FontLibrary.ReadFile(face);
            files[face] = data;
        }

        return RaylibFontRasteriser.Rasterise(data, FontLibrary.FileName(face), pixels, codepoints, coverage: true);
    }
}
