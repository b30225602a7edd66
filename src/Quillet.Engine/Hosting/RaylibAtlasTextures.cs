using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// Atlas pages as GPU textures. Main thread, window open. Rows changed while a frame draws are
/// uploaded at the start of the next one: writing a texture the software rasteriser has sampled
/// makes it finish everything drawn so far first, and at the start of a frame there is nothing
/// left to finish. What was just placed therefore shows from the next frame.
/// </summary>
internal sealed class RaylibAtlasTextures : IAtlasTextures
{
    private readonly Dictionary<uint, Texture2D> made = [];
    private readonly Dictionary<uint, (byte[] Pixels, int Size, int Top, int Bottom)> changed = [];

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

    public void Upload(uint id, byte[] pixels, int size, int top, int bottom)
    {
        if (bottom <= top || !made.ContainsKey(id))
        {
            return;
        }

        if (top == 0 && bottom >= size)
        {
            // A whole page (cleared for newer glyphs): nothing on it is drawn this frame, and a
            // stale page would show the old glyphs for a frame.
            changed.Remove(id);
            Write(id, pixels, size, 0, size);
            return;
        }

        changed[id] = changed.TryGetValue(id, out var rows)
            ? (pixels, size, Math.Min(rows.Top, top), Math.Max(rows.Bottom, bottom))
            : (pixels, size, top, bottom);
    }

    /// <summary>Uploads the rows changed since the last call; call before the frame draws.</summary>
    public void UploadChanged()
    {
        foreach (var (id, rows) in changed)
        {
            Write(id, rows.Pixels, rows.Size, rows.Top, rows.Bottom);
        }

        changed.Clear();
    }

    private unsafe void Write(uint id, byte[] pixels, int size, int top, int bottom)
    {
        if (!made.TryGetValue(id, out Texture2D texture))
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
        changed.Remove(id);
        if (made.Remove(id, out Texture2D texture))
        {
            Raylib.UnloadTexture(texture);
        }
    }

    /// <summary>Rasterises with coverage, for the atlas; safe from any thread.</summary>
    public static RasterGlyph[] Rasterise(Dictionary<FontFace, byte[]> files, FontFace face, int pixels, int[] codepoints)
    {
        byte[]? data;
        lock (files)
        {
            if (!files.TryGetValue(face, out data))
            {
                data = FontLibrary.ReadFile(face);
                files[face] = data;
            }
        }

        return RaylibFontRasteriser.Rasterise(data, FontLibrary.FileName(face), pixels, codepoints, coverage: true);
    }
}
