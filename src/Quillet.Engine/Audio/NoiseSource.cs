namespace Quillet.Engine;

/// <summary>
/// Small deterministic generator (xorshift32) for the noise and scatter of synthesised clips,
/// so every run renders the same samples.
/// </summary>
internal sealed class NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1.0 / 16777216.0);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => (NextUnit() * 2.0) - 1.0;

    public double Range(double low, double high) => low + ((high - low) * NextUnit());
}
