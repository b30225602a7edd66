using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// A render texture on the GPU, and for a steady picture a plain texture with a copy of it.
/// Released on the main thread while the window is open.
/// </summary>
internal sealed class RaylibPicture : RenderPicture
{
    private RenderTexture2D? target;
    private byte[]? pending;

    public RaylibPicture(int width, int height)
        : base(width, height)
    {
    }

    /// <summary>The render texture, made when first drawn into or sampled (a picture given its pixels has none).</summary>
    public RenderTexture2D Target
    {
        get
        {
            if (target is not RenderTexture2D made)
            {
                made = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
                target = made;
            }

            return made;
        }
    }

    /// <summary>Whether the render texture has been made.</summary>
    public bool HasTarget => target != null;

    /// <summary>Bumped whenever something is drawn into <see cref="Target"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The settled copy, once taken.</summary>
    public Texture2D? Settled { get; private set; }

    /// <summary>The <see cref="Version"/> that <see cref="Settled"/> shows.</summary>
    public int SettledVersion { get; private set; } = -1;

    public bool IsSettled => Settled != null && SettledVersion == Version;

    public void Changed() => Version++;

    /// <summary>
    /// New pixels (RGBA, rows from the bottom). A picture without a plain texture gets one at once
    /// (a new texture has nothing to wait for); otherwise they wait for <see cref="Settle"/>.
    /// Returns true when they still have to be settled.
    /// </summary>
    public bool SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (Settled == null)
        {
            Settled = Upload(rgba, Width, Height);
            pending = null;
            SettledVersion = Version;
            return false;
        }

        if (pending == null || pending.Length != rgba.Length)
        {
            pending = new byte[rgba.Length];
        }

        rgba.CopyTo(pending);
        return true;
    }

    /// <summary>
    /// Copies the render texture into the plain one. Sampling a texture the software rasteriser has
    /// drawn into makes it finish the whole frame first, even long after; a texture that was only
    /// ever uploaded does not. Done at the start of a frame, when nothing is left to wait for.
    /// </summary>
    public void Settle()
    {
        if (IsDisposed)
        {
            return;
        }

        if (pending != null && Settled is Texture2D given)
        {
            unsafe
            {
                fixed (byte* p = pending)
                {
                    Raylib.UpdateTexture(given, p);
                }
            }

            pending = null;
            SettledVersion = Version;
            return;
        }

        if (IsSettled || target == null)
        {
            return;
        }

        Image pixels = Raylib.LoadImageFromTexture(Target.Texture);
        if (Settled is Texture2D plain && plain.Width == pixels.Width && plain.Height == pixels.Height && plain.Format == pixels.Format)
        {
            unsafe
            {
                Raylib.UpdateTexture(plain, pixels.Data);
            }
        }
        else
        {
            if (Settled is Texture2D old)
            {
                Raylib.UnloadTexture(old);
            }

            Texture2D made = Raylib.LoadTextureFromImage(pixels);
            Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
            Settled = made;
        }

        Raylib.UnloadImage(pixels);
        SettledVersion = Version;
    }

    private static unsafe Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            Image image = new() { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D made = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(made, TextureWrap.Clamp);
            return made;
        }
    }

    protected override void Release()
    {
        if (Raylib.IsWindowReady())
        {
            if (target is RenderTexture2D made)
            {
                Raylib.UnloadRenderTexture(made);
            }

            if (Settled is Texture2D plain)
            {
                Raylib.UnloadTexture(plain);
            }
        }

        target = null;
        Settled = null;
        pending = null;
    }
}
