namespace Quillet.Engine;

/// <summary>
/// Building blocks of the synthesised clips: decaying tones with a pitch glide, wooden modal
/// strikes, shaped and filtered noise, and the final level/fade/quantise step. Times are seconds,
/// decays are time constants (seconds to fall to 1/e).
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    /// <summary>
    /// Adds a sine that starts at <paramref name="freq"/> × <paramref name="glide"/> and settles
    /// on <paramref name="freq"/> with time constant <paramref name="glideTime"/>; a short linear
    /// attack, then exponential decay.
    /// </summary>
    public static void Tone(float[] buf, double start, double freq, double amp, double decay,
        double glide = 1.0, double glideTime = 0.02, double attack = 0.002)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(buf.Length - first, (int)(((decay * 9) + attack) * SampleRate) + 1);
        if (count <= 0)
        {
            return;
        }

        // While the pitch still glides the phase is integrated sample by sample; once it has
        // settled (and after the attack) the sine and the decay advance by fixed rotations and
        // factors, which is what keeps start-up rendering quick.
        int gliding = glide == 1.0 ? 0 : Math.Min(count, (int)(glideTime * 12 * SampleRate));
        int exact = Math.Max(gliding, Math.Min(count, (int)(attack * SampleRate) + 1));
        double phase = 0;
        for (int i = 0; i < exact; i++)
        {
            double t = (double)i / SampleRate;
            double f = freq * (1 + ((glide - 1) * Math.Exp(-t / glideTime)));
            phase += 2 * Math.PI * f / SampleRate;
            buf[first + i] += (float)(amp * Envelope(t, attack, decay) * Math.Sin(phase));
        }

        double step = 2 * Math.PI * freq / SampleRate;
        double cosStep = Math.Cos(step), sinStep = Math.Sin(step);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        double env = amp * Envelope((double)exact / SampleRate, attack, decay);
        double fall = Math.Exp(-1.0 / (decay * SampleRate));
        for (int i = exact; i < count; i++)
        {
            (re, im) = ((re * cosStep) - (im * sinStep), (re * sinStep) + (im * cosStep));
            buf[first + i] += (float)(env * im);
            env *= fall;
        }
    }

    /// <summary>A struck wooden body: several partials at ratios of the base, each with its own decay.</summary>
    public static void Strike(float[] buf, double start, double freq, double amp, params (double Ratio, double Gain, double Decay)[] modes)
    {
        foreach ((double ratio, double gain, double decay) in modes)
        {
            Tone(buf, start, freq * ratio, amp * gain, decay, attack: 0.0008);
        }
    }

    /// <summary>Wood-block partial set: bright but short, upper modes dying fast.</summary>
    public static void WoodClick(float[] buf, double start, double freq, double amp, double decay)
    {
        Strike(buf, start, freq, amp, (1.0, 1.0, decay), (2.32, 0.45, decay * 0.55), (4.25, 0.18, decay * 0.3));
    }

    /// <summary>Adds enveloped noise through <paramref name="filter"/>.</summary>
    public static void Noise(float[] buf, double start, double length, double amp, NoiseSource rng,
        Biquad filter, double attack, double decay)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(buf.Length - first, (int)(length * SampleRate));
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            buf[first + i] += (float)(amp * Envelope(t, attack, decay) * filter.Process(rng.NextSigned()));
        }
    }

    /// <summary>
    /// Friction noise: filtered noise under a rise–hold–fall shape, its level wobbling at a slow
    /// random rate as a wooden surface catches and slips.
    /// </summary>
    public static void Scrape(float[] buf, double start, double length, double amp, NoiseSource rng,
        Biquad filter, double rise, double fall, double wobbleHz)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(buf.Length - first, (int)(length * SampleRate));
        int wobbleStep = Math.Max(1, (int)(SampleRate / wobbleHz));
        double from = 1, to = rng.Range(0.55, 1);
        for (int i = 0; i < count; i++)
        {
            if (i % wobbleStep == 0)
            {
                from = to;
                to = rng.Range(0.55, 1);
            }

            double k = (double)(i % wobbleStep) / wobbleStep;
            double wobble = from + ((to - from) * (0.5 - (0.5 * Math.Cos(Math.PI * k))));
            double t = (double)i / SampleRate;
            double shape = Math.Min(1, t / rise) * Math.Min(1, Math.Max(0, (length - t) / fall));
            buf[first + i] += (float)(amp * shape * wobble * filter.Process(rng.NextSigned()));
        }
    }

    /// <summary>
    /// A swish: band-passed noise whose centre sweeps from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> under a raised-cosine swell.
    /// </summary>
    public static void Swish(float[] buf, double start, double length, double amp, NoiseSource rng, double fromHz, double toHz)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min(buf.Length - first, (int)(length * SampleRate));
        var filter = Biquad.BandPass(fromHz, 1.2);
        for (int i = 0; i < count; i++)
        {
            double k = (double)i / count;
            if (i % 32 == 0)
            {
                filter.SetBandPass(fromHz * Math.Pow(toHz / fromHz, k), 1.2);
            }

            double swell = Math.Pow(Math.Sin(Math.PI * k), 2);
            buf[first + i] += (float)(amp * swell * filter.Process(rng.NextSigned()));
        }
    }

    /// <summary>Linear attack then exponential decay.</summary>
    public static double Envelope(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>
    /// Finishes a clip: softens the very top of the spectrum (wood has none, and it is what makes
    /// noise sound harsh), removes DC, fades the last few milliseconds so nothing clicks, scales
    /// so the loudest sample sits at <paramref name="peak"/> of full scale, and quantises.
    /// </summary>
    public static short[] Finish(float[] buf, double peak)
    {
        var soften = Biquad.LowPass(9000, 0.6);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)soften.Process(buf[i]);
        }

        double mean = 0;
        foreach (float v in buf)
        {
            mean += v;
        }

        mean /= Math.Max(1, buf.Length);
        int fade = Math.Min(buf.Length, (int)(0.008 * SampleRate));
        double max = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double v = buf[i] - mean;
            int fromEnd = buf.Length - 1 - i;
            if (fromEnd < fade)
            {
                v *= (double)fromEnd / fade;
            }

            buf[i] = (float)v;
            max = Math.Max(max, Math.Abs(v));
        }

        double gain = max > 0 ? peak * short.MaxValue / max : 0;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * gain), short.MinValue + 1, short.MaxValue);
        }

        return pcm;
    }
}
