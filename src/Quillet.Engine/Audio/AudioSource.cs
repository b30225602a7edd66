namespace Quillet.Engine;

/// <summary>
/// Plays a clip from a scene object. It counts the clip's length itself, so <see cref="IsPlaying"/>
/// and the end of the sound are the same with and without an audio device; destroying the object
/// stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private double startedAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; applies to the next play (a playing sound keeps the volume it started with).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Volume the current play started at.</summary>
    public float PlayingVolume { get; private set; }

    /// <summary>True from the play until the clip's length has passed.</summary>
    public bool IsPlaying => Clip != null && Time.TimeSinceStart - startedAt < Clip.Length && !IsDestroyed;

    /// <summary>Whether the current play is heard (a device is open and the volume is above 0).</summary>
    public bool IsAudible => voice != null;

    /// <summary>Plays <see cref="Clip"/> once from the start.</summary>
    public void Play()
    {
        EngineThread.Check(Host, "AudioSource.Play");
        if (Clip == null)
        {
            throw new InvalidOperationException($"The audio source on '{SceneObject.Name}' has no clip.");
        }

        voice?.Stop();
        PlayingVolume = Math.Clamp(float.IsFinite(Volume) ? Volume : 0f, 0f, 1f);
        voice = AudioOutput.Play(Clip, PlayingVolume);
        startedAt = Time.TimeSinceStart;
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
        startedAt = double.NegativeInfinity;
    }

    public override void OnDestroy()
    {
        Stop();
        base.OnDestroy();
    }
}
