/*
 * Checks the synthesised sound clips by measuring their samples instead of comparing them with
 * stored audio. Most tests take a finished clip from TestClips.Rendered, which blocks until
 * rendering is done; two also call ClipRecipes directly, to hold the library's result against a
 * fresh render and a predicted length. The measures are simple signal figures: peak, root mean
 * square, onsets per second and sign changes per second. The WAV test decodes the bytes by hand,
 * so it does not depend on a reader from the engine.
 */
using System.Buffers.Binary;
using Quillet.Engine;

namespace Quillet.Engine.Tests;

public class SoundLibraryTests
{
    public static TheoryData<string> Names => new(ClipNames.All);

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_is_audible_soft_and_starts_and_ends_in_silence(string name)
    {
        AudioClip clip = TestClips.Rendered(name);
        ReadOnlySpan<short> s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // Length is in seconds: 22,050 samples at 44,100 per second must give 0.5.
        Assert.Equal((float)s.Length / clip.SampleRate, clip.Length, 6);
        Assert.InRange(clip.Length, 0.05f, 25f);

        double peak = 0, sumSquares = 0;
        foreach (short v in s)
        {
            peak = Math.Max(peak, Math.Abs((double)v));
            sumSquares += (double)v * v;
        }

        // Dividing by short.MaxValue turns the figure into a fraction of full scale, so the limits
        // below do not depend on the 16-bit range.
        double rms = Math.Sqrt(sumSquares / s.Length) / short.MaxValue;
        Assert.InRange(peak / short.MaxValue, 0.2, 0.6); // clearly heard, far from clipping
        Assert.True(rms > 0.004, $"{name} is nearly silent (rms {rms:0.0000})");
        // The cast to int matters, because Math.Abs on a short throws for -32768. The limit of 300
        // is about 0.9% of full scale.
        Assert.True(Math.Abs((int)s[0]) < 300, $"{name} starts with a click");
        Assert.Equal(0, s[^1]);
    }

    // The game waits on a clip's length before its samples exist, so the two must agree.
    [Theory]
    [MemberData(nameof(Names))]
    public void The_length_known_before_rendering_is_the_rendered_length(string name)
    {
        Assert.Equal(ClipRecipes.Render(name).Length, ClipRecipes.SampleCount(name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Rendering_is_deterministic(string name)
    {
        short[] first = ClipRecipes.Render(name);
        short[] second = ClipRecipes.Render(name);
        Assert.Equal(first, second);
        Assert.Equal(first, TestClips.Rendered(name).Samples.ToArray());
    }

    [Theory]
    [InlineData(ClipNames.DrumHit01, ClipNames.DrumHit02)]
    [InlineData(ClipNames.DrumHit02, ClipNames.DrumHit03)]
    public void Drum_hits_rise_in_pitch(string lower, string higher)
    {
        Assert.True(ZeroCrossingRate(lower) < ZeroCrossingRate(higher),
            $"{higher} should sound higher than {lower}");
    }

    [Fact]
    public void Ticking_covers_the_last_twenty_seconds_with_one_tick_each_second()
    {
        AudioClip clip = TestClips.Rendered(ClipNames.TickingDown);
        Assert.True(clip.Length >= 20f);
        ReadOnlySpan<short> s = clip.Samples;
        for (int second = 0; second < 20; second++)
        {
            ReadOnlySpan<short> window = s.Slice(second * clip.SampleRate, clip.SampleRate);
            int onsets = 0;
            bool quiet = true;
            // A second of 44,100 samples holds 200 whole blocks; the last 100 samples do not fill
            // a block and are not measured.
            const int Block = 220; // 5 ms
            for (int start = 0; start + Block <= window.Length; start += Block)
            {
                double sum = 0;
                foreach (short v in window.Slice(start, Block))
                {
                    sum += (double)v * v;
                }

                double rms = Math.Sqrt(sum / Block) / short.MaxValue;
                // Two thresholds keep one tick from counting twice. An onset needs a block above
                // 0.02 while quiet, and only a block below 0.002 arms the next one, so a decaying
                // tick that wavers between the two changes nothing.
                if (quiet && rms > 0.02)
                {
                    onsets++;
                    quiet = false;
                }
                else if (rms < 0.002)
                {
                    quiet = true;
                }
            }

            Assert.Equal(1, onsets);
        }
    }

    [Fact]
    public void Wav_form_carries_the_samples_and_format()
    {
        AudioClip clip = TestClips.Rendered(ClipNames.ButtonClick01);
        byte[] wav = clip.ToWav();

        Assert.Equal("RIFF"u8.ToArray(), wav[0..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        // The samples start at byte 44, after the header, so the stored data size must be the rest
        // of the array.
        Assert.Equal(wav.Length - 44, dataSize);
        var decoded = new short[dataSize / 2];
        for (int i = 0; i < decoded.Length; i++)
        {
            decoded[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)));
        }

        Assert.Equal(clip.Samples.ToArray(), decoded);
    }

    [Theory]
    [InlineData("drum_hit_04")]
    [InlineData("Victory_02")]
    [InlineData("")]
    public void Unknown_names_are_refused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => TestClips.Rendered(name));
    }

    // Sign changes per second over the body of the hit, after the attack's glide has settled.
    private static double ZeroCrossingRate(string name)
    {
        AudioClip clip = TestClips.Rendered(name);
        // At 44,100 Hz this skips 2,205 samples (50 ms) and keeps 4,410 (100 ms). Slice throws if
        // the clip has fewer than 6,615 samples.
        ReadOnlySpan<short> body = clip.Samples.Slice(clip.SampleRate / 20, clip.SampleRate / 10);
        int crossings = 0;
        for (int i = 1; i < body.Length; i++)
        {
            // Zero counts as positive here, so a run such as 5, 0, 5 adds no crossing, while 5, 0,
            // -5 adds one.
            if ((body[i - 1] < 0) != (body[i] < 0))
            {
                crossings++;
            }
        }

        // The body lasts a tenth of a second, so 44 crossings become 440 per second.
        return crossings * 10.0;
    }
}
