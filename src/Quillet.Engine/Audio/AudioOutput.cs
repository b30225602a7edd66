using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// The sound output. The window host opens the device at start; without a device (CI, Xvfb,
/// machines with no sound card) or in the headless host everything plays silently, with one
/// warning, and callers still time their completions on the clips' lengths. Main thread only.
/// </summary>
public static class AudioOutput
{
    /// <summary>Logged once when a sound is asked for and no device plays it.</summary>
    public const string SilentWarning = "No audio device is available; sounds play silently.";

    private static readonly RaylibAudioBackend Device = new();
    private static bool opened;
    private static int deviceThread;
    private static int warned;

    // A test's recorder, for the thread that installed it (tests run in parallel).
    [ThreadStatic]
    private static IAudioBackend? threadBackend;

    /// <summary>True when sounds are heard.</summary>
    public static bool IsReady => Backend.IsReady;

    private static IAudioBackend Backend => threadBackend ?? Device;

    /// <summary>Opens the default device. Returns whether it is ready; having none is not an error.</summary>
    public static bool Open()
    {
        if (!opened)
        {
            opened = true;
            deviceThread = Environment.CurrentManagedThreadId;
            if (!Device.Open())
            {
                WarnSilent();
            }
        }

        return Device.IsReady;
    }

    /// <summary>Releases every loaded sound and the device.</summary>
    public static void Close()
    {
        Device.Close();
        opened = false;
    }

    /// <summary>
    /// Sends this thread's sounds to <paramref name="backend"/> until the returned handle is
    /// disposed (tests record what would be heard).
    /// </summary>
    public static IDisposable UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        IAudioBackend? previous = threadBackend;
        threadBackend = backend;
        return new Restore(previous);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volume"/> (clamped to 0..1). Returns the
    /// voice, or null when nothing is heard (volume 0, or no device).
    /// </summary>
    public static IAudioVoice? Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        // The window host's first sound opens the device (the headless host never has one).
        if (!opened && threadBackend == null && GameHost.CurrentOrNull is { HasWindow: true })
        {
            Open();
        }

        // Raylib's audio is not thread-safe: the device is driven from the thread that opened it.
        if (threadBackend == null && Device.IsReady && Environment.CurrentManagedThreadId != deviceThread)
        {
            throw new InvalidOperationException(EngineThread.FailureMessage("AudioOutput.Play"));
        }

        IAudioBackend backend = Backend;
        if (!backend.IsReady)
        {
            WarnSilent();
            return null;
        }

        // A clip still rendering on its worker is silent this time; its length is counted all the same.
        if (!clip.IsReady)
        {
            return null;
        }

        return v > 0f ? backend.Play(clip, v) : null;
    }

    /// <summary>Forgets that the warning was given (tests of the silent path).</summary>
    internal static void ResetWarning() => Interlocked.Exchange(ref warned, 0);

    private static void WarnSilent()
    {
        if (Interlocked.Exchange(ref warned, 1) == 0)
        {
            Log.Warning(SilentWarning);
        }
    }

    private sealed class Restore(IAudioBackend? previous) : IDisposable
    {
        public void Dispose() => threadBackend = previous;
    }
}
