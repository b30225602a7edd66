namespace Quillet.Engine;

/// <summary>
/// An offscreen picture a render context draws into and samples (a render target). Its rows run
/// bottom to top, as the framebuffer's do. Made and released by the context that owns it.
/// </summary>
public abstract class RenderPicture : IDisposable
{
    protected RenderPicture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Drawn over many frames once made (a still, a blur). The backend may then draw a settled copy
    /// taken at the start of the frame after each change, so a change shows one frame late but
    /// drawing it never waits for the frame's own rendering.
    /// </summary>
    public bool Steady { get; set; }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
            Release();
        }

        GC.SuppressFinalize(this);
    }

    protected abstract void Release();
}
