using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Plays the game's sound effects, one temporary object per effect, at the stored volume. One
/// instance serves the whole run; it captures the resources of the object tagged "resources"
/// when first used.
/// </summary>
public sealed class AudioManager
{
    public const float AUDIO_LEVEL_DEFAULT = PreferenceKeys.AUDIO_LEVEL_DEFAULT;

    // For scenes run without the game's services (tool scenes, tests).
    private static AudioManager? unhosted;

    /// <summary>The scene's resources captured at creation (the clips).</summary>
    public GameResources? res;

    public float audioLevel;

    /// <summary>Creates a manager over <paramref name="resources"/> (the single instance uses the tagged object).</summary>
    public AudioManager(GameResources? resources)
    {
        res = resources;
        RecalculateAudioSettings();
    }

    /// <summary>The run's audio manager: the one of the host's <see cref="GameServices"/>, created on first use.</summary>
    public static AudioManager Instance => GameServices.For(GameHost.CurrentOrNull)?.Audio ?? (unhosted ??= new AudioManager(FindResources()));

    /// <summary>Reads the stored volume ("AUDIO_LEVEL", default 0.5) for effects started from now on.</summary>
    public void RecalculateAudioSettings() =>
        audioLevel = Preferences.GetFloat(PreferenceKeys.AUDIO_LEVEL, AUDIO_LEVEL_DEFAULT);

    public float GetAudioLevel() => audioLevel;

    /// <summary>
    /// Plays <paramref name="clip"/> once from a temporary object named <paramref name="name"/> at
    /// the stored level times <paramref name="audioLevelModifier"/>. After the clip's length the
    /// object goes and <paramref name="completeCallback"/> runs; both belong to the current scene,
    /// so an effect whose scene ends first never reports completion.
    /// </summary>
    public void PlayAudioEffect(string name, AudioClip clip, Action? completeCallback = null, float audioLevelModifier = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var effect = new SceneObject(name);
        AudioSource source = effect.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = audioLevel * audioLevelModifier;
        source.Play();
        Wait.ForSeconds(clip.Length, () =>
        {
            effect.Destroy();
            completeCallback?.Invoke();
        });
    }

    public void playVictorySound(Action? completeCallback)
    {
        AudioClip clip = res?.victory_02 ?? SoundLibrary.Get(ClipNames.Victory02);
        PlayAudioEffect("VictoryAudioEffect", clip, completeCallback, 1f);
    }

    internal static GameResources? FindResources()
    {
        foreach (SceneObject obj in SceneObject.FindAllWithTag(GameResources.Tag))
        {
            if (obj.GetComponent<GameResources>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
