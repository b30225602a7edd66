/*
 * Checks `AudioSource` and `AudioOutput` without a sound card by putting a substitute backend in
 * place for the length of each test. Source tests load an empty scene, create the object in it and
 * step a `HeadlessHost`, so playing time follows the stepped frames. What was heard is read from
 * the recorder, and what the source believes from `IsPlaying` and `IsAudible`.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Engine.Tests;

public class AudioSourceTests
{
    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0f, null)]
    [InlineData(-0.2f, null)]
    [InlineData(float.NaN, null)]
    public void Plays_at_its_volume_and_nothing_is_heard_at_zero(float volume, float? heard)
    {
        var recorder = new RecordingAudioBackend();
        using IDisposable _ = AudioOutput.UseBackend(recorder);
        using var host = new HeadlessHost();
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadSceneImmediately("S");

        AudioSource source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = TestClips.Rendered(ClipNames.ButtonThud01);
        source.Volume = volume;
        source.Play();

        // The cast to `float?` makes an empty list give null instead of 0, and `SingleOrDefault`
        // throws if one play was recorded twice. So 1.5 must arrive as 1, and zero, negative and
        // NaN must not arrive at all.
        Assert.Equal(heard, recorder.Plays.Select(p => (float?)p.Volume).SingleOrDefault());
        Assert.Equal(heard != null, source.IsAudible);
        Assert.True(source.IsPlaying, "a silent play still runs for the clip's length");
    }

    [Fact]
    public void Playing_lasts_the_clip_length_and_destroying_stops_the_sound()
    {
        var recorder = new RecordingAudioBackend();
        using IDisposable _ = AudioOutput.UseBackend(recorder);
        using var host = new HeadlessHost(0.01f);
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadSceneImmediately("S");
        AudioClip clip = TestClips.Rendered(ClipNames.FlipShort01);

        var obj = new SceneObject("Sound");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Looks 0.03 seconds before the end and then 0.02 after it, so rounding at the exact end
        // cannot decide the test.
        host.StepSeconds(clip.Length - 0.03f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.05f);
        Assert.False(source.IsPlaying);

        // The first play has run out, so a new one is needed for `Destroy` to have something to
        // stop.
        source.Play();
        obj.Destroy();
        Assert.True(recorder.Plays[^1].Voice.Stopped);
    }

    [Fact]
    public void A_clip_still_rendering_plays_silently_for_its_full_length_and_is_heard_once_ready()
    {
        var recorder = new RecordingAudioBackend();
        using IDisposable _ = AudioOutput.UseBackend(recorder);
        using var host = new HeadlessHost(0.01f);
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadSceneImmediately("S");
        TaskCompletionSource<short[]> rendering = new();
        // 4410 samples at 44100 per second last 0.1 seconds. The length is known while the samples
        // are still pending, so the source plays at 0.08 and has ended at 0.12.
        AudioClip clip = new("Pending", 4410, 44100, rendering.Task);

        AudioSource source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.Empty(recorder.Plays);
        Assert.False(source.IsAudible);
        host.StepSeconds(0.08f);
        Assert.True(source.IsPlaying, "the silent play still lasts the clip's length");
        host.StepSeconds(0.04f);
        Assert.False(source.IsPlaying);

        rendering.SetResult(new short[4410]);
        source.Play();
        // A single entry: the earlier silent play is not made up for once the samples arrive.
        Assert.Equal(["Pending"], recorder.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void Without_a_device_plays_are_silent_with_a_single_warning()
    {
        var sink = new ListSink();
        Log.AddSink(sink);
        try
        {
            using IDisposable _ = AudioOutput.UseBackend(new NoDevice());
            // Comes after the sink is added, so a warning given right after the reset is caught.
            AudioOutput.ResetWarning();
            for (int i = 0; i < 3; i++)
            {
                Assert.Null(AudioOutput.Play(TestClips.Rendered(ClipNames.ButtonClick01), 1f));
            }
        }
        finally
        {
            // The log is shared by the process, so the sink must go even when an assertion fails.
            Log.RemoveSink(sink);
        }

        // Once per process: whichever silent play comes first after the reset gives it, here or in
        // a test running beside this one.
        Assert.Single(sink.Lines, l => l == AudioOutput.SilentWarning);
    }

    /// <summary>
    /// Reports that it is not ready and throws if asked to play anyway, so no voice can come from
    /// it.
    /// </summary>
    private sealed class NoDevice : IAudioBackend
    {
        public bool IsReady => false;

        public IAudioVoice Play(AudioClip clip, float volume) => throw new InvalidOperationException("no device");
    }

    private sealed class ListSink : ILogSink
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                // Tests running alongside may log at the same moment; the copy lets the caller
                // enumerate outside the lock.
                lock (lines)
                {
                    return lines.ToArray();
                }
            }
        }

        public void Write(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
    }
}
