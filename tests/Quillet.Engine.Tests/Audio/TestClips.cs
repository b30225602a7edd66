using Quillet.Engine;

namespace Quillet.Engine.Tests;

/// <summary>Clips of the sound library with their rendering finished.</summary>
internal static class TestClips
{
    public static AudioClip Rendered(string name)
    {
        AudioClip clip = SoundLibrary.Get(name);
        clip.Rendering.GetAwaiter().GetResult();
        return clip;
    }
}
