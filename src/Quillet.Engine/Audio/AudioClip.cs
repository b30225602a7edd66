namespace Quillet.Engine;

/// <summary>
/// A named sound: 16-bit mono PCM at <see cref="SampleRate"/>. Its <see cref="Length"/> is what
/// callers wait on, with or without an audio device, and is known before the samples are: a clip
/// may still be rendering on a worker (<see cref="IsReady"/> false), and then plays silently for
/// its length.
/// </summary>
public sealed class AudioClip
{
    private readonly Task<short[]>? rendering;
    private short[]? samples;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose <paramref name="sampleCount"/> samples are being made by <paramref name="rendering"/>.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Task<short[]> rendering)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        this.rendering = rendering ?? throw new ArgumentNullException(nameof(rendering));
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>True once the samples exist; a clip made ready stays ready.</summary>
    public bool IsReady => ReadySamples() != null;

    /// <summary>The rendering of the samples; complete for a clip made from samples.</summary>
    public Task Rendering => rendering ?? Task.CompletedTask;

    /// <summary>The PCM samples (read-only view); only once <see cref="IsReady"/>.</summary>
    public ReadOnlySpan<short> Samples => ReadySamples() ?? throw new InvalidOperationException($"The sound {Name} is still being rendered.");

    public int SampleCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The clip as a RIFF/WAVE file (PCM, 16-bit, mono); only once <see cref="IsReady"/>.</summary>
    public byte[] ToWav() => WavEncoder.Encode(ReadySamples() ?? throw new InvalidOperationException($"The sound {Name} is still being rendered."), SampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    private short[]? ReadySamples()
    {
        short[]? ready = Volatile.Read(ref samples);
        if (ready != null || rendering is not { IsCompletedSuccessfully: true })
        {
            return ready;
        }

        short[] made = rendering.Result;
        if (made.Length != SampleCount)
        {
            throw new InvalidOperationException($"The sound {Name} rendered {made.Length} samples where {SampleCount} were expected.");
        }

        Volatile.Write(ref samples, made);
        return made;
    }
}
