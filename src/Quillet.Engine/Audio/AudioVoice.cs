using Raylib_cs;

namespace Quillet.Engine;

/// <summary>One heard play of a clip; lets its owner stop it early.</summary>
public sealed class AudioVoice
{
    private readonly Sound sound;

    internal AudioVoice(Sound sound) => this.sound = sound;

    public bool IsPlaying => AudioOutput.IsPlaying(sound);

    public void Stop() => AudioOutput.Stop(sound);
}
