namespace Quillet.Engine;

/// <summary>One named state of an <see cref="Animator"/>: a duration and a sampler driven by normalised time.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, float duration, Action<float>? sample, bool loop)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
        Sample = sample;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    /// <summary>Receives the state's progress (0..1) whenever it advances.</summary>
    public Action<float>? Sample { get; }

    public bool Loop { get; }
}
