namespace Quillet.Engine;

/// <summary>Where atlas pages live on the GPU (the window host's textures, or a test's record).</summary>
internal interface IAtlasTextures
{
    /// <summary>Makes a square RGBA texture of <paramref name="size"/> pixels from <paramref name="pixels"/>; returns its id.</summary>
    uint Create(int size, byte[] pixels);

    /// <summary>Sends rows [top, bottom) of <paramref name="pixels"/> to the texture.</summary>
    void Upload(uint id, byte[] pixels, int size, int top, int bottom);

    void Release(uint id);
}
