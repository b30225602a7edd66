using System.Collections.Concurrent;
using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// The game's synthesised clips, each rendered once on a worker and shared afterwards. Asking for a
/// clip never waits: one not rendered yet has its length already and plays silently until ready.
/// Safe to call from any thread.
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = Synth.SampleRate;

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    /// <summary>The clip named <paramref name="name"/> (rendering, if not yet, starts now); an unknown name is an argument error.</summary>
    public static AudioClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!ClipNames.All.Contains(name))
        {
            throw new ArgumentException($"No sound is made under the name \"{name}\".", nameof(name));
        }

        return Clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Start(n))).Value;
    }

    /// <summary>Starts rendering every clip on workers (call at start-up); the task ends when all are ready.</summary>
    public static Task WarmUpAsync() => Task.WhenAll(ClipNames.All.Select(n => Get(n).Rendering));

    /// <summary>Renders every clip and waits for them (tools and tests; the game uses <see cref="WarmUpAsync"/>).</summary>
    public static IReadOnlyList<AudioClip> RenderAll()
    {
        WarmUpAsync().GetAwaiter().GetResult();
        return [.. ClipNames.All.Select(Get)];
    }

    private static AudioClip Start(string name)
    {
        Task<short[]> rendering = Task.Run(() => ClipRecipes.Render(name));
        rendering.ContinueWith(
            t => Log.Error($"The sound {name} could not be rendered; it stays silent: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            System.Threading.Tasks.TaskScheduler.Default);
        return new AudioClip(name, ClipRecipes.SampleCount(name), SampleRate, rendering);
    }
}
