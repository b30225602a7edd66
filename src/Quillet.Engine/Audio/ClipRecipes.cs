namespace Quillet.Engine;

/// <summary>
/// How each clip is made. The palette is soft and wooden: low drums, dull thumps, short wooden
/// clicks, swishes of air, a quiet tick and a mallet arpeggio for victory. Each recipe seeds its
/// own noise so a clip renders identically on every run and machine.
/// </summary>
internal static class ClipRecipes
{
    /// <summary>
    /// How many samples <see cref="Render"/> makes for <paramref name="name"/>, known without rendering,
    /// so a clip has its length (what the game waits on) before its samples exist.
    /// </summary>
    public static int SampleCount(string name) => Synth.Buffer(Seconds(name)).Length;

    public static short[] Render(string name) => name switch
    {
        ClipNames.DrumHit01 => Drum(98, 1),
        ClipNames.DrumHit02 => Drum(123, 2),
        ClipNames.DrumHit03 => Drum(147, 3),
        ClipNames.Impact06 => Impact06(),
        ClipNames.Impact09 => Impact09(),
        ClipNames.ButtonClick01 => ButtonClick(),
        ClipNames.ButtonThud01 => Thud(165, 0.25, 11),
        ClipNames.ButtonThud11 => Thud(128, 0.3, 12),
        ClipNames.FlipShort01 => FlipShort(),
        ClipNames.FlipButtonClick01 => FlipButtonClick(),
        ClipNames.KeyTurnShort02 => KeyTurn(),
        ClipNames.BoxSlide01 => BoxSlide(0.5, 720, 108, 21),
        ClipNames.BoxSlide02 => BoxSlide(0.55, 560, 92, 22),
        ClipNames.DiceInBox02 => DiceInBox(),
        ClipNames.TickingDown => TickingDown(),
        ClipNames.Victory02 => Victory(),
        _ => throw new ArgumentException($"No sound is made under the name \"{name}\".", nameof(name)),
    };

    // The buffer length of each recipe below, in seconds.
    private static double Seconds(string name) => name switch
    {
        ClipNames.DrumHit01 or ClipNames.DrumHit02 or ClipNames.DrumHit03 => 0.45,
        ClipNames.Impact06 => 0.5,
        ClipNames.Impact09 => 0.6,
        ClipNames.ButtonClick01 => 0.12,
        ClipNames.ButtonThud01 => 0.25,
        ClipNames.ButtonThud11 => 0.3,
        ClipNames.FlipShort01 => 0.22,
        ClipNames.FlipButtonClick01 => 0.2,
        ClipNames.KeyTurnShort02 => 0.3,
        ClipNames.BoxSlide01 => 0.5,
        ClipNames.BoxSlide02 => 0.55,
        ClipNames.DiceInBox02 => 1.4,
        ClipNames.TickingDown => 20,
        ClipNames.Victory02 => 1.9,
        _ => throw new ArgumentException($"No sound is made under the name \"{name}\".", nameof(name)),
    };

    /// <summary>A low hand drum: body with a quick downward glide, a soft skin slap, a little wood.</summary>
    private static short[] Drum(double freq, uint seed)
    {
        var rng = new NoiseSource(0xD2E0 + seed);
        float[] b = Synth.Buffer(0.45);
        Synth.Tone(b, 0, freq, 1.0, 0.13, glide: 1.55, glideTime: 0.018, attack: 0.003);
        Synth.Tone(b, 0, freq * 1.51, 0.28, 0.05, glide: 1.3, glideTime: 0.01);
        Synth.Tone(b, 0, freq * 2.26, 0.1, 0.03);
        Synth.Noise(b, 0, 0.08, 0.35, rng, Biquad.LowPass(900), 0.001, 0.012);
        Synth.Noise(b, 0, 0.02, 0.08, rng, Biquad.BandPass(2400, 1.5), 0.0005, 0.003);
        return Synth.Finish(b, 0.5);
    }

    /// <summary>The found-word thump: dull, low, over almost at once.</summary>
    private static short[] Impact06()
    {
        var rng = new NoiseSource(0x1306);
        float[] b = Synth.Buffer(0.5);
        Synth.Tone(b, 0, 62, 1.0, 0.14, glide: 2.0, glideTime: 0.025, attack: 0.002);
        Synth.Tone(b, 0, 205, 0.25, 0.04, glide: 1.4, glideTime: 0.01);
        Synth.Noise(b, 0, 0.15, 0.45, rng, Biquad.LowPass(320), 0.001, 0.05);
        return Synth.Finish(b, 0.5);
    }

    /// <summary>A heavier knock on a wooden lid, with a short ring of the board.</summary>
    private static short[] Impact09()
    {
        var rng = new NoiseSource(0x1309);
        float[] b = Synth.Buffer(0.6);
        Synth.Tone(b, 0, 84, 1.0, 0.17, glide: 1.8, glideTime: 0.02, attack: 0.002);
        Synth.Strike(b, 0, 330, 0.22, (1, 1, 0.07), (2.7, 0.35, 0.03));
        Synth.Noise(b, 0, 0.2, 0.4, rng, Biquad.LowPass(600), 0.001, 0.06);
        return Synth.Finish(b, 0.5);
    }

    private static short[] ButtonClick()
    {
        var rng = new NoiseSource(0xC11C);
        float[] b = Synth.Buffer(0.12);
        Synth.WoodClick(b, 0, 1350, 1.0, 0.016);
        Synth.Tone(b, 0, 480, 0.35, 0.02);
        Synth.Noise(b, 0, 0.01, 0.25, rng, Biquad.BandPass(3200, 1.2), 0.0003, 0.002);
        return Synth.Finish(b, 0.4);
    }

    /// <summary>A padded press: mostly low body, very little top.</summary>
    private static short[] Thud(double freq, double length, uint seed)
    {
        var rng = new NoiseSource(0x7A0D + seed);
        float[] b = Synth.Buffer(length);
        Synth.Tone(b, 0, freq, 1.0, length * 0.26, glide: 1.45, glideTime: 0.015, attack: 0.0025);
        Synth.Strike(b, 0, freq * 2.6, 0.25, (1, 1, 0.03), (1.9, 0.4, 0.015));
        Synth.Noise(b, 0, 0.05, 0.3, rng, Biquad.LowPass(800), 0.001, 0.012);
        return Synth.Finish(b, 0.45);
    }

    /// <summary>A tile turning: a rising swish of air that lands on a soft tap.</summary>
    private static short[] FlipShort()
    {
        var rng = new NoiseSource(0xF11B);
        float[] b = Synth.Buffer(0.22);
        Synth.Swish(b, 0, 0.13, 1.0, rng, 700, 2600);
        Synth.WoodClick(b, 0.12, 880, 0.45, 0.014);
        Synth.Noise(b, 0.12, 0.03, 0.2, rng, Biquad.LowPass(1200), 0.0005, 0.006);
        return Synth.Finish(b, 0.35);
    }

    private static short[] FlipButtonClick()
    {
        var rng = new NoiseSource(0xF1BC);
        float[] b = Synth.Buffer(0.2);
        Synth.Swish(b, 0, 0.075, 0.8, rng, 900, 3000);
        Synth.WoodClick(b, 0.068, 1250, 1.0, 0.014);
        Synth.Tone(b, 0.068, 420, 0.3, 0.02);
        return Synth.Finish(b, 0.4);
    }

    /// <summary>A key in a wooden chest: a light catch, a short grind, then the bolt.</summary>
    private static short[] KeyTurn()
    {
        var rng = new NoiseSource(0x4E70);
        float[] b = Synth.Buffer(0.3);
        Synth.Strike(b, 0.01, 2300, 0.35, (1, 1, 0.01), (2.76, 0.4, 0.005));
        Synth.Scrape(b, 0.025, 0.08, 0.12, rng, Biquad.BandPass(3500, 0.9), 0.01, 0.03, 140);
        Synth.Strike(b, 0.115, 1550, 0.7, (1, 1, 0.014), (2.6, 0.35, 0.007), (5.1, 0.12, 0.004));
        Synth.Tone(b, 0.115, 290, 0.6, 0.035, glide: 1.3, glideTime: 0.008);
        Synth.Noise(b, 0.115, 0.04, 0.25, rng, Biquad.LowPass(1500), 0.0005, 0.008);
        return Synth.Finish(b, 0.4);
    }

    /// <summary>A wooden drawer sliding on its runners, stopping with a soft bump.</summary>
    private static short[] BoxSlide(double length, double cutoff, double bumpHz, uint seed)
    {
        var rng = new NoiseSource(0xB05E + seed);
        float[] b = Synth.Buffer(length);
        double slide = length - 0.1;
        Synth.Scrape(b, 0, slide, 1.0, rng, Biquad.LowPass(cutoff, 0.9), 0.07, 0.12, 26);
        Synth.Scrape(b, 0, slide, 0.5, rng, Biquad.BandPass(cutoff * 0.35, 2.0), 0.07, 0.12, 18);
        Synth.Tone(b, slide - 0.02, bumpHz, 1.4, 0.045, glide: 1.5, glideTime: 0.012, attack: 0.002);
        Synth.Noise(b, slide - 0.02, 0.05, 0.5, rng, Biquad.LowPass(500), 0.001, 0.012);
        return Synth.Finish(b, 0.45);
    }

    /// <summary>
    /// Dice shaken in a wooden box: three shakes of many small knocks, each ending on a thump of
    /// the box, then a few dice settling.
    /// </summary>
    private static short[] DiceInBox()
    {
        var rng = new NoiseSource(0xD1CE);
        float[] b = Synth.Buffer(1.4);
        double[] shakes = [0.0, 0.38, 0.76];
        foreach (double s in shakes)
        {
            Synth.Scrape(b, s, 0.3, 0.12, rng, Biquad.BandPass(1800, 0.8), 0.04, 0.1, 60);
            for (int i = 0; i < 16; i++)
            {
                double t = s + (0.3 * Math.Pow(rng.NextUnit(), 0.8));
                double freq = rng.Range(1500, 3100);
                Synth.WoodClick(b, t, freq, rng.Range(0.25, 0.7), rng.Range(0.005, 0.011));
            }

            Synth.Tone(b, s + 0.3, rng.Range(180, 230), 0.9, 0.04, glide: 1.4, glideTime: 0.01);
            Synth.Noise(b, s + 0.3, 0.04, 0.4, rng, Biquad.LowPass(700), 0.001, 0.01);
        }

        for (int i = 0; i < 7; i++)
        {
            double t = 1.08 + (i * i * 0.006) + rng.Range(0, 0.02);
            Synth.WoodClick(b, t, rng.Range(1700, 2600), 0.45 * (1 - (i / 8.0)), 0.008);
        }

        return Synth.Finish(b, 0.5);
    }

    /// <summary>
    /// Twenty seconds of a quiet clock, tick and tock once a second, growing slightly louder so
    /// the end of the clock is felt before it is seen.
    /// </summary>
    private static short[] TickingDown()
    {
        const int Seconds = 20;
        float[] b = Synth.Buffer(Seconds);
        for (int i = 0; i < Seconds; i++)
        {
            double level = 0.65 + (0.35 * i / (Seconds - 1));
            double freq = i % 2 == 0 ? 2050 : 1720;
            Synth.WoodClick(b, i + 0.005, freq, level, 0.007);
            Synth.Tone(b, i + 0.005, freq * 0.42, level * 0.4, 0.012);
        }

        return Synth.Finish(b, 0.3);
    }

    /// <summary>A rising mallet arpeggio (C E G C) opening onto a warm held chord.</summary>
    private static short[] Victory()
    {
        var rng = new NoiseSource(0x71C7);
        float[] b = Synth.Buffer(1.9);
        double[] notes = [523.25, 659.26, 783.99, 1046.50];
        for (int i = 0; i < notes.Length; i++)
        {
            double t = i * 0.11;
            Synth.Strike(b, t, notes[i], 0.55, (1, 1, 0.45), (3.98, 0.18, 0.07), (9.9, 0.05, 0.02));
            Synth.Noise(b, t, 0.02, 0.05, rng, Biquad.BandPass(notes[i] * 2, 1.0), 0.0005, 0.004);
        }

        double[] chord = [261.63, 329.63, 392.00, 523.25];
        foreach (double f in chord)
        {
            Synth.Tone(b, 0.44, f, 0.3, 0.42, attack: 0.05);
            Synth.Tone(b, 0.44, f * 2, 0.08, 0.3, attack: 0.05);
        }

        return Synth.Finish(b, 0.5);
    }
}
