/*
 * Records each Play call as the clip's name, its volume and a fresh voice, so a test can read back
 * what was played and see whether the caller later stopped that same voice object.
 */
using Quillet.Engine;

namespace Quillet.Engine.Tests;

/// <summary>Stands in for a sound card: remembers every heard play.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<(string Clip, float Volume, Voice Voice)> Plays { get; } = [];

    public bool IsReady => true;

    public IAudioVoice Play(AudioClip clip, float volume)
    {
        var voice = new Voice();
        Plays.Add((clip.Name, volume, voice));
        return voice;
    }

    internal sealed class Voice : IAudioVoice
    {
        public bool Stopped { get; private set; }

        public bool IsPlaying => !Stopped;

        public void Stop() => Stopped = true;
    }
}
