namespace Quillet.Engine;

/// <summary>One heard play of a clip.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    void Stop();
}
