/*
 * Filters a sound one sample at a time: a factory or Set method turns a frequency and q into five
 * coefficients, then Process runs once per sample, in order. The instance remembers the last two
 * inputs and outputs, so each separate stream needs its own filter. Retuning replaces the
 * coefficients but keeps that history, so a sweep can carry on mid-sound.
 */
namespace Quillet.Engine;

/// <summary>Second-order filter (the audio-EQ cookbook forms), direct form I.</summary>
internal sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Biquad LowPass(double freq, double q = 0.707) => new Biquad().SetLowPass(freq, q);

    public static Biquad HighPass(double freq, double q = 0.707) => new Biquad().SetHighPass(freq, q);

    public static Biquad BandPass(double freq, double q) => new Biquad().SetBandPass(freq, q);

    public Biquad SetLowPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        // The first three values sum to 2 - 2 * cos, and so do the last three, so a steady input
        // settles at gain 1.
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public Biquad SetBandPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    private static (double Cos, double Alpha) Prepare(double freq, double q)
    {
        // Staying above 0 and below half the sample rate keeps sin(w) positive, and with it alpha
        // for any positive q.
        double f = Math.Clamp(freq, 10.0, (Synth.SampleRate / 2.0) - 100.0);
        double w = 2 * Math.PI * f / Synth.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private Biquad Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        // Dividing by na0 scales the output's own coefficient to 1, so Process needs no division.
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
        return this;
    }
}
