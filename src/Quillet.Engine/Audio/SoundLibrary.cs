using System.Collections.Concurrent;

namespace Quillet.Engine;

/// <summary>
/// The game's synthesised clips, each rendered once on first request and shared afterwards.
/// Safe to call from any thread (start-up renders them off the main thread).
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = Synth.SampleRate;

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    /// <summary>The clip named <paramref name="name"/>; an unknown name is an argument error.</summary>
    public static AudioClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!ClipNames.All.Contains(name))
        {
            throw new ArgumentException($"No sound is made under the name \"{name}\".", nameof(name));
        }

        return Clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, ClipRecipes.Render(n), SampleRate))).Value;
    }

    /// <summary>Starts rendering every clip on a worker thread (call at start-up; later requests wait only for what is missing).</summary>
    public static Task WarmUpAsync() => Task.Run(RenderAll);

    /// <summary>Renders every clip now, so the first play does not pay for it.</summary>
    public static IReadOnlyList<AudioClip> RenderAll()
    {
        var all = new AudioClip[ClipNames.All.Count];
        Parallel.For(0, all.Length, i => all[i] = Get(ClipNames.All[i]));
        return all;
    }
}
