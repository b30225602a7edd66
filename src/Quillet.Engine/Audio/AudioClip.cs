namespace Quillet.Engine;

/// <summary>
/// A named sound: 16-bit mono PCM at <see cref="SampleRate"/>. Its <see cref="Length"/> is what
/// callers wait on, with or without an audio device.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] samples;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The PCM samples (read-only view).</summary>
    public ReadOnlySpan<short> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)samples.Length / SampleRate;

    /// <summary>The clip as a RIFF/WAVE file (PCM, 16-bit, mono).</summary>
    public byte[] ToWav() => WavEncoder.Encode(samples, SampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
