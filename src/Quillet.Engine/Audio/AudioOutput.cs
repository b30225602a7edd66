using Quillet.Core;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// The sound device. The window host opens it at start; without a device (CI, Xvfb, machines
/// with no sound card) or in the headless host everything plays silently, with one warning,
/// and callers still time their completions on the clips' lengths. Main thread only.
/// </summary>
public static class AudioOutput
{
    /// <summary>Logged once when a sound is asked for and no device plays it.</summary>
    public const string SilentWarning = "No audio device is available; sounds play silently.";

    // A clip gets up to a few loaded copies, made when every earlier one is busy, so overlapping
    // plays of one clip (drum hits in quick succession) neither cut each other off nor share a
    // volume. (Sound aliases would save the copies, but they do not start on this Raylib.)
    private const int VoicesPerClip = 4;

    private static readonly Dictionary<string, List<Sound>> Voices = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> NextVoice = new(StringComparer.Ordinal);
    private static bool opened;
    private static bool warned;

    /// <summary>True when a real device is open and sounds are heard.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Opens the default device. Returns whether it is ready; failure is not an error.</summary>
    public static bool Open()
    {
        if (opened)
        {
            return IsReady;
        }

        opened = true;
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.WarningFormat("Audio could not start: {0}", ex.Message);
            IsReady = false;
        }

        if (IsReady)
        {
            Log.Info("Audio device ready.");
        }
        else
        {
            WarnSilent();
        }

        return IsReady;
    }

    /// <summary>Releases every loaded sound and the device.</summary>
    public static void Close()
    {
        if (IsReady)
        {
            foreach (List<Sound> voices in Voices.Values)
            {
                voices.ForEach(Raylib.UnloadSound);
            }

            Voices.Clear();
            NextVoice.Clear();
            Raylib.CloseAudioDevice();
        }

        IsReady = false;
        opened = false;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1). Returns the voice, or
    /// null when nothing is heard (volume 0, or no device).
    /// </summary>
    public static AudioVoice? Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (!IsReady)
        {
            WarnSilent();
            return null;
        }

        if (v <= 0f)
        {
            return null;
        }

        Sound sound = TakeVoice(clip);
        Raylib.SetSoundVolume(sound, v);
        Raylib.PlaySound(sound);
        return new AudioVoice(sound);
    }

    internal static void Stop(Sound sound)
    {
        if (IsReady && Raylib.IsSoundPlaying(sound))
        {
            Raylib.StopSound(sound);
        }
    }

    internal static bool IsPlaying(Sound sound) => IsReady && Raylib.IsSoundPlaying(sound);

    /// <summary>Forgets the one-warning state (tests of the silent path).</summary>
    internal static void ResetWarning() => warned = false;

    private static void WarnSilent()
    {
        if (!warned)
        {
            warned = true;
            Log.Warning(SilentWarning);
        }
    }

    private static Sound TakeVoice(AudioClip clip)
    {
        if (!Voices.TryGetValue(clip.Name, out List<Sound>? voices))
        {
            voices = [];
            Voices[clip.Name] = voices;
        }

        foreach (Sound voice in voices)
        {
            if (!Raylib.IsSoundPlaying(voice))
            {
                return voice;
            }
        }

        if (voices.Count < VoicesPerClip)
        {
            Wave wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            Sound sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            voices.Add(sound);
            return sound;
        }

        // Every voice is busy: restart them in turn.
        int next = NextVoice.GetValueOrDefault(clip.Name);
        NextVoice[clip.Name] = (next + 1) % voices.Count;
        return voices[next];
    }
}
