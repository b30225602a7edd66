namespace Quillet.Engine;

/// <summary>Where heard sounds go: the sound card through Raylib, or a test's recorder.</summary>
public interface IAudioBackend
{
    /// <summary>True when sounds are heard.</summary>
    bool IsReady { get; }

    /// <summary>Starts one play at a volume in (0, 1]; returns a handle to stop it.</summary>
    IAudioVoice Play(AudioClip clip, float volume);
}
