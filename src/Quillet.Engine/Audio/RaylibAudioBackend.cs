using Quillet.Core;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>The default sound device through Raylib. Main thread only.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    // A clip gets up to a few loaded copies, made only when every earlier one is busy, so
    // overlapping plays of one clip (drum hits in quick succession) neither cut each other off
    // nor share a volume; a 20-second clip that never overlaps costs one copy.
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, List<Sound>> voices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);

    public bool IsReady { get; private set; }

    /// <summary>Opens the device; false (with the reason logged) when there is none.</summary>
    public bool Open()
    {
        if (AudioDeviceProbe.WhyNoDevice() is string reason)
        {
            // Opening would only make the sound layer print its own errors.
            Log.InfoFormat("No audio device: {0}.", reason);
            IsReady = false;
            return false;
        }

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

        return IsReady;
    }

    public void Close()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (List<Sound> list in voices.Values)
        {
            list.ForEach(Raylib.UnloadSound);
        }

        voices.Clear();
        nextVoice.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    public IAudioVoice Play(AudioClip clip, float volume)
    {
        Sound sound = TakeVoice(clip);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return new Voice(this, sound);
    }

    private Sound TakeVoice(AudioClip clip)
    {
        if (!voices.TryGetValue(clip.Name, out List<Sound>? list))
        {
            list = [];
            voices[clip.Name] = list;
        }

        foreach (Sound voice in list)
        {
            if (!Raylib.IsSoundPlaying(voice))
            {
                return voice;
            }
        }

        if (list.Count < VoicesPerClip)
        {
            Wave wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            Sound sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            list.Add(sound);
            return sound;
        }

        // Every voice is busy: restart them in turn.
        int next = nextVoice.GetValueOrDefault(clip.Name);
        nextVoice[clip.Name] = (next + 1) % list.Count;
        return list[next];
    }

    private sealed class Voice(RaylibAudioBackend owner, Sound sound) : IAudioVoice
    {
        public bool IsPlaying => owner.IsReady && Raylib.IsSoundPlaying(sound);

        public void Stop()
        {
            if (IsPlaying)
            {
                Raylib.StopSound(sound);
            }
        }
    }
}
