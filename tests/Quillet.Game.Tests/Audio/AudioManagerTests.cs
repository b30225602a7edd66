/*
 * Checks how loudly effects play, when their completion is reported and what happens when their
 * scene ends. A recording backend replaces the audio output and notes the clip, volume and voice
 * of a play, so the tests read results from it instead of a device. The host supplies scenes and
 * time, and the stored audio level comes from preferences that the managers read.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>
/// These tests write stored settings, which are shared by the process, so they run in the
/// collection that is not parallel.
/// </summary>
[Collection(StoredSettingsCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private readonly TestServices services = new();
    private readonly HeadlessHost host = new(0.01f);
    private readonly Recorder recorder = new();
    private readonly IDisposable backend;

    public AudioManagerTests()
    {
        // Clips render on workers in the game; these tests listen to what is heard, so they wait for all.
        SoundLibrary.RenderAll();
        backend = AudioOutput.UseBackend(recorder);
        host.Scenes.Register("First", _ => { });
        host.Scenes.Register("Second", _ => { });
        host.Scenes.LoadSceneImmediately("First");
    }

    public void Dispose()
    {
        // Torn down in reverse order of setup: the backend goes first, while the host and the
        // services still exist.
        backend.Dispose();
        host.Dispose();
        services.Dispose();
    }

    // Stored level × the effect's factor; no stored level means 0.5.
    [Theory]
    [InlineData(null, 1f, 0.5f)]
    [InlineData(null, 0.45f, 0.225f)]
    [InlineData(0.8f, 0.9f, 0.72f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, null)]
    [InlineData(0f, 0.65f, null)]
    public void Effects_play_at_the_stored_level_times_their_factor(float? stored, float factor, float? heard)
    {
        // A null leaves the preference unwritten, which exercises the default of 0.5. A level must
        // be stored before the manager is made, since a later change is not picked up by itself.
        if (stored is float level)
        {
            Preferences.SetFloat(PreferenceKeys.AUDIO_LEVEL, level);
        }

        var manager = new AudioManager(null);
        Assert.Equal(stored ?? 0.5f, manager.GetAudioLevel());
        manager.PlayAudioEffect("ButtonClickAudioEffect", SoundLibrary.Get(ClipNames.ButtonClick01), null, factor);

        if (heard is float v)
        {
            Assert.Equal(v, Assert.Single(recorder.Volumes), 4);
        }
        else
        {
            // At level 0 the backend must not be called at all, rather than be asked to play at
            // volume 0.
            Assert.Empty(recorder.Volumes);
        }
    }

    [Fact]
    public void A_new_level_applies_to_effects_started_after_recalculating()
    {
        var manager = new AudioManager(null);
        AudioClip clip = SoundLibrary.Get(ClipNames.ButtonThud11);
        manager.PlayAudioEffect("TimeButtonAudio", clip);
        Preferences.SetFloat(PreferenceKeys.AUDIO_LEVEL, 0.2f);
        manager.PlayAudioEffect("TimeButtonAudio", clip);
        manager.RecalculateAudioSettings();
        manager.PlayAudioEffect("TimeButtonAudio", clip);
        // The second play still uses 0.5 although 0.2 is already stored; only the recalculation
        // brings the new level in.
        Assert.Equal([0.5f, 0.5f, 0.2f], recorder.Volumes);
    }

    [Theory]
    [InlineData(ClipNames.ButtonClick01)]
    [InlineData(ClipNames.DiceInBox02)]
    public void Completion_comes_after_the_clip_length_even_without_a_device(string clipName)
    {
        using IDisposable silent = AudioOutput.UseBackend(new NoDevice());
        var manager = new AudioManager(null);
        AudioClip clip = SoundLibrary.Get(clipName);
        double started = Time.TimeSinceStart;
        double? completedAt = null;
        manager.PlayAudioEffect("ShuffleDiceAudioEffect", clip, () => completedAt = Time.TimeSinceStart);

        Assert.NotNull(SceneObject.Find("ShuffleDiceAudioEffect"));
        Assert.True(host.StepUntil(() => completedAt != null, maxFrames: 400));
        // The lower bound allows a millisecond of rounding; the upper one allows 30 ms, because
        // completion can only be noticed on a frame.
        Assert.InRange(completedAt!.Value - started, clip.Length - 0.001, clip.Length + 0.03);
        // The object named after the effect lives only until completion.
        Assert.Null(SceneObject.Find("ShuffleDiceAudioEffect"));
    }

    [Fact]
    public void An_effect_whose_scene_ends_first_never_reports_completion()
    {
        var manager = new AudioManager(null);
        int completions = 0;
        manager.playVictorySound(() => completions++);
        // The scene change is requested 0.3 s into the sound, before completion is due.
        host.StepSeconds(0.3f);
        host.Scenes.LoadScene("Second");
        // Waits out the whole clip and half a second more, so a late completion would have been
        // counted.
        host.StepSeconds(SoundLibrary.Get(ClipNames.Victory02).Length + 0.5f);

        Assert.Equal(0, completions);
        Assert.Null(SceneObject.Find("VictoryAudioEffect"));
        Assert.Equal(ClipNames.Victory02, Assert.Single(recorder.Clips));
        // AllStopped is also true for an empty list; the Single check above rules that out.
        Assert.True(recorder.AllStopped, "the sound stops with its scene");
    }

    private sealed class Recorder : IAudioBackend
    {
        private readonly List<(string Clip, float Volume, Voice Voice)> plays = [];

        public List<float> Volumes => plays.Select(p => p.Volume).ToList();

        public List<string> Clips => plays.Select(p => p.Clip).ToList();

        public bool AllStopped => plays.All(p => p.Voice.Stopped);

        public bool IsReady => true;

        public IAudioVoice Play(AudioClip clip, float volume)
        {
            var voice = new Voice();
            plays.Add((clip.Name, volume, voice));
            return voice;
        }

        public sealed class Voice : IAudioVoice
        {
            public bool Stopped { get; private set; }

            /// <summary>
            /// A voice never ends by itself here, so Stopped can only come from a call to Stop.
            /// </summary>
            public bool IsPlaying => !Stopped;

            public void Stop() => Stopped = true;
        }
    }

    private sealed class NoDevice : IAudioBackend
    {
        public bool IsReady => false;

        /// <summary>
        /// Throws when played, so completion in the test without a device cannot depend on a voice.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float volume) => throw new InvalidOperationException("no device");
    }
}
